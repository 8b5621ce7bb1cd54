using System;
using System.IO;
using System.Linq;
using Lua4Nimbo;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using NimboEngine;
using RuVev.Lua;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Device;

/// <summary>
/// A fresh engine, a temporary install folder (with packaged assets) and persistent data folder, and the desktop
/// Android runtime as it starts; everything is put back afterwards.
/// </summary>
public sealed class PlatformFixture : IDisposable
{
    public const string ObbInfo = "{\"use_obb\": false}";

    private readonly TempFolder root = new();

    // What the bundle loader and the script environment publish, which tests set as those would.
    private readonly bool ignoreSdk = ScriptBundleLoader.IgnoreSdk;
    private readonly LuaState? mainState = LuaEnv.MainState;

    public PlatformFixture()
    {
        Application.BindMainThread();
        Engine.Reset();
        Debug.ConsoleOutput = false;
        Application.InstallPath = root["install"];
        Directory.CreateDirectory(root["data"]);
        Application.SetPersistentDataPath(root["data"]);
        root.Write("install/assets/obb_info", System.Text.Encoding.UTF8.GetBytes(ObbInfo));
        root.Write("outside.txt", System.Text.Encoding.UTF8.GetBytes("secret"));
        JavaRuntime.Reset();
        Activity.PicturesFolder = root["pictures"];
        // The device's set-up joins the reload screen's event and hands the main state on: both as wired.
        Lua4Nimbo.HostWiring.Use(new Lua4Nimbo.HostWiring { Reload = new ReloadStandIn(), Environment = new StaticMainState() });
        Log = new LogCapture();
    }

    public LogCapture Log { get; }

    /// <summary>The error lines logged so far.</summary>
    public string[] Errors => Log.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToArray();

    public DesktopActivity Activity => JavaRuntime.CurrentActivity!;

    public string DataPath => root["data"];

    public string Root => root.Path;

    public string Data(string relative) => Path.Combine(root["data"], relative);

    public PlatformInfo CreatePlatformInfo() => new GameObject("platform").AddComponent<PlatformInfo>();

    public void Frame() => Engine.Step(1f / 60f);

    public void Dispose()
    {
        Log.Dispose();
        if (Object.IsAlive(PlatformInfo.Instance))
            Object.DestroyImmediate(PlatformInfo.Instance!.gameObject);
        Engine.Reset();
        PlatformInfo.Instance = null;
        Lua4Nimbo.HostWiring.Reset();
        ScriptBundleLoader.IgnoreSdk = ignoreSdk;
        LuaEnv.MainState = mainState;
        JavaRuntime.Reset();
        Application.SetPersistentDataPath(null);
        Application.InstallPath = null!;
        Debug.ConsoleOutput = true;
        root.Dispose();
    }

    /// <summary>A main script state that exists only as a pointer value.</summary>
    public sealed class FakeState : LuaState
    {
        public FakeState(long pointer) => L = new IntPtr(pointer);

        public override void Close() => L = IntPtr.Zero;
    }
}
