using UIProgressBarT = global::UIProgressBar;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIProgressBar": its value from 0 to 1, stepped when it has steps.</summary>
[ScriptClass(typeof(UIProgressBarT))]
public static partial class UIProgressBarProxy
{
    /// <summary>0 to 1, snapped to the nearest step when the bar has more than one step.</summary>
    [ScriptInstance] private static float GetValue(UIProgressBarT? bar) => Live(bar).value;

    /// <summary>
    /// Clamped to 0 to 1; a change of the shown value runs the change callbacks once the bar has started. The bar draws
    /// nothing of its own: without a foreground widget (the `mFG` field of a scene or prefab file) no value shows, but
    /// for a thumb moving along the background.
    /// </summary>
    [ScriptInstance] private static void SetValue(UIProgressBarT? bar, float value) => Live(bar).value = value;
}
