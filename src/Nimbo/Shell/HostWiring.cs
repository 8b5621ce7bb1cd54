using System;
using System.Collections.Generic;
using Misc;
using NimboEngine;
using RuVev;
using RuVev.Lua;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

namespace Lua4Nimbo;

/// <summary>
/// What the start-up chain, the platform bridge, the state importer and the environment call of the rest of the
/// host, in one table. The start scene's composition point builds it once (<see cref="Compose"/>) and checks that
/// the scene holds every application-wide component; tests swap single entries and put everything back with
/// <see cref="Reset"/>. Each entry calls the real component: a component that is missing is an error at start-up
/// and an error where it is called, never a quiet stand-in.
/// </summary>
public sealed class HostWiring
{
    /// <summary>The start scene, loaded at launch and again by every reload.</summary>
    public const string StartScene = "Launcher";

    private static HostWiring? current;

    /// <summary>The table in use; the standard one until the composition point or a test builds another.</summary>
    public static HostWiring Current => current ??= Standard();

    // ---- the bundle loader, for the first-cause runner ----

    /// <summary>The bundle loader's ready flag.</summary>
    public Func<bool> BundlesReady = static () => ScriptBundleLoader.IsReady;

    /// <summary>The bundle paths to hand the first script, in order.</summary>
    public Func<IReadOnlyList<string>> LocalizePaths = static () => ScriptBundleLoader.LocalizePaths;

    /// <summary>Whether the first script should try the paths (the loader's retry flag).</summary>
    public Func<bool> NeedTryLocalizePaths = static () => ScriptBundleLoader.NeedTryLocalizePaths;

    /// <summary>Hands over the loader's 8-byte block and forgets it there: the block is used once.</summary>
    public Func<byte[]?> TakeLocalize = static () =>
    {
        byte[]? block = ScriptBundleLoader.Localize;
        ScriptBundleLoader.Localize = null;
        return block;
    };

    /// <summary>Deletes the downloaded update with the reason given.</summary>
    public Action<string> DeleteBundleUpdate = ScriptBundleLoader.DeleteBundleUpdate;

    /// <summary>Whether the expansion file is in order.</summary>
    public Func<bool> ValidateExpansionFile = AndroidOBBHelper.Validate;

    /// <summary>Whether the local settings ask to leave the maker's SDK out.</summary>
    public Func<bool> IgnoreSdk = static () => ScriptBundleLoader.IgnoreSdk;

    // ---- the application shell ----

    /// <summary>Starts an in-process reload (a frame later); "状态无效！" without the reload proxy.</summary>
    public Action StartReload = ReloadProxy.StartReload;

    /// <summary>
    /// The error-reload entry for script errors of host-made calls and panics: the error screen and the crash
    /// report. It never throws into the failed call: an entry that cannot serve is logged.
    /// </summary>
    public Action<string> ShowErrorReload = static text =>
    {
        try
        {
            ReloadProxy.ShowErrorReload(text);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    };

    /// <summary>Asks the application to quit.</summary>
    public Action Quit = Application.Quit;

    /// <summary>Adds a handler that runs when the application quits, lowest order first.</summary>
    public Action<Action, int> AddQuitHandler = static (handler, order) =>
    {
        MyApplication? app = MyApplication.Instance;
        if (!Object.IsAlive(app))
            throw new InvalidOperationException("状态无效！" + nameof(MyApplication));
        app!.QuitEvent.Add(handler, order);
    };

    /// <summary>Whether quitting has begun; releases that fail then are expected.</summary>
    public Func<bool> InQuit = static () => MyApplication.Instance is { } app && Object.IsAlive(app) && app.InQuit;

    /// <summary>Adds a handler to the reload screen's pre-reload event.</summary>
    public Action<Action> AddPreReloadHandler = static handler => RuVev.Reload.PreReloadEvent += handler;

    // ---- the script environment ----

    /// <summary>The main script state.</summary>
    public Func<LuaState?> MainState = static () => LuaEnv.MainState;

    /// <summary>The table that calls the real components.</summary>
    public static HostWiring Standard() => new();

    /// <summary>
    /// Puts the standard table back, or the one <paramref name="change"/> makes of it: the one reset of every test
    /// that swaps an entry.
    /// </summary>
    public static HostWiring Reset(Action<HostWiring>? change = null)
    {
        var table = Standard();
        change?.Invoke(table);
        current = table;
        return table;
    }

    /// <summary>Builds the table at the start scene's composition point, once per process.</summary>
    internal static void Compose() => current ??= Standard();

    /// <summary>The application-wide components every start scene must hold, by name, with their liveness.</summary>
    internal static IEnumerable<(string Name, bool Present)> RequiredComponents()
    {
        yield return (nameof(LuaImporter), Object.IsAlive(LuaImporter.Instance));
        yield return (nameof(LuaEnv), Object.IsAlive(LuaEnv.Instance));
        yield return (nameof(LogInterface), Object.IsAlive(LogInterface.instance));
        yield return (nameof(MyApplication), Object.IsAlive(MyApplication.Instance));
        yield return (nameof(ReloadProxy), Object.IsAlive(ReloadProxy.Instance));
        yield return (nameof(Routine), Object.IsAlive(Routine.Instance));
        yield return (nameof(LuaClassCreator), Object.IsAlive(LuaClassCreator.Instance));
        yield return (nameof(ScriptBundleLoader), Object.FindObjectsOfType<ScriptBundleLoader>().Length > 0);
        yield return (nameof(TheFirstCauseLua), Object.FindObjectsOfType<TheFirstCauseLua>().Length > 0);
    }
}

/// <summary>
/// The composition point of the start scene: the first component of its first object. It builds the wiring when
/// it wakes, before any other component of the scene, and once every component has woken it checks that none of
/// the application-wide ones is missing. A start scene without one cannot run the game: that is reported as an
/// error and the run ends with a failure status, so it is seen at once instead of as a silent fault later.
/// </summary>
public sealed class HostComposition : OstraBehaviour
{
    /// <summary>The exit status of a run whose start scene lacks an application-wide component.</summary>
    public const int IncompleteSceneExitStatus = 4;

    protected override void Awake() => HostWiring.Compose();

    protected override void Start()
    {
        var missing = new List<string>();
        foreach (var (name, present) in HostWiring.RequiredComponents())
        {
            if (!present)
                missing.Add(name);
        }
        if (missing.Count == 0)
            return;
        StartupFailure.Stop(IncompleteSceneExitStatus,
            "the start scene \"" + HostWiring.StartScene + "\" lacks " + string.Join(", ", missing));
    }
}
