using System;
using Misc;
using NimboEngine;
using RuVev;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

namespace Lua4Nimbo;

/// <summary>
/// The host's wiring: the start scene's application-wide components, and the one way the rest of the host reaches
/// them. The start scene's composition point (<c>HostComposition</c>, at the top of the host) builds it from the
/// components of its scene each time that scene loads, at launch and after every reload; a test builds one with the
/// parts it needs, or with a stand-in for the reload entry or the application's quit.
/// <para>
/// The wiring sits low, so every folder may use it: it names the parts above it only through the small interfaces
/// beside it (<see cref="IReloadEntry"/>, <see cref="IApplicationQuit"/>, <see cref="IScriptEnvironment"/> and
/// <see cref="IClassCreator"/>; and the watcher of the content, <see cref="IContentWatch"/>), and the script bridge
/// reads its environment back as its own class through one accessor of its own. The start-up parts nothing else asks
/// for (the state importer, the bundle loader, the first-cause runner) are not in it: the composition point checks
/// that its scene holds them.
/// </para>
/// <para>
/// A component is handed out only while it is up: alive and, for an application-wide singleton, its class's
/// instance; before it wakes, once it is destroyed, or when it was refused as a second instance, the wiring has
/// none. A part the wiring was built without is none either. A missing part is an error where it is needed and at
/// start-up, never a quiet stand-in.
/// </para>
/// <para>
/// A record only so that a test can put its parts together one by one (<c>HostWiring.Current with { … }</c>); two
/// wirings are never compared.
/// </para>
/// </summary>
public sealed record HostWiring
{
    /// <summary>The start scene, loaded at launch and again by every reload.</summary>
    public const string StartScene = "Launcher";

    private const string NoState = "状态无效！";

    private const string NeverStarted = "the start scene \"" + StartScene + "\" was never loaded in this run";

    // The program's watcher of the content, attached once for the process: it outlives every start scene's wiring.
    private static IContentWatch? attachedWatch;

    internal HostWiring()
    {
    }

    /// <summary>The wiring in use: the start scene's once that has loaded, until then one built without parts.</summary>
    public static HostWiring Current { get; private set; } = new();

    /// <summary>Puts <paramref name="wiring"/> in use: the composition point's call, and a test's.</summary>
    internal static void Use(HostWiring wiring) => Current = wiring ?? throw new ArgumentNullException(nameof(wiring));

    /// <summary>
    /// Puts back the wiring of a process without a start scene; it keeps how the host loads the start scene anew
    /// (<see cref="StartAgain"/>), which is for just that case.
    /// </summary>
    internal static void Reset() => Use(new HostWiring { StartAgain = Current.StartAgain, ReloadNeeds = Current.ReloadNeeds });

    /// <summary>
    /// How the composition point hears that the start scene is the game itself (its loader loads no scene after it):
    /// its own; none in a wiring without a start scene.
    /// </summary>
    internal Action? StartSceneUp { get; init; }

    /// <summary>
    /// The start scene's loader loads no scene after it: the start scene is the game, and it is up, the next frame drawn
    /// being its first; the watcher of the content hears it once a start, as it hears of a first scene that loaded.
    /// Nothing without a start scene.
    /// </summary>
    public void StartSceneIsTheGame() => StartSceneUp?.Invoke();

    // ---- the start scene's application-wide components ----

    /// <summary>The script environment; the script bridge reads it back as its own class (<c>LuaEnv.Wired</c>).</summary>
    public IScriptEnvironment? Environment { get => Up(field); internal init; }

    /// <summary>The log service.</summary>
    public LogInterface? Log
    {
        get => Object.IsAlive(field) && ReferenceEquals(field, LogInterface.instance) ? field : null;
        internal init;
    }

    /// <summary>The application singleton, or a test's stand-in for its quit.</summary>
    public IApplicationQuit? Application { get => Up(field); internal init; }

    /// <summary>The reload proxy, or a test's stand-in for the reload entry.</summary>
    public IReloadEntry? Reload { get => Up(field); internal init; }

    /// <summary>The main-thread dispatcher; read from any thread.</summary>
    public Routine? Dispatcher { get => Up(field); internal init; }

    /// <summary>The task manager, on whose object components run the timed routines they must not own.</summary>
    public TaskManager? Tasks { get => Up(field); internal init; }

    /// <summary>The class creator: the scripts' creators of script objects, for script behaviours and scene nodes.</summary>
    public IClassCreator? ClassCreator { get => Up(field); internal init; }

    /// <summary>
    /// The watcher of the content folder the install follows (<c>--watch</c>), or null when the run is not watched:
    /// the one the program attached (<see cref="AttachWatch"/>), in every wiring, or a test's.
    /// </summary>
    public IContentWatch? Watch { get => field ?? attachedWatch; internal init; }

    /// <summary>
    /// Whether the run is watched (<c>--watch</c>): the one place that decides it. A watched run's content is the
    /// author's to mend while the game runs, so what the content breaks waits for the save that mends it instead of
    /// ending the run.
    /// </summary>
    public bool Watched => Watch != null;

