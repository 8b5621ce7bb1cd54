using System;
using NimboEngine;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Launcher;

/// <summary>The launcher message box from the content's prefab, live in a fresh engine.</summary>
internal static class MsgBoxWorld
{
    public static void Open()
    {
        Resources.Folder = Nimbo.Tests.StandIns.Tessel.UiPrefabTests.ContentResources();
        UILabel.fallbackFont = new FixedMetricsFont("Fixed", 16);
    }

    public static void Close()
    {
        Resources.Folder = null!;
        UILabel.fallbackFont = null!;
        LauncherMsgBox.instance = null;
    }

    public static LauncherMsgBox Create()
    {
        var template = Resources.Load<GameObject>("LauncherMsgBox")
            ?? throw new InvalidOperationException("the LauncherMsgBox prefab did not load");
        GameObject live = Object.Instantiate(template);
        Engine.Step(0.02f);
        return live.GetComponent<LauncherMsgBox>() ?? throw new InvalidOperationException("the prefab has no LauncherMsgBox");
    }

    /// <summary>Presses a button as the UI camera does: its object hears OnClick.</summary>
    public static void Click(GameObject button) => button.SendMessage("OnClick");
}
