using System;
using System.Collections;
using System.Globalization;
using System.Threading;
using Misc;
using NimboEngine;
using NimboEngine.SceneManagement;
using RuVev.Lua;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

namespace RuVev;

/// <summary>
/// The reload screen. It shows the error look (a description and a reload button) until a reload starts, then the
/// reloading look, and runs the reload: tear down everything persistent, pass through the "Dummy" scene and load
/// "Launcher" again, so that start-up runs anew in this process.
/// </summary>
public sealed class Reload : SingletonComponent<Reload>
{
    public const int MaxMsgLength = 1536;

    /// <summary>The scene that separates the teardown from the fresh start.</summary>
    public const string DummyScene = "Dummy";

    /// <summary>The start scene that a reload loads again.</summary>
    public const string FirstScene = Lua4Nimbo.HostWiring.StartScene;

    private static Action? preReloadEvent;
    private static Action? reloadEvent;

    public GameObject? TempRoot;
    public GameObject? UICamera;
    public UIPanel? UIPanel;
    public GameObject? Block1;
    public GameObject? Block2;
    public UILabel? LabelDesc;
    public UILabel? LabelReloading;
    public UILabel? LabelDetail;
    public UILabel? LabelBtn;
    public GameObject? Button;

    /// <summary>A reload was started from this screen.</summary>
    public bool InReload;

    // The load of the start scene this reload runs, and the first script error of the world it brings back, met
    // before the reload is done.
    private AsyncOperation? startSceneLoad;
    private string? errorOfNewWorld;

    public string DefaultDescText = string.Empty;
    public string DefaultReloadingText = string.Empty;
    public string DefaultBtnText = string.Empty;

    /// <summary>Texts the scripts choose for the labels; null or empty keeps a label's own text.</summary>
    public static string? DescText { get; set; }

    public static string? ReloadingText { get; set; }

    public static string? BtnText { get; set; }

    /// <summary>Raised when a screen wakes.</summary>
    public static event Action? PreReloadEvent
    {
        add => AtomicDelegate.Add(ref preReloadEvent, value);
        remove => AtomicDelegate.Remove(ref preReloadEvent, value);
    }

    /// <summary>Raised when a reload starts, once; the handlers are dropped afterwards.</summary>
    public static event Action? ReloadEvent
    {
        add => AtomicDelegate.Add(ref reloadEvent, value);
        remove => AtomicDelegate.Remove(ref reloadEvent, value);
    }

    protected override void MyAwake()
    {
        ((IApplicationStatus)this).IsAppReloading = true;
        DefaultDescText = TextOf(LabelDesc);
        DefaultReloadingText = TextOf(LabelReloading);
        DefaultBtnText = TextOf(LabelBtn);
        SetText(LabelDesc, DescText, DefaultDescText);
        SetText(LabelReloading, ReloadingText, DefaultReloadingText);
        SetText(LabelBtn, BtnText, DefaultBtnText);
        if (TempRoot != null)
            Object.DontDestroyOnLoad(TempRoot);
        SetStatus(false);
        if (UIPanel != null)
            UIPanel.depth = int.MaxValue;
        if (Button != null)
            UIEventListener.Get(Button).onClick = _ => StartReload();
        preReloadEvent?.Invoke();
    }

    /// <summary>Shows the reloading look (true) or the error look with its button (false).</summary>
    public void SetStatus(bool inReload)
    {
        SetActive(UICamera, true);
        SetActive(Block1, !inReload);
        SetActive(LabelDesc != null ? LabelDesc.gameObject : null, !inReload);
        SetActive(Button, !inReload);
        SetActive(Block2, inReload);
        SetActive(LabelReloading != null ? LabelReloading.gameObject : null, inReload);
    }

    public void SetLabel3Message(string? msg)
    {
        msg ??= string.Empty;
        if (msg.Length > MaxMsgLength)
            msg = msg.Substring(0, MaxMsgLength) + " ...";
        if (LabelDetail != null)
            LabelDetail.text = msg;
    }

    /// <summary>
    /// Whether this screen's reload has brought the start scene back: a script error from now on is the new world's,
    /// not one of the world being torn down.
    /// </summary>
    internal bool StartSceneBack => InReload && startSceneLoad is { isDone: true };

    /// <summary>Keeps the first error of the new world, to be shown once the reload is done.</summary>
    internal void KeepErrorOfNewWorld(string error) => errorOfNewWorld ??= error;

    /// <summary>Starts the reload from this screen, once.</summary>
    public void StartReload()
    {
        if (InReload)
            return;
        InReload = true;
        SetStatus(true);
        TempReloadCamera camera = TempReloadCamera.Create();
        camera.StartCoroutine(ReloadRoutine(camera, TempRoot));
    }

