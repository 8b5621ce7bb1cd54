using NimboEngine;

namespace Lua4Nimbo.NimboClass.EditorSupport;

/// <summary>Script class "SceneColorFade": the scene-wide colour fade of the registered materials and the terrain.</summary>
[ScriptClass(typeof(global::EditorSupport.SceneColorFade), "SceneColorFade")]
public static partial class SceneColorFadeProxy
{
    [ScriptStatic] private static void EnableFade() => global::EditorSupport.SceneColorFade.EnableFade();

    [ScriptStatic] private static void SetFadeColor(Color color) => global::EditorSupport.SceneColorFade.SetFadeColor(color);

    [ScriptStatic] private static void DisableFade() => global::EditorSupport.SceneColorFade.DisableFade();
}
