using UIToggleT = global::UIToggle;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIToggle": a check box or radio button, its state and its group.</summary>
[ScriptClass(typeof(UIToggleT))]
public static partial class UIToggleProxy
{
    /// <summary>0 (the default) for a plain check box; toggles sharing another number are radio options.</summary>
    [ScriptInstance] private static int GetGroup(UIToggleT? toggle) => Live(toggle).group;

    /// <summary>Counts from the next change; the states already set stay.</summary>
    [ScriptInstance] private static void SetGroup(UIToggleT? toggle, int group) => Live(toggle).group = group;

    /// <summary>Before the toggle starts, the state it will start with.</summary>
    [ScriptInstance] private static bool GetValue(UIToggleT? toggle) => Live(toggle).value;

    /// <summary>With the group guard: the one toggle on in a group stays on unless the group may have none.</summary>
    [ScriptInstance] private static void SetValue(UIToggleT? toggle, bool on) => Live(toggle).value = on;

    /// <summary>
    /// Without the group guard of `SetValue`, so it can turn a group's only option off. With `notify` false this
    /// toggle's change callbacks do not run; the other options that go off run theirs.
    /// </summary>
    [ScriptInstance] private static void Set(UIToggleT? toggle, bool on, bool notify) => Live(toggle).Set(on, notify);

    /// <summary>
    /// Whether the option of a group that is on may be turned off, leaving the group with none; false by default.
    /// </summary>
    [ScriptInstance] private static bool GetOptionCanBeNone(UIToggleT? toggle) => Live(toggle).optionCanBeNone;

    /// <summary>Counts for the next click or `SetValue`.</summary>
    [ScriptInstance] private static void SetOptionCanBeNone(UIToggleT? toggle, bool flag) => Live(toggle).optionCanBeNone = flag;
}
