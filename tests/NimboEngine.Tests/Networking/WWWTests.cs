/*
 * Tests WWW downloads and WWWForm encoding against a local HTTP server. Most tests start a
 * download in the constructor, block in WaitDone until it ends, and then compare the result or the
 * request the server recorded. The multipart test looks at the form's bytes without any network.
 * The last test goes through a coroutine instead, so it has to step engine frames itself for the
 * routine to resume.
 */
using System;
using System.Collections;
using System.Threading;
using Nimbo.TestSupport;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Networking;

public sealed class WWWTests : EngineTest
{
    private static void WaitDone(WWW www)
    {
        // Polls for about ten seconds without stepping frames, so isDone has to become true
        // without the engine loop running.
        for (int i = 0; i < 1000 && !www.isDone; i++)
            Thread.Sleep(10);
        Assert.True(www.isDone, "the download did not end");
    }

    [Fact]
    public void GetReadsTheBodyAsTextAndBytes()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "héllo"));
        using WWW www = new(server.Root + "/file.txt");
        WaitDone(www);

        Assert.Null(www.error);
        Assert.Equal("héllo", www.text);
        // The accented letter takes two bytes in UTF-8, so the byte count differs from the
        // character count and a wrong decoding would show.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("héllo"), www.bytes);
        LoopbackRequest request = Assert.Single(server.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal("/file.txt", request.Path);
        Assert.Contains("done", www.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void PostSendsTheFormUrlEncoded()
    {
        using LoopbackHttpServer server = new();
        WWWForm form = new();
        form.AddField("data", "{\"a\":\"b c&d=é\"}");
        form.AddField("n", 7);
        using WWW www = new(server.Root + "/post", form);
        WaitDone(www);

        LoopbackRequest request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        // The & and = inside the value must be escaped, or the server would read them as field
        // separators. A space becomes %20 rather than +, and é becomes its two UTF-8 bytes, C3 A9.
        Assert.Equal("data=%7B%22a%22%3A%22b%20c%26d%3D%C3%A9%22%7D&n=7", request.BodyText);
    }

    [Fact]
    public void FormWithAFileIsMultipart()
    {
        WWWForm form = new();
        form.AddField("name", "x");
        form.AddBinaryData("file", new byte[] { 1, 2, 3 }, "a\"b.bin", "application/x-test");

        string type = form.headers["Content-Type"];
        Assert.StartsWith("multipart/form-data; boundary=", type, StringComparison.Ordinal);
        // Latin-1 maps each byte to the character with the same number, so the binary bytes 1, 2,
        // 3 can be searched for as text.
        string body = System.Text.Encoding.Latin1.GetString(form.data);
        // A raw quote would end the quoted file name early, so it is written as %22.
        Assert.Contains("name=\"file\"; filename=\"a%22b.bin\"", body, StringComparison.Ordinal);
        Assert.Contains("Content-Type: application/x-test\r\n\r\n\u0001\u0002\u0003\r\n", body, StringComparison.Ordinal);
        Assert.EndsWith("--\r\n", body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(404, "404 Not Found")]
    [InlineData(500, "500 Internal Server Error")]
    public void HttpFailureStatusIsTheError(int status, string expected)
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(status, "nope"));
        using WWW www = new(server.Root + "/x");
        WaitDone(www);
        Assert.Equal(expected, www.error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void AddressThatIsNoWebAddressEndsAtOnceWithAnError(string url)
    {
        using WWW www = new(url);
        // There is no WaitDone here: the download must already have ended when the constructor
        // returns.
        Assert.True(www.isDone);
        Assert.StartsWith("invalid address", www.error, StringComparison.Ordinal);
        Assert.Empty(www.bytes);
    }

    [Fact]
    public void RefusedConnectionIsAnError()
    {
        using WWW www = new(LoopbackHttpServer.Unreachable());
        WaitDone(www);
        Assert.False(string.IsNullOrEmpty(www.error));
    }

    /// <summary>
    /// A component to run the coroutine on. Seen stays null until the routine resumes after its
    /// yield, so the test uses it as the sign of completion.
    /// </summary>
    private sealed class Waiter : OstraBehaviour
    {
        public WWW? Download;
        public string? Seen;

        public IEnumerator Run(string url)
        {
            // Kept in a field so that the test can dispose of the download after the routine has
            // ended.
            Download = new WWW(url);
            yield return Download;
            Seen = Download.text;
        }
    }

    [Fact]
    public void RoutineThatYieldsADownloadResumesWhenItIsDone()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "body"));
        Waiter waiter = new GameObject("waiter").AddComponent<Waiter>();
        waiter.StartCoroutine(waiter.Run(server.Root + "/"));
        // Step lets the routine resume once the download is done; the short sleep gives the
        // network time between frames and is skipped once the text has arrived.
        for (int i = 0; i < 1000 && waiter.Seen == null; i++)
        {
            Step();
            if (waiter.Seen == null)
                Thread.Sleep(10);
        }

        Assert.Equal("body", waiter.Seen);
        waiter.Download!.Dispose();
    }
}
