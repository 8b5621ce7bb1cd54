using UIButtonT = global::UIButton;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIButton": whether the button takes input.</summary>
[ScriptClass(typeof(UIButtonT))]
public static partial class UIButtonProxy
{
    [ScriptInstance] private static bool GetIsEnabled(UIButtonT? button) => button!.isEnabled;

    [ScriptInstance] private static void SetIsEnabled(UIButtonT? button, bool enabled) => button!.isEnabled = enabled;
}
