using NimboEngine;

namespace Lua4Nimbo.NimboClass.EditorSupport;

/// <summary>Script class "SceneColorFade": the scene-wide colour fade of the registered materials and the terrain.</summary>
[ScriptClass(typeof(global::EditorSupport.SceneColorFade), "SceneColorFade")]
public static partial class SceneColorFadeProxy
{
    /// <summary>
    /// Switches the scene fade on: every material that the scenes' colour-fade components registered takes its fade
    /// shader, and the terrain's colour "_TerrainFadeColor" becomes the fade colour (white at start). The registered
    /// materials get the colour itself ("_FadeColor") from the next <c>SetFadeColor</c>; materials of scenes loaded
    /// later take both as they wake. Nothing happens when it is on already.
    /// </summary>
    [ScriptStatic] private static void EnableFade() => global::EditorSupport.SceneColorFade.EnableFade();

    /// <summary>
    /// The fade colour (r, g, b, a from 0 to 1). While the fade is on it is set at once on every registered material
    /// and on the terrain; while off it is kept for the next <c>EnableFade</c>.
    /// </summary>
    [ScriptStatic] private static void SetFadeColor(Color color) => global::EditorSupport.SceneColorFade.SetFadeColor(color);

    /// <summary>
    /// Switches the scene fade off: the registered materials get their own shaders and render queues back and the
    /// terrain colour goes back to white. Nothing happens when it is off.
    /// </summary>
    [ScriptStatic] private static void DisableFade() => global::EditorSupport.SceneColorFade.DisableFade();
}
