using ResponseAndroidBackT = global::ResponseAndroidBack;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "ResponseAndroidBack": the back key's targets, its blocking flags and the back action.</summary>
[ScriptClass(typeof(ResponseAndroidBackT))]
public static partial class ResponseAndroidBackProxy
{
    /// <summary>
    /// True while any back-key target is enabled; a target joins at the end of the frame it is enabled in.
    /// </summary>
    [ScriptStatic] private static bool HasUnclosedUI() => ResponseAndroidBackT.HasUnclosedUI();

    /// <summary>
    /// Raises a blocking flag: while any flag is raised, `OnEsc` does nothing. A flag added twice must be removed
    /// twice.
    /// </summary>
    [ScriptStatic] private static void AddNAFlag(string flag) => ResponseAndroidBackT.AddNAFlag(flag);

    /// <summary>Whether that flag is raised.</summary>
    [ScriptStatic] private static bool HasNAFlag(string flag) => ResponseAndroidBackT.HasNAFlag(flag);

    /// <summary>Lowers the flag once; a flag not raised changes nothing.</summary>
    [ScriptStatic] private static void RemoveNAFlag(string flag) => ResponseAndroidBackT.RemoveNAFlag(flag);

    /// <summary>
    /// Presses the frontmost target (highest raycast depth): its event listener's click, or lacking one its press.
    /// Nothing happens while a flag is raised, or when that target has no enabled box collider or no event listener or
    /// is marked move-away; the next target is not tried.
    /// </summary>
    [ScriptStatic] private static void OnEsc() => ResponseAndroidBackT.OnEsc();

    /// <summary>Whether `OnEsc` ignores this target; false by default.</summary>
    [ScriptInstance] private static bool GetMoveAway(ResponseAndroidBackT? target) => Live(target).MoveAway;

    /// <summary>With true, `OnEsc` does nothing while this target is the frontmost one.</summary>
    [ScriptInstance] private static void SetMoveAway(ResponseAndroidBackT? target, bool excluded) => Live(target).MoveAway = excluded;

    /// <summary>A target must be given, though nothing of it is used.</summary>
    [ScriptInstance] private static void ShowBtns(ResponseAndroidBackT? target) => Live(target).ShowBtns();

    /// <summary>
    /// Logs the raised flags as one error line, "flags:|a|b". A target must be given, though nothing of it is used.
    /// </summary>
    [ScriptInstance] private static void ShowNAFlags(ResponseAndroidBackT? target) => Live(target).ShowNAFlags();
}
