using System;
using System.Text;

namespace NimboEngine.Networking;

/// <summary>
/// Receives the body of a web request. The body arrives on the main thread, in the frame on which the request
/// completes, so a handler may build engine objects from it.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    private byte[]? received;
    private string? receivedContentType;
    private bool disposed;

    /// <summary>The received bytes; null until the request is done, when nothing came, or after disposal.</summary>
    public byte[]? data => GetData();

    /// <summary>The received bytes as text, in the charset that the response named (UTF-8 otherwise).</summary>
    public string? text => GetText();

    /// <summary>True once the request that feeds the handler has ended.</summary>
    public bool isDone { get; private set; }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        received = null;
        OnDispose();
        GC.SuppressFinalize(this);
    }

    protected virtual byte[]? GetData() => received;

    protected virtual string? GetText()
    {
        byte[]? bytes = GetData();
        return bytes == null ? null : EncodingOf(receivedContentType).GetString(bytes);
    }

    /// <summary>Called once on the main thread with the whole body, before the handler counts as done.</summary>
    protected virtual void ReceiveContent(byte[] content, string? contentType)
    {
    }

    protected virtual void OnDispose()
    {
    }

    internal void Complete(byte[]? content, string? contentType)
    {
        if (disposed || isDone)
            return;
        if (content != null && content.Length > 0)
        {
            received = content;
            receivedContentType = contentType;
            ReceiveContent(content, contentType);
        }

        isDone = true;
    }

    private static Encoding EncodingOf(string? contentType)
    {
        if (contentType != null && System.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var media) && !string.IsNullOrEmpty(media.CharSet))
        {
            try
            {
                return Encoding.GetEncoding(media.CharSet.Trim('"'));
            }
            catch (ArgumentException)
            {
                // A charset this runtime does not know: the bytes are still text, most likely UTF-8.
            }
        }

        return Encoding.UTF8;
    }
}
