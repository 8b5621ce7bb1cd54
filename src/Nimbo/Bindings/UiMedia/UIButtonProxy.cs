using UIButtonT = global::UIButton;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIButton": whether the button takes input.</summary>
[ScriptClass(typeof(UIButtonT))]
public static partial class UIButtonProxy
{
    [ScriptInstance] private static bool GetIsEnabled(UIButtonT? button) => Live(button).isEnabled;

    [ScriptInstance] private static void SetIsEnabled(UIButtonT? button, bool enabled) => Live(button).isEnabled = enabled;
}
