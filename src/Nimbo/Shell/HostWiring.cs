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
/// The host's wiring: the start scene's application-wide components, and the one way the rest of the host reaches
/// them across its folders. The start scene's composition point (<see cref="HostComposition"/>) builds it from the
/// components of its scene each time that scene loads, at launch and after every reload; a test builds one with a
/// stand-in for the reload entry or the application's quit where it needs one.
/// <para>
/// A component is handed out only while it is up: alive and, for an application-wide singleton, its class's
/// instance; before it wakes, once it is destroyed, or when it was refused as a second instance, the wiring has
/// none. A part the wiring was built without (a process with no start scene, such as a test) is its class's live
/// instance. A missing part is an error where it is needed and at start-up, never a quiet stand-in.
/// </para>
/// </summary>
public sealed class HostWiring
{
    /// <summary>The start scene, loaded at launch and again by every reload.</summary>
    public const string StartScene = "Launcher";

    private readonly LuaImporter? importer;
    private readonly LuaEnv? environment;
    private readonly LogInterface? log;
    private readonly IApplicationQuit? application;
    private readonly IReloadEntry? reload;
    private readonly Routine? dispatcher;
    private readonly LuaClassCreator? classCreator;
    private readonly ScriptBundleLoader? bundleLoader;
    private readonly TheFirstCauseLua? firstCause;

    internal HostWiring()
    {
    }

    /// <summary>The wiring in use: the start scene's once that has loaded, until then one built without parts.</summary>
    public static HostWiring Current { get; private set; } = new();

    /// <summary>Puts <paramref name="wiring"/> in use: the composition point's call, and a test's.</summary>
    internal static void Use(HostWiring wiring) => Current = wiring ?? throw new ArgumentNullException(nameof(wiring));

    /// <summary>Puts back the wiring of a process without a start scene.</summary>
    internal static void Reset() => Use(new HostWiring());

    /// <summary>Builds the wiring from the components of <paramref name="scene"/>, the first of each class.</summary>
    internal static HostWiring Of(NimboEngine.SceneManagement.Scene scene)
    {
        GameObject[] roots = scene.GetRootGameObjects();
        return new HostWiring
        {
            Importer = Find<LuaImporter>(roots),
            Environment = Find<LuaEnv>(roots),
            Log = Find<LogInterface>(roots),
            Application = Find<MyApplication>(roots),
            Reload = Find<ReloadProxy>(roots),
            Dispatcher = Find<Routine>(roots),
            ClassCreator = Find<LuaClassCreator>(roots),
            BundleLoader = Find<ScriptBundleLoader>(roots),
            FirstCause = Find<TheFirstCauseLua>(roots),
        };
    }

    // ---- the start scene's application-wide components ----

    /// <summary>The state importer.</summary>
    public LuaImporter? Importer
    {
        get => Up(importer, LuaImporter.Instance);
        internal init => importer = value;
    }

    /// <summary>The script environment.</summary>
    public LuaEnv? Environment
    {
        get => Up(environment, LuaEnv.Instance);
        internal init => environment = value;
    }

    /// <summary>The log service.</summary>
    public LogInterface? Log
    {
        get => Up(log, LogInterface.instance);
        internal init => log = value;
    }

    /// <summary>The application singleton, or a test's stand-in for its quit.</summary>
    public IApplicationQuit? Application
    {
        get => application is MyApplication or null ? Up(application as MyApplication, MyApplication.Instance) : application;
        internal init => application = value;
    }

    /// <summary>The reload proxy, or a test's stand-in for the reload entry.</summary>
    public IReloadEntry? Reload
    {
        get => reload is ReloadProxy or null ? Up(reload as ReloadProxy, ReloadProxy.Instance) : reload;
        internal init => reload = value;
    }

    /// <summary>The main-thread dispatcher; read from any thread.</summary>
    public Routine? Dispatcher
    {
        get => Up(dispatcher, Routine.Instance);
        internal init => dispatcher = value;
    }

    /// <summary>The class creator.</summary>
    public LuaClassCreator? ClassCreator
    {
        get => Up(classCreator, LuaClassCreator.Instance);
        internal init => classCreator = value;
    }

    /// <summary>The bundle loader of the start scene (its outcome is its class's, and outlives it).</summary>
    public ScriptBundleLoader? BundleLoader
    {
        get => Active(bundleLoader);
        internal init => bundleLoader = value;
    }

    /// <summary>The first-cause runner of the start scene.</summary>
    public TheFirstCauseLua? FirstCause
    {
        get => Active(firstCause);
        internal init => firstCause = value;
    }

    // ---- the bundle loader's outcome, for the first-cause runner and the platform bridge ----

    /// <summary>The bundle loader's ready flag.</summary>
    public bool BundlesReady() => ScriptBundleLoader.IsReady;

    /// <summary>The bundle paths to hand the first script, in order.</summary>
    public IReadOnlyList<string> LocalizePaths() => ScriptBundleLoader.LocalizePaths;

