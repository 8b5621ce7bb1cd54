using UIToggleT = global::UIToggle;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIToggle": a check box or radio button, its state and its group.</summary>
[ScriptClass(typeof(UIToggleT))]
public static partial class UIToggleProxy
{
    [ScriptInstance] private static int GetGroup(UIToggleT? toggle) => Live(toggle).group;

    [ScriptInstance] private static void SetGroup(UIToggleT? toggle, int group) => Live(toggle).group = group;

    [ScriptInstance] private static bool GetValue(UIToggleT? toggle) => Live(toggle).value;

    /// <summary>With the group guard: the one toggle on in a group stays on unless the group may have none.</summary>
    [ScriptInstance] private static void SetValue(UIToggleT? toggle, bool on) => Live(toggle).value = on;

    [ScriptInstance] private static void Set(UIToggleT? toggle, bool on, bool notify) => Live(toggle).Set(on, notify);

    [ScriptInstance] private static bool GetOptionCanBeNone(UIToggleT? toggle) => Live(toggle).optionCanBeNone;

    [ScriptInstance] private static void SetOptionCanBeNone(UIToggleT? toggle, bool flag) => Live(toggle).optionCanBeNone = flag;
}
