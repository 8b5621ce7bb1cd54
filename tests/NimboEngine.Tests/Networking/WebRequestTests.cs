/*
 * Exercises NimboWebRequest end to end against a loopback HTTP server that each test sets up with
 * the answer it needs, or with no server where the address cannot be reached or nothing is sent. A
 * test builds a request, sends it and then runs engine frames, because a transfer's outcome is
 * handed over inside a frame; only bad addresses, Abort, Dispose and an engine reset end it
 * without one. RunUntilDone is the usual way to that end, after which the test reads the request,
 * its download handler and what the server recorded. Using declarations are disposed in reverse
 * order, so the request goes before the server it talks to.
 */
using System;
using System.Collections;
using System.Text;
using System.Threading;
using Nimbo.TestSupport;
using NimboEngine.Networking;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Networking;

public sealed class WebRequestTests : EngineTest
{
    /// <summary>Runs frames until the operation is done; the outcome only ever appears inside a frame.</summary>
    private static void RunUntilDone(AsyncOperation operation)
    {
        // At least 10 s of sleeping (1000 rounds of 10 ms) bounds the wait, so a request that
        // hangs fails the assertion below instead of blocking the run.
        for (int i = 0; i < 1000 && !operation.isDone; i++)
        {
            // The transfer runs in real time on another thread. Without the pause the 1000 frames
            // could be used up before the server has answered.
            Thread.Sleep(10);
            Step();
        }

        Assert.True(operation.isDone, "the request did not end");
    }

