/*
 * Lets scripts read an asset's content as raw bytes or as text; both results may be null.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.TextAsset".</summary>
[ScriptClass(typeof(TextAsset))]
public static partial class TextAssetProxy
{
    /// <summary>
    /// Live runs first, so a nil asset fails the call before any content is read.
    /// </summary>
    [ScriptInstance] private static byte[]? GetBytes(TextAsset asset) => Live(asset).bytes;

    [ScriptInstance] private static string? GetText(TextAsset asset) => Live(asset).text;
}
