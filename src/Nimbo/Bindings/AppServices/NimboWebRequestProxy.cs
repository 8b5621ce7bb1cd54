using System.Text;
using NimboEngine;
using NimboEngine.Networking;
using Tracer = global::RuVev.AsyncRequestTracer;
using static Misc.ObjectGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine.Networking;

/// <summary>
/// Script class "NimboEngine.Networking.NimboWebRequest": tracked HTTP requests. Header tables are flat
/// name, value, … arrays, read and checked whole before a request exists; only response code 200 counts as
/// success; downloads are written only inside the persistent data folder.
/// </summary>
[ScriptClass(typeof(NimboWebRequest))]
public static partial class NimboWebRequestProxy
{
    /// <summary>A header table whose elements do not come in pairs.</summary>
    public const string OddHeadersMessage = "请求头必须成对（名字、值）！元素个数：";

    /// <summary>What the success test gives for an answer other than 200; the code follows.</summary>
    public const string CodeMessage = "错误码";

    public const string NoBytesMessage = "bytes无效";

    [ScriptStatic] private static NimboWebRequest New(string url, string method) => Tracer.NimboWebRequest.NewRequest(url, method);

    [ScriptStatic]
    private static NimboWebRequest NewForPost(string url, string body, string[] headers)
    {
        CheckPairs(headers);
        NimboWebRequest request = Tracer.NimboWebRequest.NewRequest(url, NimboWebRequest.kHttpVerbPOST);
        request.uploadHandler = new UploadHandlerRaw(Encoding.UTF8.GetBytes(body));
        request.downloadHandler = new DownloadHandlerBuffer();
        SetHeaders(request, headers);
        return request;
    }

    [ScriptStatic]
    private static NimboWebRequest NewForPostForm(string url, WWWForm? form, string[] headers)
    {
        CheckPairs(headers);
        NimboWebRequest request = Tracer.NimboWebRequest.Post(url, Given(form));
        SetHeaders(request, headers);
        return request;
    }

    [ScriptStatic]
    private static NimboWebRequest NewForDownload(string url)
    {
        NimboWebRequest request = Tracer.NimboWebRequest.NewRequest(url, NimboWebRequest.kHttpVerbGET);
        request.downloadHandler = new DownloadHandlerBuffer();
        return request;
    }

    [ScriptStatic]
    private static NimboWebRequest NewForDownloadWithHeader(string url, string[] headers)
    {
        CheckPairs(headers);
        NimboWebRequest request = NewForDownload(url);
        SetHeaders(request, headers);
        return request;
    }

    [ScriptStatic] private static NimboWebRequest GetTexture(string url, bool nonReadable) => Tracer.NimboWebRequest.GetTexture(url, nonReadable);

    [ScriptStatic] private static NimboWebRequest GetAudioClip(string url, AudioType audioType) => Tracer.NimboWebRequest.GetAudioClip(url, audioType);

    /// <summary>
    /// Why the transfer failed ("Cannot connect to destination host: …", "Request timeout", "Request aborted", "Failed
    /// to receive data: …"); nil while it runs and whenever an answer came whole, whatever its status.
    /// </summary>
    [ScriptInstance] private static string? GetError(NimboWebRequest request) => request.error;

    /// <summary>
    /// True only when the transfer itself failed: the host could not be reached, the time-out passed, the request was
    /// aborted or the answer broke off. An answer of any status, 404 or 500 too, leaves it false: only
    /// <c>GetResponseCode</c> tells.
    /// </summary>
    [ScriptInstance] private static bool GetIsError(NimboWebRequest request) => request.isError;

    [ScriptInstance] private static bool GetIsDone(NimboWebRequest request) => request.isDone;

    /// <summary>
    /// 0 to 1 as it stood at the start of the frame; it stays 0 while the size is unknown, and is 1 once done.
    /// </summary>
    [ScriptInstance] private static float GetDownloadProgress(NimboWebRequest request) => request.downloadProgress;

    [ScriptInstance] private static DownloadHandler? GetDownloadHandler(NimboWebRequest request) => request.downloadHandler;

    [ScriptInstance] private static void SetDownloadHandler(NimboWebRequest request, DownloadHandler? handler) => request.downloadHandler = handler;