    /// <summary>
    /// Attaches the program's watcher of the content for the rest of the process, until the returned handle is
    /// disposed. One at a time: a second is refused.
    /// </summary>
    public static IDisposable AttachWatch(IContentWatch watch)
    {
        ArgumentNullException.ThrowIfNull(watch);
        if (attachedWatch != null)
            throw new InvalidOperationException("a watcher of the content is attached already");
        attachedWatch = watch;
        return new Detach(watch);
    }

    private sealed class Detach(IContentWatch watch) : IDisposable
    {
        public void Dispose()
        {
            if (ReferenceEquals(attachedWatch, watch))
                attachedWatch = null;
        }
    }

    // ---- the reload entry ----

    /// <summary>
    /// How the host loads its start scene anew once a reload that could not load a scene left none: the composition
    /// point's, kept by the wiring put back when the start scene goes; none before a start scene was wired.
    /// </summary>
    internal Action? StartAgain { get; init; }

    /// <summary>
    /// What a content folder lacks for in-process reloads: the composition point's, kept by the wiring put back when
    /// the start scene goes; none before a start scene was wired.
    /// </summary>
    internal Func<string, string?>? ReloadNeeds { get; init; }

    /// <summary>
    /// Starts the game again for the watcher of the content, as the host sees fit: an in-process reload through the
    /// start scene's reload entry while there is one, or, once a reload that could not load a scene it needs left no
    /// start scene, the start scene loaded anew.
    /// </summary>
    /// <returns>
    /// Null once the start is under way; otherwise why the game cannot start again in process, in words that end a
    /// line, and nothing was started: the start scene's reload entry cannot run a reload (the content lacks the reload
    /// screen), or no start scene was ever wired.
    /// </returns>
    public string? Restart()
    {
        if (Reload is { } entry)
        {
            if (entry.CannotReload is { } why)
                return why;
            entry.StartReload();
            return null;
        }
        if (StartAgain is not { } again)
            return NeverStarted;
        again();
        return null;
    }

    /// <summary>
    /// Why a game started from the content folder <paramref name="content"/> could not start again in process: what it
    /// lacks of the reload screen, named by its path in the folder. Null when it lacks nothing, or before a start scene
    /// was wired (nothing tells then what reloads need).
    /// </summary>
    public string? CannotRestartFrom(string content) => ReloadNeeds?.Invoke(content);

    /// <summary>Starts an in-process reload (a frame later); "状态无效！" without the reload entry.</summary>
    public void StartReload() => LiveReload().StartReload();

    /// <summary>Whether an in-process reload can run: the content may lack the reload screen, the start scene the entry.</summary>
    public bool CanReload() => Reload is { } entry && entry.CannotReload == null;

    /// <summary>What the reload screen shows now; none without the reload entry.</summary>
    public ReloadScreenState ReloadScreen => Reload?.Screen ?? ReloadScreenState.None;

    /// <summary>Reports a script error that ends the run, as the error screen would, without the screen.</summary>
    public void ReportScriptError(string text) => LiveReload().ReportError(text);

    /// <summary>The message of a script error, without the script traceback after it (as its crash report has it).</summary>
    public static string ScriptErrorMessage(string text)
    {
        ScriptErrorText.Split(text, string.Empty, out string message, out _);
        return message;
    }

    /// <summary>
    /// The error-reload entry for script errors of host-made calls and panics: the error screen and the crash
    /// report. It never throws into the failed call: an entry that cannot serve, or none, is logged.
    /// </summary>
    public void ShowErrorReload(string text)
    {
        try
        {
            LiveReload().ShowErrorReload(text);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Adds a handler to the reload screen's pre-reload event.</summary>
    public void AddPreReloadHandler(Action handler) => LiveReload().AddPreReloadHandler(handler);

    /// <summary>Takes a handler off the reload screen's pre-reload event; nothing without the reload entry.</summary>
    public void RemovePreReloadHandler(Action handler) => Reload?.RemovePreReloadHandler(handler);

    /// <summary>Adds a handler to the event a reload raises when it starts.</summary>
    public void AddReloadHandler(Action handler) => LiveReload().AddReloadHandler(handler);

    /// <summary>Takes a handler off the event a reload raises when it starts; nothing without the reload entry.</summary>
    public void RemoveReloadHandler(Action handler) => Reload?.RemoveReloadHandler(handler);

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
        IApplicationQuit app = Application ?? throw new InvalidOperationException(NoState + "MyApplication");
        app.AddQuitHandler(handler, order);
    }

    /// <summary>Whether quitting has begun; releases that fail then are expected.</summary>
    public bool InQuit() => Application is { } app && app.InQuit;

    private IReloadEntry LiveReload() => Reload ?? throw new InvalidOperationException(NoState);

    /// <summary>
    /// The part while it is up: an engine object only while it is alive and, for an application-wide singleton,
    /// its class's instance; a test's stand-in as given.
    /// </summary>
    internal static T? Up<T>(T? held) where T : class => held switch
    {
        null => null,
        Object o when !Object.IsAlive(o) => null,
        ISingletonInstance s when !s.IsInstance => null,
        _ => held,
    };

    /// <summary>A plain component of the start scene while it is alive and active.</summary>
    internal static T? Active<T>(T? held) where T : class =>
        held is Component c && Object.IsAlive(c) && c.gameObject.activeInHierarchy ? held : null;
}
