using System;
using System.Collections.Generic;
using System.IO;
using Misc;
using Nimbo.TestSupport;
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using NimboEngine.SceneManagement;
using RuVev;
using RuVev.Lua;

namespace Nimbo.Tests.Shell;

/// <summary>Records the destruction of its object under the object's name.</summary>
public sealed class DestroyProbe : OstraBehaviour
{
    public static readonly List<string> Destroyed = new();

    protected override void OnDestroy() => Destroyed.Add(gameObject.name);
}

/// <summary>Raises a script error through the error-reload entry when it starts, while <see cref="Error"/> is set.</summary>
public sealed class FailingStart : OstraBehaviour
{
    public static string? Error;

    protected override void Start()
    {
        if (Error != null)
            ReloadProxy.ShowErrorReload(Error);
    }
}

/// <summary>
/// A fresh world with the shell's statics cleared, a temporary persistent folder, the repository's UI resources,
/// and a scene folder of its own: "Launcher" holds the application object (application singleton, reload proxy,
/// persistent at the service group) and a marker object; "Dummy" is empty.
/// </summary>
public abstract class ReloadFixture : IDisposable
{
    protected const float Dt = 0.02f;

    /// <summary>The text of the test's "Launcher".</summary>
    protected const string LauncherJson = """
        {
          "version": 1,
          "objects": [
            { "name": "Composition", "components": [ { "type": "Nimbo.Tests.Support.SceneWiring" } ] },
            {
              "name": "App",
              "components": [
                { "type": "RuVev.MyApplication" },
                { "type": "RuVev.ReloadProxy" },
                { "type": "RuVev.DontDestroyOnLoad", "fields": { "Group": "Service" } }
              ]
            },
            { "name": "Marker" }
          ]
        }
        """;

    protected ReloadFixture()
    {
        Engine.Reset();
        ClearStatics();
        Folder = new TempFolder();
        Application.SetPersistentDataPath(Folder.Path);
        Folder.Write("scenes/Launcher.json", System.Text.Encoding.UTF8.GetBytes(LauncherJson));
        Folder.Write("scenes/Dummy.json", System.Text.Encoding.UTF8.GetBytes("{ \"version\": 1, \"objects\": [] }"));
        SceneManager.SceneFolder = Folder["scenes"];
        Resources.Folder = UiPrefabTests.ContentResources();
        UILabel.fallbackFont = new FixedMetricsFont("Fixed", 16);
        FaultlineAgent.FolderOverride = Folder["crashes"];
        Log = new LogCapture();
    }

    protected TempFolder Folder { get; }

    protected LogCapture Log { get; }

    protected static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(Dt);
    }

    /// <summary>Loads the test's "Launcher" and lets its components wake and start.</summary>
    protected static void LoadLauncher()
    {
        SceneManager.LoadScene("Launcher");
        Step();
    }

    protected List<string> Lines(LogType type)
    {
        var lines = new List<string>();
        foreach (var (t, text) in Log.Lines)
        {
            if (t == type)
                lines.Add(text);
        }

        return lines;
    }

    protected List<string> Messages() => Lines(LogType.Log);

    protected List<string> Errors() => Lines(LogType.Error);

    public virtual void Dispose()
    {
        Log.Dispose();
        Engine.Reset();
        ClearStatics();
        FaultlineAgent.ResetForTests();
        UILabel.fallbackFont = null!;
        Resources.Folder = null!;
        SceneManager.SceneFolder = null!;
        Application.SetPersistentDataPath(null);
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void ClearStatics()
    {
        LogInterface.ForwardToEngineLog();
        DontDestroyOnLoad.List.Clear();
        DestroyProbe.Destroyed.Clear();
        FailingStart.Error = null;
        ApplicationStatus.IsRunning = false;
        ApplicationStatus.IsReloading = false;
        CallDepth.DepthCount = 0;
        AsyncRequestTracer.LockCount = 0;
        AsyncRequestTracer.AsyncOperations.Clear();
        MyApplication.EscEvent = null;
        MyApplication.PauseEvent = null;
        RuVev.Reload.ClearEvents();
        RuVev.Reload.DescText = RuVev.Reload.ReloadingText = RuVev.Reload.BtnText = null;
        // The keys an error marks a failed update under.
        Nimbo.Tests.Launcher.LauncherFixture.ResetLoader();
    }
}
