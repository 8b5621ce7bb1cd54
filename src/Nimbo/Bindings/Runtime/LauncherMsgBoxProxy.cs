using System;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "LauncherMsgBox": the start scene's one- and two-button box, for the scripts that must ask the
/// user something while the start-up still owns the screen.
/// </summary>
[ScriptClass(typeof(LauncherMsgBox), "LauncherMsgBox")]
public static partial class LauncherMsgBoxProxy
{
    [ScriptStatic] private static void ShowBox(string msg, string button, Action click) => LauncherMsgBox.ShowBox(msg, button, click);

    [ScriptStatic]
    private static void ShowBox2(string msg, string yes, string no, Action<bool> click) => LauncherMsgBox.ShowBox2(msg, yes, no, click);
}
