using NimboEngine.Networking;

namespace Lua4Nimbo.NimboClass.NimboEngine.Networking;

/// <summary>Script class "NimboEngine.Networking.DownloadHandlerBuffer", so that a buffer handler can be pushed.</summary>
[ScriptClass(typeof(DownloadHandlerBuffer))]
public static partial class DownloadHandlerBufferProxy
{
}
