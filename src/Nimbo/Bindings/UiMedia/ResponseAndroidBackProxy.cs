using ResponseAndroidBackT = global::ResponseAndroidBack;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "ResponseAndroidBack": the back key's targets, its blocking flags and the back action.</summary>
[ScriptClass(typeof(ResponseAndroidBackT))]
public static partial class ResponseAndroidBackProxy
{
    [ScriptStatic] private static bool HasUnclosedUI() => ResponseAndroidBackT.HasUnclosedUI();

    [ScriptStatic] private static void AddNAFlag(string flag) => ResponseAndroidBackT.AddNAFlag(flag);

    [ScriptStatic] private static bool HasNAFlag(string flag) => ResponseAndroidBackT.HasNAFlag(flag);

    [ScriptStatic] private static void RemoveNAFlag(string flag) => ResponseAndroidBackT.RemoveNAFlag(flag);

    [ScriptStatic] private static void OnEsc() => ResponseAndroidBackT.OnEsc();

    [ScriptInstance] private static bool GetMoveAway(ResponseAndroidBackT? target) => Live(target).MoveAway;

    [ScriptInstance] private static void SetMoveAway(ResponseAndroidBackT? target, bool excluded) => Live(target).MoveAway = excluded;

    /// <summary>A target must be given, though nothing of it is used.</summary>
    [ScriptInstance] private static void ShowBtns(ResponseAndroidBackT? target) => Live(target).ShowBtns();

    [ScriptInstance] private static void ShowNAFlags(ResponseAndroidBackT? target) => Live(target).ShowNAFlags();
}