    /// <summary>
    /// Splits the transfer into two moments: the server has answered but no frame has run, then
    /// frames run and every result shows together.
    /// </summary>
    [Fact]
    public void GetFillsTheBufferOnTheMainThreadFrame()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "héllo"));
        using NimboWebRequest request = NimboWebRequest.Get(server.Root + "/a.txt");
        // Headers have to be set before sending, since a request that has been sent refuses
        // changes.
        request.SetRequestHeader("X-Trace", "t1");
        AsyncOperation operation = request.SendWebRequest();
        // Waits until the server has seen the request, so the sleep that follows is spent on the
        // answer and not on connecting.
        Assert.True(server.WaitForRequests(1));
        Thread.Sleep(50);

        // The worker has the answer by now, but nothing shows before a frame hands it over.
        Assert.False(request.isDone);
        Assert.Null(request.downloadHandler!.data);
        RunUntilDone(operation);

        // Compares the exact type, so an operation of a derived class would fail here.
        Assert.Equal(typeof(AsyncOperation), operation.GetType());
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.error);
        Assert.False(request.isError);
        // The é takes two bytes in UTF-8, so this also checks that the body is decoded and not
        // widened byte by byte.
        Assert.Equal("héllo", request.downloadHandler.text);
        Assert.True(request.downloadHandler.isDone);
        Assert.Equal(1f, request.downloadProgress);
        Assert.Equal(1f, operation.progress);
        // The header is asked for in lower case, as HTTP header names ignore case, and StartsWith
        // leaves room for a charset after the type.
        Assert.StartsWith("text/plain", request.GetResponseHeader("content-type"), StringComparison.Ordinal);
        LoopbackRequest seen = Assert.Single(server.Requests);
        Assert.Equal("GET", seen.Method);
        Assert.Equal("/a.txt", seen.Path);
        Assert.Equal("t1", seen.Headers["X-Trace"]);
    }

    /// <summary>Bodies of many reads, with and without an announced length, and one announced but never sent.</summary>
    [Theory]
    [InlineData(true, 3_000_017)]
    [InlineData(false, 3_000_017)]
    [InlineData(false, 0)]
    public void LargeBodiesArriveWholeWhetherOrNotTheirLengthIsAnnounced(bool announced, int size)
    {
        byte[] body = new byte[size];
        // Seeding with the size gives the same bytes on each run, so a failure can be repeated.
        new System.Random(size).NextBytes(body);
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, body) { AnnounceLength = announced, ContentType = "application/octet-stream" });
        using NimboWebRequest request = NimboWebRequest.Get(server.Root + "/big");
        RunUntilDone(request.SendWebRequest());

        Assert.False(request.isError, request.error);
        // An empty body reads as null, not as an empty array. With size 0 the expected value is
        // therefore null, while downloadedBytes is 0.
        Assert.Equal(size == 0 ? null : body, request.downloadHandler!.data);
        Assert.Equal((ulong)size, request.downloadedBytes);
    }

    /// <summary>
    /// HTTP lets a HEAD answer carry the length of a body that it does not send. The client must
    /// neither wait for those bytes nor report a broken transfer, so the request ends with status
    /// 200, null data and a handler that is done.
    /// </summary>
    [Fact]
    public void AHeadAnswerAnnouncesALengthButGivesNoBody()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "a body the HEAD answer only announces"));
        using NimboWebRequest request = new(server.Root + "/h", NimboWebRequest.kHttpVerbHEAD, new DownloadHandlerBuffer(), null);
        RunUntilDone(request.SendWebRequest());

        Assert.False(request.isError, request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("HEAD", Assert.Single(server.Requests).Method);
        Assert.Null(request.downloadHandler!.data);
        Assert.True(request.downloadHandler.isDone);
    }

    [Fact]
    public void PostSendsTheFormBodyAndItsContentType()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "thanks"));
        WWWForm form = new();
        // The value holds a space and an ampersand because both need escaping in a form body: a
        // bare & would end the field and start another. They arrive as %20 and %26.
        form.AddField("data", "a b&c");
        using NimboWebRequest request = NimboWebRequest.Post(server.Root + "/crash", form);
        RunUntilDone(request.SendWebRequest());

        LoopbackRequest seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        Assert.Equal("data=a%20b%26c", seen.BodyText);
        Assert.Equal("thanks", request.downloadHandler!.text);
        Assert.Equal(1f, request.uploadProgress);
    }

    /// <summary>
    /// The verb is given in lower case and must reach the server as PUT. The content type set by
    /// hand must be the one sent with the raw bytes.
    /// </summary>
    [Fact]
    public void RawUploadWithItsOwnContentTypeHeader()
    {
        using LoopbackHttpServer server = new();
        using NimboWebRequest request = new(server.Root + "/put", "put", new DownloadHandlerBuffer(), new UploadHandlerRaw(Encoding.UTF8.GetBytes("{}")));
        request.SetRequestHeader("Content-Type", "application/json");
        RunUntilDone(request.SendWebRequest());

        LoopbackRequest seen = Assert.Single(server.Requests);
        Assert.Equal("PUT", seen.Method);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("{}", seen.BodyText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextureGetDecodesTheImage(bool nonReadable)
    {
        // Width and height differ so that swapping them would be noticed. Only size and
        // readability are compared afterwards, not the pixels.
        var source = new Texture2D(3, 2, TextureFormat.RGBA32, false);
        source.SetPixel(0, 0, Color.red);
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, source.EncodeToPNG()) { ContentType = "image/png" });
        using NimboWebRequest request = NimboWebRequest.GetTexture(server.Root + "/a.png", nonReadable);
        RunUntilDone(request.SendWebRequest());

        Texture2D? texture = DownloadHandlerTexture.GetContent(request);
        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture!.width, texture.height));
        // The flag is inverted on its way through: nonReadable true must give a texture whose
        // isReadable is false.
        Assert.Equal(!nonReadable, texture.isReadable);
    }

    /// <summary>
    /// A body that does not decode is not a failed transfer. The texture is null and a warning is
    /// logged, but the bytes stay readable through the handler's text.
    /// </summary>
    [Fact]
    public void TextureGetOfSomethingElseGivesNoTextureButKeepsTheBytes()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "not an image"));
        using NimboWebRequest request = NimboWebRequest.GetTexture(server.Root + "/a.png");
        RunUntilDone(request.SendWebRequest());

        Assert.Null(((DownloadHandlerTexture)request.downloadHandler!).texture);
        Assert.Equal("not an image", request.downloadHandler.text);
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("not an image", StringComparison.Ordinal));
    }

    /// <summary>
    /// The eight bytes sent are no playable clip. The handler is expected to hand them back
    /// unchanged beside the audio type named in the call.
    /// </summary>
    [Fact]
    public void AudioGetKeepsTheBytesAndTheType()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "RIFF...."));
        using NimboWebRequest request = NimboWebRequest.GetAudioClip(server.Root + "/a.wav", AudioType.WAV);
        RunUntilDone(request.SendWebRequest());

        var handler = Assert.IsType<DownloadHandlerAudioClip>(request.downloadHandler);
        Assert.Equal(AudioType.WAV, handler.audioType);
        Assert.Equal(Encoding.ASCII.GetBytes("RIFF...."), handler.data);
    }

    /// <summary>
    /// Separates two kinds of failure: isHttpError reports the status, while isError and
    /// isNetworkError speak of the transfer, which went well here. Code that checks only isError
    /// will take a 404 for a success.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void HttpStatusesAreAnswersNotErrorsAndKeepTheCodeAndTheBody(int status)
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(status, "details"));
        using NimboWebRequest request = NimboWebRequest.Get(server.Root + "/x");
        RunUntilDone(request.SendWebRequest());

        Assert.Equal(status, request.responseCode);
        Assert.True(request.isHttpError);
        Assert.False(request.isNetworkError);
        Assert.False(request.isError);
        Assert.Null(request.error);
        Assert.Equal("details", request.downloadHandler!.text);
    }

    /// <summary>
    /// The server stops after 4 of the 10 bytes. The status had already arrived and stays 200, but
    /// the partial body is dropped, so data is null and not "0123". A responseCode of 200 alone
    /// thus does not prove a complete answer.
    /// </summary>
    [Fact]
    public void AnAnswerThatBreaksOffIsAFailedTransferThatKeepsItsStatus()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "0123456789") { CutAfter = 4 });
        using NimboWebRequest request = NimboWebRequest.Get(server.Root + "/cut");
        RunUntilDone(request.SendWebRequest());

        Assert.True(request.isError);
        Assert.True(request.isNetworkError);
        Assert.StartsWith("Failed to receive data: ", request.error, StringComparison.Ordinal);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.downloadHandler!.data);
    }

    [Fact]
    public void ARefusedConnectionIsAFailedTransfer()
    {
        using NimboWebRequest request = NimboWebRequest.Get(LoopbackHttpServer.Unreachable());
        RunUntilDone(request.SendWebRequest());

        Assert.True(request.isError);
        Assert.StartsWith("Cannot connect to destination host: ", request.error, StringComparison.Ordinal);
        // No answer came, so there is no status, and 0 stands for that.
        Assert.Equal(0, request.responseCode);
    }

    /// <summary>
    /// These addresses fail inside SendWebRequest itself: the operation is already done when it is
    /// returned, with no frame run. The cases are a scheme other than HTTP, text that is no address
    /// and an empty string.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not a url")]
    [InlineData("")]
    public void AddressesThatCannotGoOutFailAtOnce(string url)
    {
        using NimboWebRequest request = NimboWebRequest.Get(url);
        AsyncOperation operation = request.SendWebRequest();

        Assert.True(operation.isDone);
        Assert.True(request.isNetworkError);
        Assert.Equal(0, request.responseCode);
        Assert.StartsWith("Cannot resolve destination host", request.error, StringComparison.Ordinal);
    }

    [Fact]
    public void AbortEndsTheRequestAtOnceAndTheLateAnswerIsIgnored()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "late") { Delay = TimeSpan.FromMilliseconds(300) });
        using NimboWebRequest request = NimboWebRequest.Get(server.Root + "/slow");
        AsyncOperation operation = request.SendWebRequest();
        Assert.True(server.WaitForRequests(1));
        // Aborting completes the operation within the call, so the assertions that follow need no
        // Step.
        request.Abort();

        Assert.True(operation.isDone);
        Assert.True(request.isDone);
        Assert.Equal("Request aborted", request.error);
        Assert.True(request.isNetworkError);
        // Outlasts the server's 300 ms delay, and the two frames after it give a late answer its
        // chance to overwrite the result. Error and data must stay as the abort left them.
        Thread.Sleep(400);
        Step(2);
        Assert.Equal("Request aborted", request.error);
        Assert.Null(request.downloadHandler!.data);
    }

    [Fact]
    public void AnEmptiedWorldAbortsTheRequestsOfTheOldOneSoNoneCompletesInALaterFrame()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "late") { Delay = TimeSpan.FromMilliseconds(200) });
        using NimboWebRequest request = NimboWebRequest.Get(server.Root + "/slow");
        AsyncOperation operation = request.SendWebRequest();
        Assert.True(server.WaitForRequests(1));
        // Resetting the engine has to end a pending request in the same way as Abort, or its
        // answer would surface in a frame of the new world.
        Engine.Reset();

        Assert.True(operation.isDone);
        Assert.Equal("Request aborted", request.error);
        // Longer than the 200 ms delay, so the answer has had time to come before the two frames
        // run.
        Thread.Sleep(300);
        Step(2);
        Assert.Equal("Request aborted", request.error);
        Assert.Null(request.downloadHandler!.data);
    }

    [Fact]
    public void TimeoutEndsTheRequestWithItsOwnError()
    {
        // The answer comes long after the time-out, however busy the machine: the time-out ends the request first.
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "late") { Delay = TimeSpan.FromMinutes(2) });
        using NimboWebRequest request = NimboWebRequest.Get(server.Root + "/slow");
        request.timeout = 1;
        // If the time-out did not fire, RunUntilDone would give up after its 1000 rounds, long
        // before the two-minute answer.
        RunUntilDone(request.SendWebRequest());

        Assert.Equal("Request timeout", request.error);
        Assert.True(request.isNetworkError);
        Assert.Equal(0, request.responseCode);
    }

    [Fact]
    public void DisposeAbortsReleasesTheHandlerAndMakesTheStateUnreadable()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "late") { Delay = TimeSpan.FromMilliseconds(200) });
        // There is no using declaration here, because disposing is the act under test. The handler
        // is fetched first, as the disposed request can no longer be asked for its state.
        NimboWebRequest request = NimboWebRequest.Get(server.Root + "/slow");
        DownloadHandler handler = request.downloadHandler!;
        AsyncOperation operation = request.SendWebRequest();
        request.Dispose();
        // A second Dispose must do nothing, which matters to callers that dispose by hand inside a
        // using block.
        request.Dispose();

        Assert.True(operation.isDone);
        // The operation stays readable after disposal, while the request's own state and
        // SendWebRequest throw. ToString still works and names the address, so a disposed request
        // can be logged.
        Assert.Throws<ObjectDisposedException>(() => request.isDone);
        Assert.Throws<ObjectDisposedException>(() => request.SendWebRequest());
        Assert.Null(handler.data);
        Assert.Contains("/slow", request.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Sending freezes the request at once: the checks run without waiting for the answer, and a
    /// second send, a new header and a new address must each throw.
    /// </summary>
    [Fact]
    public void ARequestIsSentOnceAndCannotChangeAfterwards()
    {
        using LoopbackHttpServer server = new();
        using NimboWebRequest request = NimboWebRequest.Get(server.Root + "/");
        request.SendWebRequest();

        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("A", "b"));
        Assert.Throws<InvalidOperationException>(() => request.url = "http://127.0.0.1/other");
    }

    /// <summary>
    /// A line break in a value or name would start another header line, and a space or colon does
    /// not belong in a header name. Each case must throw, and nothing may be stored under X-A, not
    /// even the part before the break.
    /// </summary>
    [Theory]
    [InlineData("X-A", "b\r\nX-Injected: 1")]
    [InlineData("X-A\r\nX-B", "v")]
    [InlineData("X A", "v")]
    [InlineData("X:A", "v")]
    public void HeadersThatWouldBreakTheRequestAreRefused(string name, string value)
    {
        using NimboWebRequest request = new("http://127.0.0.1/", "GET");
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
        Assert.Null(request.GetRequestHeader("X-A"));
    }

    [Fact]
    public void ARoutineWaitsForTheOperation()
    {
        using LoopbackHttpServer server = new(new LoopbackAnswer(200, "body"));
        using NimboWebRequest request = NimboWebRequest.Get(server.Root + "/");
        string? seen = null;
        var host = new GameObject("host").AddComponent<Probe>();
        host.StartCoroutine(Wait());
        // Uses its own loop because the end awaited is that of the routine, not of the operation:
        // seen stays null until the code after the yield has run.
        for (int i = 0; i < 1000 && seen == null; i++)
        {
            Thread.Sleep(10);
            Step();
        }

        Assert.Equal("body", seen);

        IEnumerator Wait()
        {
            // Yielding the operation suspends the routine until the request is done, which is why
            // the text can be read on the next line without a check.
            yield return request.SendWebRequest();
            seen = request.downloadHandler!.text;
        }
    }
}
