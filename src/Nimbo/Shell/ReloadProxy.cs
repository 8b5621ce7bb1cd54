using System;
using System.Collections;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Lua4Nimbo;
using Misc;
using NimboEngine;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

namespace RuVev;

/// <summary>
/// Starts reloads, and is the entry through which script errors reach the reload screen and the crash reports.
/// </summary>
public sealed class ReloadProxy : SingletonComponent<ReloadProxy>, IReloadEntry
{
    /// <summary>The resource name of the reload screen's template.</summary>
    public const string ReloadUIName = "UI Root(Reload)";

    /// <summary>
    /// What a run in which a script error reached the error screen exits with, so automated runs see it; also when
    /// the content has no screen to show.
    /// </summary>
    public const int ScriptErrorExitStatus = 3;

    /// <summary>The files of the content that the reload screen needs, for the line that says it is missing.</summary>
    public const string ReloadScreenFiles = DummySceneFile + ", " + ReloadUIFile + " and " + ReloadBackdropFile;

    // The same files one by one, as paths relative to the content folder.
    private static readonly string[] ReloadScreenFileList = { DummySceneFile, ReloadUIFile, ReloadBackdropFile };

    private const string DummySceneFile = "scenes/" + Reload.DummyScene + ".json";
    private const string ReloadUIFile = "resources/" + ReloadUIName + ".json";
    private const string ReloadBackdropFile = "resources/ui/white.png";

    internal const string MaskedObject = "[!!!NimboObject]";

    /// <summary>The text of a script handle of a host object.</summary>
    public static readonly Regex NimboObjRegex = new(@"ostraobj\[-?\d+\]", RegexOptions.Multiline);

    /// <summary>Splits an error text into its message and the script traceback after it.</summary>
    public static readonly Regex ExtractStackRegex = ScriptErrorText.ExtractStack;

    /// <summary>Asks for a reload on the next frame; throws "状态无效！" without the proxy.</summary>
    public static void StartReload()
    {
        ReloadProxy proxy = LiveProxy();
        proxy.StartCoroutine(proxy.StartReloadNextFrame());
    }

    /// <summary>The reload screen's template, or null when the resources lack it.</summary>
    public static GameObject? LoadReloadUI() => Resources.Load<GameObject>(ReloadUIName);

    /// <summary>
    /// Shows the error screen and reports the error, for the first error only until a reload has run; every error
    /// marks an update under trial as failed. Content without the screen gets a line that says what it lacks, and the
    /// error is reported all the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ShowErrorReload(string? error)
    {
        error ??= string.Empty;
        // The loader's keys, which scripts may have replaced: the loader reads the mark under them at the next start.
        if (PlayerPrefs.GetInt(global::ScriptBundleLoader.UpdatingKey) != 0)
            PlayerPrefs.SetInt(global::ScriptBundleLoader.UpdatingErrorKey, 1);
        LiveProxy();
        // Content without the screen fails the run all the same: an automated run must not take it for a success.
        Application.RaiseExitStatus(ScriptErrorExitStatus);
        if (LiveScreen() is { } up)
        {
            // A reload that has brought the start scene back is ending: the error is the new world's, and is shown
            // once that reload is done, not lost with its screen.
            if (up.StartSceneBack)
                up.KeepErrorOfNewWorld(error);
            return;
        }
        Reload? screen = ShowScreen();

        string host = HostPart(new StackTrace(1, true));
        error = MaskFirstMarker(error);
        // The screen's own line of the error. Without a screen there is only the line that says so: every caller has
        // logged the error already, and a second copy after that line would read as a second error.
        if (screen != null)
            Debug.LogError(error);
        Report(error, host);
        if (screen != null)
            HostWiring.Current.Watch?.ErrorScreenUp();
    }

    /// <summary>The error-reload entry a frame later, once the reload screen that kept the error is gone.</summary>
    internal static void ShowErrorReloadNextFrame(string error)
    {
        // A start scene without the proxy has no screen to show: its error was logged where it was met.
        ReloadProxy? proxy = Instance;
        if (Object.IsAlive(proxy))
            proxy!.StartCoroutine(proxy.ShowNextFrame(error));
    }

