using System;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "LauncherMsgBox": the start scene's one- and two-button box, for the scripts that must ask the
/// user something while the start-up still owns the screen.
/// </summary>
[ScriptClass(typeof(LauncherMsgBox), "LauncherMsgBox")]
public static partial class LauncherMsgBoxProxy
{
    /// <summary>
    /// Shows the start scene's box with the message and one button; <c>click</c> runs when the button is pressed, and
    /// the box then hides. Each showing replaces the handlers of the one before; a scene without the box fails with
    /// "there is no launcher message box in the scene".
    /// </summary>
    [ScriptStatic] private static void ShowBox(string msg, string button, Action click) => LauncherMsgBox.ShowBox(msg, button, click);

    /// <summary>
    /// As <c>ShowBox</c> with two buttons; <c>click</c> hears true for the <c>yes</c> button, false for the <c>no</c>
    /// one.
    /// </summary>
    [ScriptStatic]
    private static void ShowBox2(string msg, string yes, string no, Action<bool> click) => LauncherMsgBox.ShowBox2(msg, yes, no, click);
}
