using UIButtonT = global::UIButton;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIButton": whether the button takes input.</summary>
[ScriptClass(typeof(UIButtonT))]
public static partial class UIButtonProxy
{
    /// <summary>True while the button component is enabled and its collider, when it has one, is too.</summary>
    [ScriptInstance] private static bool GetIsEnabled(UIButtonT? button) => Live(button).isEnabled;

    /// <summary>
    /// Switches the collider (the component itself when there is none) and shows the normal or the disabled colour.
    /// </summary>
    [ScriptInstance] private static void SetIsEnabled(UIButtonT? button, bool enabled) => Live(button).isEnabled = enabled;
}
