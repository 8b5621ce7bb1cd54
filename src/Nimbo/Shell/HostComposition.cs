using System.Collections.Generic;
using NimboEngine;
using NimboEngine.SceneManagement;
using RuVev;
using RuVev.Lua;

namespace Lua4Nimbo;

/// <summary>
/// The composition point of the start scene: the first component of its first object, and the one place that
/// builds the host's wiring (<see cref="HostWiring"/>), the only part of the host that names every part it wires. When it wakes, before any other component of the scene, it wires the components of its
/// scene and puts that wiring in use; once every component has woken it checks that none of the application-wide
/// ones is missing. A start scene without one cannot run the game: that is reported as an error and the run ends
/// with a failure status, so it is seen at once instead of as a silent fault later.
/// </summary>
public sealed class HostComposition : OstraBehaviour
{
    /// <summary>The exit status of a run whose start scene lacks an application-wide component.</summary>
    public const int IncompleteSceneExitStatus = 4;

    private HostWiring? wiring;

    // The start-up parts nothing else asks for: the scene must hold them, and they run on their own.
    private LuaImporter? importer;
    private ScriptBundleLoader? bundleLoader;
    private TheFirstCauseLua? firstCause;

    // The start scene this composition wires (its object may move to the scene of persistent objects when it wakes),
    // and whether the watcher heard that its game is up.
    private NimboEngine.SceneManagement.Scene startScene;
    private bool toldUp;

    protected override void Awake()
    {
        startScene = gameObject.scene;
        wiring = Of(startScene) with { StartSceneUp = TellUp };
        HostWiring.Use(wiring);
        SceneManager.sceneLoaded += SceneLoaded;
        GameObject[] roots = startScene.GetRootGameObjects();
        importer = Find<LuaImporter>(roots);
        bundleLoader = Find<ScriptBundleLoader>(roots);
        firstCause = Find<TheFirstCauseLua>(roots);
    }

    protected override void Start()
    {
        var missing = new List<string>();
        foreach (var (name, present) in RequiredComponents())
        {
            if (!present)
                missing.Add(name);
        }
        if (missing.Count == 0)
            return;
        StartupFailure.Stop(IncompleteSceneExitStatus,
            "the start scene \"" + HostWiring.StartScene + "\" lacks " + string.Join(", ", missing));
    }

    /// <summary>Builds the wiring from the components of <paramref name="scene"/>, the first of each class.</summary>
    internal static HostWiring Of(NimboEngine.SceneManagement.Scene scene)
    {
        GameObject[] roots = scene.GetRootGameObjects();
        return new HostWiring
        {
            Environment = Find<LuaEnv>(roots),
            Log = Find<LogInterface>(roots),
            Application = Find<MyApplication>(roots),
            Reload = Find<ReloadProxy>(roots),
            Dispatcher = Find<Routine>(roots),
            Tasks = Find<TaskManager>(roots),
            ClassCreator = Find<LuaClassCreator>(roots),
            StartAgain = Reload.StartAgain,
            ReloadNeeds = ReloadProxy.LacksForReloads,
        };
    }

    /// <summary>
    /// The application-wide components every start scene must hold, by name, with their presence: the wired ones
    /// while they are up, the start-up parts the same way (the importer its class's instance, the bundle loader and
    /// the first-cause runner active).
    /// </summary>
    private IEnumerable<(string Name, bool Present)> RequiredComponents()
    {
        yield return (nameof(LuaImporter), HostWiring.Up(importer) != null);
        HostWiring wiring = this.wiring!;
        yield return (nameof(LuaEnv), wiring.Environment != null);
        yield return (nameof(LogInterface), wiring.Log != null);
        yield return (nameof(MyApplication), wiring.Application != null);
        yield return (nameof(ReloadProxy), wiring.Reload != null);
        yield return (nameof(Routine), wiring.Dispatcher != null);
        yield return (nameof(TaskManager), wiring.Tasks != null);
        yield return (nameof(LuaClassCreator), wiring.ClassCreator != null);
        yield return (nameof(ScriptBundleLoader), HostWiring.Active(bundleLoader) != null);
        yield return (nameof(TheFirstCauseLua), HostWiring.Active(firstCause) != null);
    }

    private static T? Find<T>(GameObject[] roots) where T : Component
    {
        foreach (GameObject root in roots)
        {
            if (root.GetComponentInChildren<T>(true) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// The game is up once the start scene's loader has loaded a first scene, whichever component or script that
    /// loader is: the next frame drawn is the game's first. The watcher of the content hears it once per start; a loader
    /// that loads no scene tells the wiring so (<see cref="HostWiring.StartSceneIsTheGame"/>).
    /// </summary>
    private void SceneLoaded(NimboEngine.SceneManagement.Scene scene, LoadSceneMode mode)
    {
        if (scene != startScene)
            TellUp();
    }

    /// <summary>The game of this start scene is up (a first scene loaded, or the start scene is the game): told once a start.</summary>
    private void TellUp()
    {
        if (toldUp || !ReferenceEquals(HostWiring.Current, wiring))
            return;
        toldUp = true;
        wiring!.Watch?.GameUp();
    }

    // Its components go with it (a reload destroys this object last): what comes next is wired by the next start scene.
    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= SceneLoaded;
        if (ReferenceEquals(HostWiring.Current, wiring))
            HostWiring.Reset();
    }
}