    /// <summary>
    /// Stops a running request: it is done at once, with the error "Request aborted". Nothing before <c>Send</c> or
    /// once done.
    /// </summary>
    [ScriptInstance] private static void Abort(NimboWebRequest request) => request.Abort();

    /// <summary>The HTTP status of the answer; 0 until one came, and it stays when the body then broke off.</summary>
    [ScriptInstance] private static long GetResponseCode(NimboWebRequest request) => request.responseCode;

    [ScriptInstance] private static float GetUploadProgress(NimboWebRequest request) => request.uploadProgress;

    /// <summary>Seconds the whole transfer may take; 0 means no limit.</summary>
    [ScriptInstance] private static int GetTimeout(NimboWebRequest request) => request.timeout;

    /// <summary>
    /// Seconds the whole transfer may take, counted from <c>Send</c>; 0 means no limit, a negative number is refused. A
    /// transfer that takes longer ends with the error "Request timeout".
    /// </summary>
    [ScriptInstance]
    private static void SetTimeout(NimboWebRequest request, int seconds) =>
        request.timeout = seconds;

    /// <summary>
    /// True and nil for an answer with status 200; otherwise false and the transfer's error, or "错误码" and the status (a
    /// 404 gives "错误码404").
    /// </summary>
    [ScriptInstance] private static (bool, string?) CheckUwr(NimboWebRequest request) => Check(request);

    /// <summary>A name or value with a line break is refused with the request's own text, and never sent.</summary>
    [ScriptInstance] private static void SetRequestHeader(NimboWebRequest request, string name, string value) => request.SetRequestHeader(name, value);

    /// <summary>
    /// As <c>CheckUwr</c>, with the body as text between: true, the text, nil; or false, nil, the reason.
    /// </summary>
    [ScriptInstance]
    private static (bool, string?, string?) TryGetText(NimboWebRequest request)
    {
        (bool ok, string? error) = Check(request);
        return (ok, ok ? HandlerOf(request).text : null, error);
    }

    /// <summary>
    /// As <c>CheckUwr</c>, with the body's bytes between: true, the bytes, nil; or false, nil, the reason.
    /// </summary>
    [ScriptInstance]
    private static (bool, byte[]?, string?) TryGetBytes(NimboWebRequest request)
    {
        (bool ok, string? error) = Check(request);
        return (ok, ok ? HandlerOf(request).data : null, error);
    }

    /// <summary>Writes the received bytes to a file of the persistent data folder (the path may not leave it).</summary>
    [ScriptInstance]
    private static (bool, string?) TryWriteBytesTo(NimboWebRequest request, string path)
    {
        (bool ok, string? error) = Check(request);
        if (!ok)
            return (false, error);
        byte[]? bytes = HandlerOf(request).data;
        if (bytes == null)
            return (false, NoBytesMessage);
        global::IOEx.WriteAllBytes(global::IOEx.ScriptWritePath(path), bytes);
        return (true, null);
    }

    [ScriptInstance] private static void Dispose(NimboWebRequest request) => Tracer.NimboWebRequest.Dispose(request);

    [ScriptInstance] private static void __gc(NimboWebRequest request) => Tracer.Remove(request, true);

    [ScriptInstance] private static AsyncOperation Send(NimboWebRequest request) => Tracer.NimboWebRequest.Send(request, request.url);

    private static (bool, string?) Check(NimboWebRequest request)
    {
        if (request.isError)
            return (false, request.error);
        long code = request.responseCode;
        return code == 200 ? (true, null) : (false, CodeMessage + code.ToString(global::System.Globalization.CultureInfo.InvariantCulture));
    }

    private static DownloadHandler HandlerOf(NimboWebRequest request) =>
        request.downloadHandler ?? throw new global::System.InvalidOperationException("the request has no download handler: " + request.url);

    // A table that cannot be set (an odd count, a line break in a name or value) is refused before the request
    // exists, so no request is left tracked that no script can reach.
    private static void CheckPairs(string[] headers)
    {
        if (headers.Length % 2 != 0)
            throw new global::System.ArgumentException(OddHeadersMessage + headers.Length, nameof(headers));
        using var probe = new NimboWebRequest();
        SetHeaders(probe, headers);
    }

    private static void SetHeaders(NimboWebRequest request, string[] headers)
    {
        for (int i = 0; i + 1 < headers.Length; i += 2)
            request.SetRequestHeader(headers[i], headers[i + 1]);
    }
}