    /// <summary>
    /// Reports a script error as the error screen does, without the screen and without logging it again: for a run
    /// that ends on an error it has logged already.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ReportError(string error) => Report(MaskFirstMarker(error ?? string.Empty), HostPart(new StackTrace(1, true)));

    /// <summary>True when the resources hold the reload screen, without which no in-process reload can run.</summary>
    public static bool CanReload() => LoadReloadUI() != null;

    /// <summary>
    /// What the content folder <paramref name="content"/> lacks of the files in-process reloads need, said in one line
    /// that names the first file it lacks; null when it holds them all.
    /// </summary>
    public static string? LacksForReloads(string content)
    {
        foreach (string file in ReloadScreenFileList)
        {
            if (!System.IO.File.Exists(System.IO.Path.Combine(content, file)))
                return "the content lacks \"" + file + "\", which in-process reloads need (" + ReloadScreenFiles + ")";
        }
        return null;
    }

    /// <summary>What the reload screen shows now: none, the error screen, or a reload running.</summary>
    public static ReloadScreenState ScreenState() => LiveScreen() switch
    {
        null => ReloadScreenState.None,
        { InReload: true } => ReloadScreenState.Reloading,
        _ => ReloadScreenState.ErrorScreen,
    };

    void IReloadEntry.StartReload() => StartReload();

    void IReloadEntry.ShowErrorReload(string error) => ShowErrorReload(error);

    void IReloadEntry.ReportError(string error) => ReportError(error);

    string? IReloadEntry.CannotReload => CanReload() ? null : "the content needs " + ReloadScreenFiles;

    ReloadScreenState IReloadEntry.Screen => ScreenState();

    void IReloadEntry.AddPreReloadHandler(Action handler) => Reload.PreReloadEvent += handler;

    void IReloadEntry.RemovePreReloadHandler(Action handler) => Reload.PreReloadEvent -= handler;

    void IReloadEntry.AddReloadHandler(Action handler) => Reload.ReloadEvent += handler;

    void IReloadEntry.RemoveReloadHandler(Action handler) => Reload.ReloadEvent -= handler;

    /// <summary>Replaces every occurrence of the first handle marker by a fixed text; other markers stay.</summary>
    internal static string MaskFirstMarker(string error)
    {
        Match marker = NimboObjRegex.Match(error);
        return marker.Success ? error.Replace(marker.Value, MaskedObject, StringComparison.Ordinal) : error;
    }

    /// <summary>The message and the stack of a report: the script traceback, when there is one, before the host's part.</summary>
    internal static void SplitError(string error, string host, out string message, out string stack) =>
        ScriptErrorText.Split(error, host, out message, out stack);

    private static string HostPart(StackTrace trace) => "\n\nCorlin StackTrace:\n" + trace;

    private static void Report(string error, string host)
    {
        FaultlineAgent.SetUserId(NimboHelper.GetVersionStr());
        SplitError(error, host, out string message, out string stack);
        FaultlineAgent.ReportException("lua error", message, stack);
        HostWiring.Current.Log?.SendCrash(message, NimboHelper.TryGetVersionInfo("account"));
    }

    private static ReloadProxy LiveProxy()
    {
        ReloadProxy? proxy = Instance;
        if (!Object.IsAlive(proxy))
            throw new InvalidOperationException("状态无效！");
        return proxy!;
    }

    /// <summary>The reload screen while one is up: it is made when it is needed, and no start scene holds it.</summary>
    private static Reload? LiveScreen()
    {
        Reload? screen = Reload.Instance;
        return Object.IsAlive(screen) ? screen : null;
    }

    private static Reload? ShowScreen()
    {
        GameObject? template = LoadReloadUI();
        if (template == null)
        {
            Debug.LogError("reload screen \"" + ReloadUIName + "\" not found in the resources: the error screen and "
                + "in-process reloads need " + ReloadScreenFiles + " in the content");
            return null;
        }

        Object.Instantiate(template);
        return LiveScreen();
    }

    private IEnumerator ShowNextFrame(string error)
    {
        yield return null;
        ShowErrorReload(error);
    }

    private IEnumerator StartReloadNextFrame()
    {
        yield return null;
        if (!Object.IsAlive(Instance))
            yield break;
        Reload? screen = LiveScreen();
        if (screen == null)
            screen = ShowScreen();
        if (Object.IsAlive(screen))
            screen!.StartReload();
    }
}
