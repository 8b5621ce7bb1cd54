using System.Text;
using NimboEngine;
using NimboEngine.Networking;
using Tracer = global::RuVev.AsyncRequestTracer;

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
        NimboWebRequest request = Tracer.NimboWebRequest.Post(url, form!);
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

    [ScriptInstance] private static string? GetError(NimboWebRequest request) => request.error;

    [ScriptInstance] private static bool GetIsError(NimboWebRequest request) => request.isError;

    [ScriptInstance] private static bool GetIsDone(NimboWebRequest request) => request.isDone;

    [ScriptInstance] private static float GetDownloadProgress(NimboWebRequest request) => request.downloadProgress;

    [ScriptInstance] private static DownloadHandler? GetDownloadHandler(NimboWebRequest request) => request.downloadHandler;

    [ScriptInstance] private static void SetDownloadHandler(NimboWebRequest request, DownloadHandler? handler) => request.downloadHandler = handler;

    [ScriptInstance] private static void Abort(NimboWebRequest request) => request.Abort();

    [ScriptInstance] private static long GetResponseCode(NimboWebRequest request) => request.responseCode;

    [ScriptInstance] private static float GetUploadProgress(NimboWebRequest request) => request.uploadProgress;

    [ScriptInstance] private static int GetTimeout(NimboWebRequest request) => request.timeout;

    [ScriptInstance] private static void SetTimeout(NimboWebRequest request, int seconds) => request.timeout = seconds;

    [ScriptInstance] private static (bool, string?) CheckUwr(NimboWebRequest request) => Check(request);

    /// <summary>A name or value with a line break is refused with the request's own text, and never sent.</summary>
    [ScriptInstance] private static void SetRequestHeader(NimboWebRequest request, string name, string value) => request.SetRequestHeader(name, value);

    [ScriptInstance]
    private static (bool, string?, string?) TryGetText(NimboWebRequest request)
    {
        (bool ok, string? error) = Check(request);
        return (ok, ok ? HandlerOf(request).text : null, error);
    }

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
