using System;

namespace NimboEngine.Networking;

/// <summary>The body that a web request sends, with its content type.</summary>
public abstract class UploadHandler : IDisposable
{
    private bool disposed;

    public byte[]? data => disposed ? null : GetData();

    /// <summary>Sent as the Content-Type header unless the request sets that header itself.</summary>
    public string? contentType { get; set; }

    /// <summary>0 until the body has gone out, then 1.</summary>
    public float progress { get; internal set; }

    public void Dispose()
    {
        disposed = true;
        GC.SuppressFinalize(this);
    }

    protected abstract byte[]? GetData();
}
