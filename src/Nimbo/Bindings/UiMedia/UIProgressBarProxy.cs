using UIProgressBarT = global::UIProgressBar;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIProgressBar": its value from 0 to 1, stepped when it has steps.</summary>
[ScriptClass(typeof(UIProgressBarT))]
public static partial class UIProgressBarProxy
{
    [ScriptInstance] private static float GetValue(UIProgressBarT? bar) => Live(bar).value;

    [ScriptInstance] private static void SetValue(UIProgressBarT? bar, float value) => Live(bar).value = value;
}
