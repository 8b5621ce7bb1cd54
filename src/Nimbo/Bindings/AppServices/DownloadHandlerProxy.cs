/*
 * Gives scripts a download's body as bytes or as text, beside a done flag; either form of the body
 * may come back null.
 */
using NimboEngine.Networking;

namespace Lua4Nimbo.NimboClass.NimboEngine.Networking;

/// <summary>Script class "NimboEngine.Networking.DownloadHandler".</summary>
[ScriptClass(typeof(DownloadHandler))]
public static partial class DownloadHandlerProxy
{
    [ScriptInstance] private static byte[]? GetData(DownloadHandler handler) => handler.data;

    [ScriptInstance] private static string? GetText(DownloadHandler handler) => handler.text;

    [ScriptInstance] private static bool GetIsDone(DownloadHandler handler) => handler.isDone;
}