    private IEnumerator ReloadRoutine(TempReloadCamera camera, GameObject? root)
    {
        int depth = CallDepth.DepthCount;
        if (depth != 0)
        {
            Debug.LogError("lua调用期间不支持reload！" + depth.ToString(CultureInfo.InvariantCulture));
            camera.Destroy();
            // Refused, not abandoned: the screen keeps its reloading look and asks again once the script call is over.
            InReload = false;
            StartCoroutine(RetryNextFrame());
            yield break;
        }

        Debug.Log("<color=green>start reload...</color>");
        Lua4Nimbo.HostWiring.Current.Watch?.ReloadStarted();
        SetAppReloading(true);
        AsyncRequestTracer.LockCount += 1;
        try
        {
            try
            {
                reloadEvent?.Invoke();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }

            ClearEvents();
            // Connections of the scripts being torn down: nobody is left to close them.
            Lua4Nimbo.AsyncTcp.CloseAll();

            IEnumerator drain = AsyncRequestTracer.WaitingAllDone();
            try
            {
                while (drain.MoveNext())
                    yield return drain.Current;
            }
            finally
            {
                (drain as IDisposable)?.Dispose();
            }

            Debug.Log("<color=yellow>delete all DontDestroyOnLoad...</color>");
            RuVev.DontDestroyOnLoad.DeleteAll();

            // A scene that cannot be loaded ends the reload here: left on its screen, the run would go on for ever.
            if (LoadOrFail(DummyScene, root) is not { } passage)
                yield break;
            yield return passage;
            yield return null;

            Debug.Log("<color=yellow>reload first scene...</color>");
            startSceneLoad = LoadOrFail(FirstScene, root);
            if (startSceneLoad == null)
                yield break;
            yield return startSceneLoad;

            if (Object.IsAlive(root))
            {
                Transform? parent = root!.transform.parent;
                if (parent != null)
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "最后的go居然还有父节点！{0}", parent));
                Object.Destroy(root);
            }

            Debug.Log("<color=green>reload done.</color>");
            // The new world's start met a script error while this screen was still up: it gets its own screen.
            if (errorOfNewWorld != null)
                ReloadProxy.ShowErrorReloadNextFrame(errorOfNewWorld);
        }
        finally
        {
            SetAppReloading(false);
            AsyncRequestTracer.LockCount -= 1;
            if (Object.IsAlive(camera))
                camera.Destroy();
        }
    }

    /// <summary>
    /// Loads the start scene now, in a run whose reload could not load a scene it needs (nothing of the old game is
    /// left then, nor a reload entry to ask): how the host starts again when the watcher of the content asks, once a
    /// save may have mended it (<c>HostWiring.Restart</c>). A start scene that still cannot be loaded fails as in a
    /// reload.
    /// </summary>
    internal static void StartAgain()
    {
        Lua4Nimbo.HostWiring.Current.Watch?.ReloadStarted();
        try
        {
            SceneManager.LoadScene(FirstScene, LoadSceneMode.Single);
        }
        catch (SceneLoadException e)
        {
            CannotLoad(FirstScene, e);
        }
    }

    /// <summary>
    /// The load of <paramref name="scene"/>, or null when it cannot be loaded: then the screen goes and the run ends
    /// with the status of a start scene that cannot be loaded, or, watched, waits for the save that mends it.
    /// </summary>
    private AsyncOperation? LoadOrFail(string scene, GameObject? root)
    {
        try
        {
            return SceneManager.LoadSceneAsync(scene, LoadSceneMode.Single);
        }
        catch (SceneLoadException e)
        {
            // The flag this screen raised when it woke: no application is left to lower it, nor a reload to come.
            ((IApplicationStatus)this).IsAppReloading = false;
            if (Object.IsAlive(root))
                Object.Destroy(root);
            CannotLoad(scene, e);
            return null;
        }
    }

    private static void CannotLoad(string scene, SceneLoadException e) =>
        Lua4Nimbo.StartupFailure.Fail(Lua4Nimbo.StartupFailure.SceneExitStatus, "the game cannot start again: a reload cannot load the scene \"" +
            scene + "\"; mend the scene file. " + e.Message);

    /// <summary>Drops every handler of both reload events.</summary>
    internal static void ClearEvents()
    {
        Volatile.Write(ref reloadEvent, null);
        Volatile.Write(ref preReloadEvent, null);
    }

    private IEnumerator RetryNextFrame()
    {
        yield return null;
        StartReload();
    }

    private static void SetAppReloading(bool reloading)
    {
        if (Lua4Nimbo.HostWiring.Current.Application is IApplicationStatus app)
            app.IsAppReloading = reloading;
    }

    private static string TextOf(UILabel? label) => label != null ? label.text ?? string.Empty : string.Empty;

    private static void SetText(UILabel? label, string? chosen, string fallback)
    {
        if (label != null)
            label.text = string.IsNullOrEmpty(chosen) ? fallback : chosen;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null)
            go.SetActive(active);
    }
}