    /// <summary>Whether the first script should try the paths (the loader's retry flag).</summary>
    public bool NeedTryLocalizePaths() => ScriptBundleLoader.NeedTryLocalizePaths;

    /// <summary>Hands over the loader's 8-byte block and forgets it there: the block is used once.</summary>
    public byte[]? TakeLocalize()
    {
        byte[]? block = ScriptBundleLoader.Localize;
        ScriptBundleLoader.Localize = null;
        return block;
    }

    /// <summary>Deletes the downloaded update with the reason given; true when there was one to delete.</summary>
    public bool DeleteBundleUpdate(string reason) => ScriptBundleLoader.DeleteBundleUpdate(reason);

    /// <summary>Whether the expansion file is in order.</summary>
    public bool ValidateExpansionFile() => AndroidOBBHelper.Validate();

    /// <summary>Whether the local settings ask to leave the maker's SDK out.</summary>
    public bool IgnoreSdk() => ScriptBundleLoader.IgnoreSdk;

    // ---- the reload entry ----

    /// <summary>Starts an in-process reload (a frame later); "状态无效！" without the reload proxy.</summary>
    public void StartReload()
    {
        if (Reload is { } entry)
            entry.StartReload();
        else
            ReloadProxy.StartReload();
    }

    /// <summary>Whether an in-process reload can run: the content may lack the reload screen.</summary>
    public bool CanReload() => Reload is { } entry ? entry.CanReload : ReloadProxy.CanReload();

    /// <summary>Reports a script error that ends the run, as the error screen would, without the screen.</summary>
    public void ReportScriptError(string text) => ReloadProxy.ReportError(text);

    /// <summary>The message of a script error, without the script traceback after it (as its crash report has it).</summary>
    public static string ScriptErrorMessage(string text)
    {
        ReloadProxy.SplitError(text, string.Empty, out string message, out _);
        return message;
    }

    /// <summary>
    /// The error-reload entry for script errors of host-made calls and panics: the error screen and the crash
    /// report. It never throws into the failed call: an entry that cannot serve is logged.
    /// </summary>
    public void ShowErrorReload(string text)
    {
        try
        {
            if (Reload is { } entry)
                entry.ShowErrorReload(text);
            else
                ReloadProxy.ShowErrorReload(text);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Adds a handler to the reload screen's pre-reload event.</summary>
    public void AddPreReloadHandler(Action handler)
    {
        if (Reload is { } entry)
            entry.AddPreReloadHandler(handler);
        else
            RuVev.Reload.PreReloadEvent += handler;
    }

    /// <summary>Takes a handler off the reload screen's pre-reload event.</summary>
    public void RemovePreReloadHandler(Action handler)
    {
        if (Reload is { } entry)
            entry.RemovePreReloadHandler(handler);
        else
            RuVev.Reload.PreReloadEvent -= handler;
    }

    // ---- the application's quit ----

    /// <summary>Asks the application to quit.</summary>
    public void Quit()
    {
        if (Application is { } app)
            app.Quit();
        else
            NimboEngine.Application.Quit();
    }

    /// <summary>Adds a handler that runs when the application quits, lowest order first.</summary>
    public void AddQuitHandler(Action handler, int order)
    {
        IApplicationQuit app = Application ?? throw new InvalidOperationException("状态无效！" + nameof(MyApplication));
        app.AddQuitHandler(handler, order);
    }

    /// <summary>Whether quitting has begun; releases that fail then are expected.</summary>
    public bool InQuit() => Application is { } app && app.InQuit;

    // ---- the script environment ----

    /// <summary>The main script state.</summary>
    public LuaState? MainState() => LuaEnv.MainState;

    /// <summary>The application-wide components every start scene must hold, by name, with their presence.</summary>
    internal IEnumerable<(string Name, bool Present)> RequiredComponents()
    {
        yield return (nameof(LuaImporter), Importer != null);
        yield return (nameof(LuaEnv), Environment != null);
        yield return (nameof(LogInterface), Log != null);
        yield return (nameof(MyApplication), Application != null);
        yield return (nameof(ReloadProxy), Reload != null);
        yield return (nameof(Routine), Dispatcher != null);
        yield return (nameof(LuaClassCreator), ClassCreator != null);
        yield return (nameof(ScriptBundleLoader), BundleLoader != null);
        yield return (nameof(TheFirstCauseLua), FirstCause != null);
    }

    /// <summary>
    /// The component the wiring holds while it is its class's live instance; with none held, the live instance.
    /// </summary>
    private static T? Up<T>(T? held, T? instance) where T : Object
    {
        if (!Object.IsAlive(instance))
            return null;
        return held is null || ReferenceEquals(held, instance) ? instance : null;
    }

    /// <summary>A plain component of the start scene while it is alive and active.</summary>
    private static T? Active<T>(T? held) where T : Component =>
        Object.IsAlive(held) && held!.gameObject.activeInHierarchy ? held : null;

    private static T? Find<T>(GameObject[] roots) where T : Component
    {
        foreach (GameObject root in roots)
        {
            if (root.GetComponentInChildren<T>(true) is { } found)
                return found;
        }
        return null;
    }
}
