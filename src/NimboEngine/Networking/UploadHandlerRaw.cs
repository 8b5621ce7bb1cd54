using System;

namespace NimboEngine.Networking;

/// <summary>Sends the given bytes as they are. They are copied, so the caller may reuse its array.</summary>
public sealed class UploadHandlerRaw : UploadHandler
{
    private readonly byte[] bytes;

    public UploadHandlerRaw(byte[]? data) => bytes = data == null ? Array.Empty<byte>() : (byte[])data.Clone();

    protected override byte[]? GetData() => bytes;
}
