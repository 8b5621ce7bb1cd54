using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UITexture": the texture a texture widget shows.</summary>
[ScriptClass(typeof(UITexture))]
public static partial class UITextureProxy
{
    /// <summary>
    /// The widget's own texture, else its material's main texture; nil when there is neither or it was destroyed.
    /// </summary>
    [ScriptInstance] private static Texture? GetMainTexture(UITexture? widget) => Live(widget).mainTexture;

    /// <summary>
    /// The widget draws the whole texture (or the part its scene data names) stretched over its rectangle, at its
    /// present size. Nil falls back to the material's texture, or draws nothing.
    /// </summary>
    [ScriptInstance] private static void SetMainTexture(UITexture? widget, Texture? texture) => Live(widget).mainTexture = LiveOrNull(texture);

    /// <summary>
    /// Rounds the position, sets the scale to 1 (keeping its sign) and sizes the widget to the pixels of the texture
    /// part it shows, rounded up to even numbers. A tiled widget, or a bordered one that is neither simple nor filled,
    /// keeps its size.
    /// </summary>
    [ScriptInstance] private static void MakePixelPerfect(UITexture? widget) => Live(widget).MakePixelPerfect();
}

/// <summary>Script class "UIDrawCall": how draw calls empty their meshes, and the release of the unused ones.</summary>
[ScriptClass(typeof(UIDrawCall))]
public static partial class UIDrawCallProxy
{
    /// <summary>
    /// Whether a draw call whose vertex count changes makes a new mesh rather than emptying the old one; off at start,
    /// one setting for every draw call.
    /// </summary>
    [ScriptStatic] private static bool GetDestroyMeshMode() => UIDrawCall.DestroyMeshMode;

    /// <summary>Takes effect at the next change of any draw call's geometry.</summary>
    [ScriptStatic] private static void SetDestroyMeshMode(bool value) => UIDrawCall.DestroyMeshMode = value;

    /// <summary>
    /// Destroys now the pooled draw calls no panel uses (they are otherwise kept for reuse); those in use stay.
    /// </summary>
    [ScriptStatic] private static void ReleaseInactive() => UIDrawCall.ReleaseInactive();
}
