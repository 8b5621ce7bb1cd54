using System;
using System.IO;
using System.Linq;
using System.Text;
using Nimbo.Tests.Device;
using Nimbo.Tests.Support;
using NimboEngine;
using SystemExt;

namespace Nimbo.Tests.Launcher;

/// <summary>
/// The platform fixture plus what a launch of the start scene needs: the loader's static state as at process
/// start, an application version, installed bundles, and a way to lay out an update folder.
/// </summary>
public sealed class LauncherFixture : IDisposable
{
    public const string Version = "1.4.0";

    public LauncherFixture()
    {
        Platform = new PlatformFixture();
        Application.SetVersion(Version);
        ResetLoader();
        Lua4Nimbo.HostWiring.Use(new Lua4Nimbo.HostWiring
        {
            Reload = new ReloadStandIn { Reload = () => Reloads++ },
            Application = new QuitCounter(() => Quits++),
        });
        Write(Install("localize.packbundle"), "installed localize");
        Write(Install("operator.packbundle"), "installed operator");
    }

    public PlatformFixture Platform { get; }

    public int Reloads { get; private set; }

    public int Quits { get; private set; }

    public string UpdateFolder => Platform.Data("Update");

    public string[] Errors => Platform.Errors;

    public string[] Lines => Platform.Log.Lines.Select(l => l.Text).ToArray();

    /// <summary>Where the installed bundles really are: the install's packaged assets.</summary>
    public string Install(string file) => Path.Combine(Platform.Root, "install", "assets", "Data", file);

    public string Update(string file) => Path.Combine(UpdateFolder, file);

    public static string InstalledPath(string file) => Application.dataPath + "!assets/Data/" + file;

    public static string UpdatedPath(string file) => Application.persistentDataPath + "/Update/" + file;

    public static void Write(string path, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content, new UTF8Encoding(false));
    }

    /// <summary>An update folder with both bundles and a version file listing <paramref name="listed"/>.</summary>
    public void LayOutUpdate(params string[] listed) => LayOutUpdate(listed, static digest => digest);

    /// <summary>As above, with each listed digest passed through <paramref name="spoil"/> first.</summary>
    public void LayOutUpdate(string[] listed, Func<string, string> spoil)
    {
        Write(Update("localize.packbundle"), "updated localize");
        Write(Update("operator.packbundle"), "updated operator");
        var infos = new StringBuilder();
        foreach (string bundle in listed)
        {
            if (infos.Length > 0)
                infos.Append(',');
            infos.Append('"').Append(bundle).Append("\": {\"md5\": \"")
                .Append(spoil(MD5Helper.ComputeFileHash(Update(bundle)))).Append("\"}");
        }
        Write(Update("version"), "{\"bundleInfos\": {" + infos + "}}");
    }

    /// <summary>One launch of the start scene's loader, as the engine creates it.</summary>
    public ScriptBundleLoader Launch() => new GameObject("loader").AddComponent<ScriptBundleLoader>();

    /// <summary>Ends the process as far as the loader can tell: preferences written and read back, statics fresh.</summary>
    public void Restart()
    {
        PlayerPrefs.Save();
        Application.SetPersistentDataPath(Platform.DataPath);
        ResetLoader();
    }

    public static void ResetLoader()
    {
        ScriptBundleLoader.UpdatingKey = "updating";
        ScriptBundleLoader.UpdatingErrorKey = "error_in_updating";
        ScriptBundleLoader.IsReady = false;
        ScriptBundleLoader.IgnoreSdk = false;
        ScriptBundleLoader.LocalizePaths = Array.Empty<string>();
        ScriptBundleLoader.NeedTryLocalizePaths = false;
        ScriptBundleLoader.Localize = null;
        ScriptBundleLoader.BundleInstallPath = string.Empty;
        ScriptBundleLoader.BundleUpdatePath = string.Empty;
        ScriptBundleLoader.AssetDownLoadPath = string.Empty;
        ScriptBundleLoader.SubPackPath = string.Empty;
    }

    public void Dispose()
    {
        ResetLoader();
        Lua4Nimbo.HostWiring.Reset();
        Application.SetVersion(null);
        Platform.Dispose();
    }

    /// <summary>The application's quit as the loader and the expansion-file check see it, counted instead of done.</summary>
    private sealed class QuitCounter : Lua4Nimbo.IApplicationQuit
    {
        private readonly Action quit;

        public QuitCounter(Action quit) => this.quit = quit;

        // The rest is the live application's, as the wiring of a start scene would hand it.
        private static Lua4Nimbo.IApplicationQuit? Live =>
            NimboEngine.Object.IsAlive(RuVev.MyApplication.Instance) ? RuVev.MyApplication.Instance : null;

        public bool InQuit => Live?.InQuit ?? false;

        public void Quit() => quit();

        public void AddQuitHandler(Action handler, int order) =>
            (Live ?? throw new InvalidOperationException("状态无效！MyApplication")).AddQuitHandler(handler, order);

        public void RemoveQuitHandler(Action handler) => Live?.RemoveQuitHandler(handler);
    }
}
