namespace NimboEngine.Networking;

/// <summary>Keeps the whole body in memory, as bytes and as text.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
}
