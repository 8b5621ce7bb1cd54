using System;
using System.IO;
using NimboEngine;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Launcher;

/// <summary>The launcher message box from the content's prefab, live in a fresh engine.</summary>
internal static class MsgBoxWorld
{
    public static void Open()
    {
        Resources.Folder = ContentResources();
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

    private static string ContentResources()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "content", "resources");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir, "Nimbo.slnx")))
                return candidate;
        }
        throw new DirectoryNotFoundException("the repository's content/resources folder was not found above the test output");
    }
}
