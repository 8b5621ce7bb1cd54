/*
 * Drives the script bindings for web requests, forms and camera textures end to end, with a
 * loopback server answering in process. xUnit builds a new instance for each test case, so each
 * gets its own server, script host and closed gate, while the request tracer is static and is
 * cleared before and after. Tests create requests in script globals, send them, and step engine
 * frames until the script sees them done. Expected strings such as "3|true|hello|nil" hold the
 * number of results a call returned, then the results; "0" means that none came back.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Nimbo.Tests.Tracer;
using NimboEngine;
using RuVev;
using Xunit;

namespace Nimbo.Tests.Bindings.AppServices;

/// <summary>Web requests, forms and camera textures driven from scripts against a loopback server.</summary>
[Collection(BridgeHost.Collection)]
public sealed class WebRequestBindingTests : IDisposable
{
    /// <summary>
    /// Starts closed and holds back the "/slow" answer, so a test can abort a request or let it
    /// time out while the server still owes the reply.
    /// </summary>
    private readonly ManualResetEventSlim gate = new(false);
    /// <summary>
    /// Served by "/image.png"; it has to be filled before the first request, because the route
    /// reads the field when it answers.
    /// </summary>
    private readonly byte[] png;
    /// <summary>
    /// Served by "/sound.wav"; its length is also what the sound test expects of the handler's raw
    /// data.
    /// </summary>
    private readonly byte[] wav;
    private readonly LoopbackHttpServer server;
    private readonly BindingHost host;

    public WebRequestBindingTests()
    {
        // The tracer outlives a test instance, so entries left by an earlier test would break the
        // checks for a single or an empty list.
        TracerFixture.Clear();
        png = new Texture2D(4, 2, TextureFormat.RGBA32, false).EncodeToPNG();
        // Two little-endian 16-bit samples: 0x4000 is 16384 and 0xC000 is -16384, which decode to
        // 0.5 and -0.5 when divided by 32768.
        wav = Wave(new byte[] { 0x00, 0x40, 0x00, 0xC0 });
        server = new LoopbackHttpServer((request, stop) =>
        {
            // Blocks only this path. Passing the stop token lets the wait end by cancellation when
            // the gate was never opened.
            if (request.Path == "/slow")
                gate.Wait(stop);
            return Task.FromResult(Route(request));
        });
        host = AppServiceHost.Start();
        // These script globals are used by the tests' snippets. ROOT carries the server's address,
        // so the server must exist before this runs.
        host.Run("Web = S('NimboEngine.Networking.NimboWebRequest') Form = S('NimboEngine.WWWForm') ROOT = '" + server.Root + "'");
    }

    /// <summary>
    /// Teardown goes from the script side outwards: script-held requests first, then the host, then
    /// whatever the tracer still lists, and the server last so that it outlives its clients.
    /// </summary>
    public void Dispose()
    {
        // Needs the script environment, so it precedes the host's disposal. The "or {}" covers
        // tests that never filled the requests table.
        host.Run("for _, r in ipairs(requests or {}) do r:Dispose() end");
        host.Dispose();
        // Catches requests that are not in the script's table, such as one created but never sent,
        // or one dropped when a test assigned a new table.
        foreach (var request in AsyncRequestTracer.WebRequests.Keys)
            request.Dispose();
        TracerFixture.Clear();
        server.Dispose();
    }

    /// <summary>
    /// The server's few routes: "/text" (200 "hello"), "/echo" (200: the method, the "X-" and content-type headers by
    /// name, a blank line and the body), "/created" (201), "/empty" (204), "/missing" and every other path (404
    /// "nope"), "/broken" (500 "oops"), "/cut" (200 announcing ten bytes, closed after four), "/redirect" (302 to
    /// "/text"), "/slow" (200 "hello" once <see cref="gate"/> opens), "/image.png" and "/sound.wav".
    /// </summary>
    private LoopbackAnswer Route(LoopbackRequest request)
    {
        switch (request.Path)
        {
            case "/text":
            case "/slow":
                return new LoopbackAnswer(200, "hello");
            case "/echo":
                // Reports what the server received, so a test can compare method, headers and body
                // in one string.
                var echo = new StringBuilder(request.Method).Append('\n');
                var names = new List<string>(request.Headers.Keys);
                // Sorting makes the text independent of the order in which headers were sent or
                // stored: Content-Type comes before X-Token even when the script gives them the
                // other way round.
                names.Sort(StringComparer.OrdinalIgnoreCase);
                foreach (string name in names)
                {
                    // Other headers are left out so that those the client adds by itself do not
                    // enter the expected text.
                    if (name.StartsWith("X-", StringComparison.OrdinalIgnoreCase) || name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                        echo.Append(name).Append(": ").Append(request.Headers[name]).Append('\n');
                }

                echo.Append('\n').Append(request.BodyText);
                return new LoopbackAnswer(200, echo.ToString());
            case "/created":
                return new LoopbackAnswer(201, "made");
            case "/broken":
                return new LoopbackAnswer(500, "oops");
            case "/cut":
                // The status arrives intact and the body breaks off, which gives a response code
                // of 200 together with a transfer error.
                return new LoopbackAnswer(200, "0123456789") { CutAfter = 4 };
            case "/empty":
                return new LoopbackAnswer(204, "");
            case "/redirect":
                return LoopbackAnswer.Redirect("/text");
            case "/image.png":
                return new LoopbackAnswer(200, png) { ContentType = "image/png" };
            case "/sound.wav":
                return new LoopbackAnswer(200, wav) { ContentType = "audio/wav" };
            default:
                return new LoopbackAnswer(404, "nope");
        }
    }

    /// <summary>A one-channel 16-bit WAVE file at 8 kHz.</summary>
    private static byte[] Wave(byte[] samples)
    {
        using MemoryStream file = new();
        using BinaryWriter w = new(file);
        // The u8 literals are written as bare bytes; a string overload would put a length prefix
        // in front and spoil the header.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: the header is 44 bytes, so 44 - 8 = 36
        // plus the samples. Four sample bytes give 40 in a file of 48.
        w.Write(36 + samples.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        // Bytes per second: 8000 samples, one channel, 2 bytes each. The next field is the 2 bytes
        // of one sample frame; these must change together with rate, channels or bit depth.
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length);
        w.Write(samples);
        return file.ToArray();
    }

    /// <summary>Sends the request held by the global and runs frames until it is done.</summary>
    private void SendAndWait(string request)
    {
        // The argument is the name of a script global, pasted into the code. Listing the request
        // in the requests table is what lets teardown dispose it, and op keeps the operation
        // reachable.
        host.Run("requests = requests or {} table.insert(requests, " + request + ") op = " + request + ":Send()");
        // Completion is seen only after a frame, so each turn gives the transfer 5 ms and then
        // steps one. A thousand turns allow at least 5 seconds, enough for the tests' one-second
        // time-outs.
        for (int i = 0; i < 1000 && host.Eval(request + ":GetIsDone()") != "true"; i++)
        {
            Thread.Sleep(5);
            BridgeHost.Frame();
        }

        // The loop also ends when its turns run out, so this tells a finished request from one
        // that hung.
        Assert.Equal("true", host.Eval(request + ":GetIsDone()"));
    }

    /// <summary>
    /// Follows one request through its life: created and traced, sent, answered but still pending,
    /// completed by a frame, read, and released.
    /// </summary>
    [Fact]
    public void A_download_completes_only_in_a_frame_and_its_text_is_read_once_the_code_is_200()
    {
        host.Run("r = Web.NewForDownload(ROOT .. '/text')");
        Assert.Equal(server.Root + "/text", Assert.Single(AsyncRequestTracer.WebRequests).Value);
        host.Run("requests = { r } op = r:Send()");
        // Waits for the server to see the request without stepping a frame, and the pause after it
        // gives the answer time to arrive. The request must still say it is not done.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, 30_000));
        Thread.Sleep(50);
        Assert.Equal("1|false", host.Call("r:GetIsDone()"));
        // Reading early is no script error: it returns false, no text, and the code text for
        // response code 0.
        Assert.Equal("3|false|nil|错误码0", host.Call("r:TryGetText()"));
        // The request was already sent above, so this helper only waits; the other one would send
        // it a second time.
        SendAndWaitDone("r");
        Assert.Equal("3|true|hello|nil", host.Call("r:TryGetText()"));
        Assert.Equal("3|true|hello|nil", host.Call("r:TryGetBytes()"));
        Assert.Equal("2|true|nil", host.Call("r:CheckUwr()"));
        Assert.Equal("1|200", host.Call("r:GetResponseCode()"));
        Assert.Equal("1|integer", host.Call("math.type(r:GetResponseCode())"));
        Assert.Equal("1|1", host.Call("r:GetDownloadProgress()"));
        Assert.Equal("1|hello", host.Call("r:GetDownloadHandler():GetText()"));
        Assert.Equal("1|true", host.Call("getmetatable(r:GetDownloadHandler()) == __ImportClass['NimboEngine.Networking.DownloadHandlerBuffer']"));
        Assert.Equal("1|true", host.Call("op:GetIsDone()"));
        Assert.Equal("WebRequest", Assert.Single(AsyncRequestTracer.AsyncOperations).Value.From.ToString());
        // Collecting after an explicit Dispose must stay silent, so the log is cleared between the
        // two and then has to hold no errors.
        host.Run("op:__gc() r:Dispose()");
        host.Host.ClearLog();
        host.Run("r:__gc()");
        Assert.Empty(host.Host.Errors);
        Assert.Empty(AsyncRequestTracer.WebRequests);
    }

    /// <summary>
    /// Pumps frames like the sending helper but neither sends nor asserts. If the turns run out,
    /// the caller's next check fails instead.
    /// </summary>
    private void SendAndWaitDone(string request)
    {
        for (int i = 0; i < 1000 && host.Eval(request + ":GetIsDone()") != "true"; i++)
        {
            Thread.Sleep(5);
            BridgeHost.Frame();
        }
    }

    [Fact]
    public void A_post_sends_its_body_and_headers_and_a_get_its_headers()
    {
        // Headers travel as one flat list of alternating names and values. The accented letter in
        // the body shows that text beyond ASCII survives the trip.
        host.Run("p = Web.NewForPost(ROOT .. '/echo', 'név=1&b=2', { 'X-Token', 'abc', 'Content-Type', 'application/x-www-form-urlencoded' })");
        SendAndWait("p");
        Assert.Equal("3|true|POST\nContent-Type: application/x-www-form-urlencoded\nX-Token: abc\n\nnév=1&b=2|nil", host.Call("p:TryGetText()").Replace("\r", ""));

        host.Run("g = Web.NewForDownloadWithHeader(ROOT .. '/echo', { 'X-One', '1', 'X-Two', 'zwei' })");
        SendAndWait("g");
        Assert.Equal("3|true|GET\nX-One: 1\nX-Two: zwei\n\n|nil", host.Call("g:TryGetText()"));

        // An empty header table is valid and adds nothing: the echo shows the method, then the
        // blank line, then an empty body.
        host.Run("e = Web.NewForDownloadWithHeader(ROOT .. '/echo', {})");
        SendAndWait("e");
        Assert.Equal("3|true|GET\n\n|nil", host.Call("e:TryGetText()"));
    }

    [Fact]
    public void A_form_with_binary_data_goes_as_multipart()
    {
        // The C# string is verbatim, so the script itself turns \0\1\255 into the bytes 0, 1 and
        // 255. These show that binary data is neither cut at the zero nor re-encoded.
        host.Run(@"f = Form.New() f:AddField('name', 'Kim') f:AddBinaryData('file', '\0\1\255ab', 'a.bin', 'application/octet-stream')
q = Web.NewForPostForm(ROOT .. '/echo', f, { 'X-Form', 'yes' })");
        SendAndWait("q");
        LoopbackRequest seen = server.Requests[^1];
        Assert.Equal("POST", seen.Method);
        Assert.Equal("yes", seen.Headers["X-Form"]);
        string type = seen.Headers["Content-Type"];
        Assert.StartsWith("multipart/form-data; boundary=", type, StringComparison.Ordinal);
        // The boundary is chosen by the sender, so it is read from the header; the quotes are
        // trimmed because they are not part of the delimiter in the body.
        string boundary = type[(type.IndexOf('=') + 1)..].Trim('"');
        string body = Encoding.Latin1.GetString(seen.Body);
        Assert.Contains("--" + boundary + "\r\nContent-Disposition: form-data; name=\"name\"\r\n", body, StringComparison.Ordinal);
        Assert.Contains("\r\n\r\nKim\r\n", body, StringComparison.Ordinal);
        Assert.Contains("name=\"file\"; filename=\"a.bin\"\r\nContent-Type: application/octet-stream\r\n\r\n\0\u0001\u00ffab\r\n", body, StringComparison.Ordinal);
        Assert.EndsWith("--" + boundary + "--\r\n", body, StringComparison.Ordinal);
        // The form itself is stack slot 1, so the nil data is slot 3 of 5. In the AddField call
        // below, the nil value is slot 3 of 3.
        host.Fails("f:AddBinaryData('x', nil, 'a', 'b')", BindingHost.Mismatch("LUA_TNIL", 3, 5, "LUA_TSTRING"));
        host.Fails("f:AddField('x', nil)", BindingHost.Mismatch("LUA_TNIL", 3, 3, "LUA_TSTRING"));
    }

    [Theory]
    [InlineData("/empty", "2|false|错误码204", "3|false|nil|错误码204")]
    [InlineData("/created", "2|false|错误码201", "3|false|nil|错误码201")]
    [InlineData("/missing", "2|false|错误码404", "3|false|nil|错误码404")]
    [InlineData("/redirect", "2|true|nil", "3|true|hello|nil")]
    public void Only_code_200_counts_as_success(string path, string check, string text)
    {
        host.Run("r = Web.NewForDownload(ROOT .. '" + path + "')");
        SendAndWait("r");
        // Codes 201 and 204 fail just as 404 does, while the redirect passes because it is
        // followed and the final code is 200.
        Assert.Equal(check, host.Call("r:CheckUwr()"));
        Assert.Equal(text, host.Call("r:TryGetText()"));
        // The error text has to agree with the error flag: without the flag it must be nil, even
        // though the code test has failed.
        Assert.Equal(host.Call("r:GetIsError()") == "1|true" ? "1|" + host.Eval("r:GetError()") : "1|nil", host.Call("r:GetError()"));
    }

    /// <summary>
    /// The error flag and text tell of the transfer alone; every status that came reaches the code test, so the
    /// success test and the writer give the code's text for it.
    /// </summary>
    [Theory]
    [InlineData("/text", "", "false", "nil", 200)]
    [InlineData("/missing", "", "false", "nil", 404)]
    [InlineData("/broken", "", "false", "nil", 500)]
    [InlineData("refused", "", "true", "Cannot connect to destination host: ", 0)]
    [InlineData("/slow", "timeout", "true", "Request timeout", 0)]
    [InlineData("/slow", "abort", "true", "Request aborted", 0)]
    [InlineData("/cut", "", "true", "Failed to receive data: ", 200)]
    public void Transfer_failures_set_the_error_flag_and_every_status_reaches_the_code_test(string path, string how, string isError, string errorStart, long code)
    {
        // The refused case needs an address where nothing answers, so it does not use the server's
        // root.
        string url = path == "refused" ? LoopbackHttpServer.Unreachable("/text") : server.Root + path;
        host.Run("r = Web.NewForDownload('" + url + "')" + (how == "timeout" ? " r:SetTimeout(1)" : ""));
        if (how == "abort")
        {
            // Sent by hand because the abort must land while the server holds the request; the
            // sending helper would first wait for completion.
            host.Run("requests = { r } op = r:Send()");
            Assert.True(SpinWait.SpinUntil(() => server.Requests.Count >= 1, 30_000));
            host.Run("r:Abort()");
        }
        else
        {
            SendAndWait("r");
        }

        // The request is over by now, so opening the gate cannot change its outcome; it only frees
        // a handler still waiting on "/slow".
        gate.Set();
        string error = host.Eval("r:GetError()");
        Assert.Equal(isError, host.Eval("r:GetIsError()"));
        Assert.StartsWith(errorStart, error, StringComparison.Ordinal);
        Assert.Equal("1|" + code, host.Call("r:GetResponseCode()"));
        // A transfer error takes precedence over the status: "/cut" has code 200 yet yields its
        // error text. Without an error, 200 succeeds and any other code gives the code text, as
        // "/broken" does with 500.
        string expected = code == 200 && isError == "false" ? "2|true|nil"
            : isError == "true" ? "2|false|" + error
            : "2|false|错误码" + code;
        Assert.Equal(expected, host.Call("r:CheckUwr()"));
        Assert.Equal(expected, host.Call("r:TryWriteBytesTo('dl/out.bin')"));
        // The file may exist only after success; a failed write call must not leave an empty or
        // partial one.
        Assert.Equal(expected == "2|true|nil", File.Exists(host["dl/out.bin"]));
    }

    [Fact]
    public void Unreachable_aborted_and_timed_out_requests_report_their_error()
    {
        host.Run("u = Web.NewForDownload('" + LoopbackHttpServer.Unreachable("/text") + "')");
        SendAndWait("u");
        Assert.Equal("1|true", host.Call("u:GetIsError()"));
        Assert.StartsWith("3|false|nil|Cannot connect", host.Call("u:TryGetText()"), StringComparison.Ordinal);

        host.Run("a = Web.NewForDownload(ROOT .. '/slow') requests = { a } aop = a:Send()");
        // The unreachable request never came to this server, so the first one counted is the
        // "/slow" request, and the abort hits it in flight.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count >= 1, 30_000));
        host.Run("a:Abort()");
        // No frame is stepped after the abort, so aborting has to mark the request done at once.
        Assert.Equal("1|true", host.Call("a:GetIsDone()"));
        Assert.Equal("2|false|Request aborted", host.Call("a:CheckUwr()"));

        host.Run("t = Web.NewForDownload(ROOT .. '/slow') t:SetTimeout(1)");
        Assert.Equal("1|1", host.Call("t:GetTimeout()"));
        // A negative time-out is refused in the binding's words and leaves the one set.
        host.Fails("t:SetTimeout(-1)", "a time-out is 0 (no limit) or more seconds, not -1");
        Assert.Equal("1|1", host.Call("t:GetTimeout()"));
        // The gate is still closed, so the one-second limit is what ends this request.
        SendAndWait("t");
        Assert.Equal("2|false|Request timeout", host.Call("t:CheckUwr()"));
        gate.Set();
    }

    [Fact]
    public void Image_and_sound_downloads_decode_into_their_handlers()
    {
        host.Run("img = Web.GetTexture(ROOT .. '/image.png', false)");
        SendAndWait("img");
        host.Run("tex = img:GetDownloadHandler():GetTexture()");
        Assert.Equal("1|true", host.Call("tex ~= nil"));
        Assert.Equal("1|true", host.Call("getmetatable(img:GetDownloadHandler()) == __ImportClass['NimboEngine.Networking.DownloadHandlerTexture']"));

        host.Run("snd = Web.GetAudioClip(ROOT .. '/sound.wav', 20)");
        SendAndWait("snd");
        // The handler hands out the downloaded file as it came, header included, so the length is
        // that of the whole WAVE file and not of its samples.
        Assert.Equal("1|" + wav.Length, host.Call("#snd:GetDownloadHandler():GetData()"));
        Assert.Equal("1|true", host.Call("getmetatable(snd:GetDownloadHandler():GetAudioClip()) == __ImportClass['NimboEngine.AudioClip']"));
        // The image request is traced as well, so the sound request is picked by its address.
        var handler = Assert.IsType<NimboEngine.Networking.DownloadHandlerAudioClip>(Assert.Single(AsyncRequestTracer.WebRequests.Keys, r => r.url.EndsWith(".wav", StringComparison.Ordinal)).downloadHandler);
        float[] samples = new float[2];
        Assert.True(handler.audioClip!.GetData(samples, 0));
        // Exact equality works because both samples are exact binary fractions: 16384 / 32768 =
        // 0.5, and its negative.
        Assert.Equal(new[] { 0.5f, -0.5f }, samples);

        // The download succeeds but "hello" is no sound, so the clip is nil and the call still
        // returns normally.
        host.Run("bad = Web.GetAudioClip(ROOT .. '/text', 20)");
        SendAndWait("bad");
        Assert.Equal("1|nil", host.Call("bad:GetDownloadHandler():GetAudioClip()"));
    }

    [Fact]
    public void Header_tables_that_cannot_be_sent_are_refused_before_a_request_exists()
    {
        // In order: a name without a value, a line break in a value, a line break in a name, and a
        // value that is no string. The doubled backslashes leave the escapes for the script to
        // resolve.
        foreach (string table in new[] { "{ 'X-A', '1', 'X-B' }", "{ 'X-A', 'one\\r\\nX-Evil: 1' }", "{ 'X-A\\nB', '1' }", "{ 'X-A', 5 }" })
        {
            host.Host.ClearLog();
            Assert.Equal("0", host.Call("Web.NewForDownloadWithHeader(ROOT .. '/echo', " + table + ")"));
            Assert.Equal("0", host.Call("Web.NewForPost(ROOT .. '/echo', 'b', " + table + ")"));
            // The table has to be checked before the request is created; otherwise a refused call
            // would leave an entry here.
            Assert.Empty(AsyncRequestTracer.WebRequests);
            Assert.NotEmpty(host.Host.Thrown);
        }

        // A header that is no string is refused while the table is read, with the slot of the table in the text.
        host.Fails("Web.NewForDownloadWithHeader(ROOT .. '/echo', { 'X-A', 5 })", "取 global::System.String 数组失败！LUA_TTABLE @ 2, 1/2");
        // The table is argument 3 here and argument 2 in the call above, which is the only
        // difference between the two texts.
        host.Fails("Web.NewForPost(ROOT .. '/echo', 'b', { 'X-A', 5 })", "取 global::System.String 数组失败！LUA_TTABLE @ 3, 1/2");
        Assert.Equal("0", host.Call("Web.NewForDownloadWithHeader(ROOT .. '/echo', { 'X-A', '1', 'X-B' })"));
        Assert.Contains("请求头必须成对", host.Host.Thrown[^1], StringComparison.Ordinal);
        host.Run("r = Web.New(ROOT .. '/echo', 'GET')");
        // Setting a single header on an existing request refuses line breaks too, so the rule does
        // not depend on the header table.
        Assert.Equal("0", host.Call("r:SetRequestHeader('X-A', 'v\\r\\nX-Evil: 1')"));
        Assert.Contains("line breaks", host.Host.Thrown[^1], StringComparison.Ordinal);
        Assert.Equal("1|nil", host.Call("r:GetDownloadHandler()"));
        host.Run("r:Dispose()");
    }

    [Fact]
    public void Downloaded_bytes_are_written_only_inside_the_persistent_data_folder()
    {
        // Existing content shows below that a write replaces a file instead of failing or
        // appending.
        File.WriteAllText(host["old.bin"], "old");
        host.Run("r = Web.NewForDownload(ROOT .. '/text')");
        SendAndWait("r");
        // Neither "dl" nor "sub" was made by the test, so the write has to create missing folders.
        Assert.Equal("2|true|nil", host.Call("r:TryWriteBytesTo('dl/sub/a.bin')"));
        Assert.Equal("hello", File.ReadAllText(host["dl/sub/a.bin"]));
        Assert.Equal("2|true|nil", host.Call("r:TryWriteBytesTo('" + host["old.bin"] + "')"));
        Assert.Equal("hello", File.ReadAllText(host["old.bin"]));
        host.Host.ClearLog();
        // Leaving the folder is an error return with no results, unlike a failed download, which
        // returns false and a text.
        Assert.Equal("0", host.Call("r:TryWriteBytesTo('../escaped.bin')"));
        Assert.Contains("路径超出允许的目录！", host.Host.Thrown[^1], StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(host.DataPath)!, "escaped.bin")));

        host.Run("e = Web.NewForDownload(ROOT .. '/empty')");
        SendAndWait("e");
        Assert.Equal("2|false|错误码204", host.Call("e:TryWriteBytesTo('empty.bin')"));
        Assert.False(File.Exists(host["empty.bin"]));
    }

    [Fact]
    public void Creating_or_sending_during_a_reload_is_refused_and_the_drain_aborts_what_runs()
    {
        host.Run("r = Web.NewForDownload(ROOT .. '/slow')");
        // A lock count above zero stands for a reload in progress. The request was created before
        // it, so creating and sending are refused separately.
        AsyncRequestTracer.LockCount = 1;
        host.Host.ClearLog();
        Assert.Equal("0", host.Call("Web.NewForDownload(ROOT .. '/text')"));
        Assert.Contains("状态无效！", host.Host.Thrown[^1], StringComparison.Ordinal);
        Assert.Equal("0", host.Call("r:Send()"));
        Assert.Empty(AsyncRequestTracer.AsyncOperations);
        // The count is static, so it goes back to zero before teardown and later tests.
        AsyncRequestTracer.LockCount = 0;
        // Only the request made before the lock is traced; the refused creation left nothing
        // behind.
        Assert.Single(AsyncRequestTracer.WebRequests);
    }

    [Fact]
    public void A_request_without_a_handler_succeeds_but_gives_nothing_to_read()
    {
        // The plain constructor attaches no download handler, unlike the NewForDownload calls.
        host.Run("n = Web.New(ROOT .. '/text', 'GET')");
        Assert.Equal("1|nil", host.Call("n:GetDownloadHandler()"));
        SendAndWait("n");
        Assert.Equal("2|true|nil", host.Call("n:CheckUwr()"));
        host.Host.ClearLog();
        // With code 200 but no handler, reading ends in the error return; false with a code text
        // would wrongly point to the transfer.
        Assert.Equal("0", host.Call("n:TryGetText()"));
        Assert.Contains("no download handler", host.Host.Thrown[^1], StringComparison.Ordinal);
        host.Run("n:Dispose()");
        host.Host.ClearLog();
        // A second explicit Dispose is reported as an error, whereas collecting an already
        // disposed request is silent.
        host.Run("n:Dispose()");
        Assert.Contains(host.Host.Errors, e => e.StartsWith("移除NimboWebRequest失败！", StringComparison.Ordinal));
    }

    [Fact]
    public void The_device_has_no_camera_and_a_camera_texture_still_plays_and_stops()
    {
        // Construction must succeed although the device count is 0, so scripts can create, play
        // and stop a camera texture without checking for a camera first.
        host.Run("Cam = S('NimboEngine.WebCamTexture') c = Cam.New(640, 480, 30)");
        Assert.Equal("1|0", host.Call("Cam.GetDevicesCount()"));
        Assert.Equal("1|true", host.Call("c ~= nil"));
        Assert.Equal("0", host.Call("c:Play()"));
        Assert.Equal("0", host.Call("c:Stop()"));
    }
}
