using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// Ends a run whose start-up chain cannot start the game. Left alone such a run would sit on the start scene's
/// camera and cube for ever and end as a success; instead it logs one error line that says what to mend, quits and
/// ends with the exit status of the cause (the program's README lists them). A failure the content can mend ends a
/// watched run neither: the watcher says what to mend and the run waits for the save that mends it.
/// </summary>
public static class StartupFailure
{
    /// <summary>A reload cannot load a scene it needs: the start scene, or the empty scene it passes through.</summary>
    public const int SceneExitStatus = 1;

    /// <summary>A setting the start-up chain reads is malformed (<c>NIMBO_BUNDLE_KEY_SEEDS</c>).</summary>
    public const int BadSettingExitStatus = 5;

    /// <summary>
    /// The scripts lack what the host starts the game through: the first script defines no global
    /// <c>dolua</c>, or "System/class_creator" does not return the two creators.
    /// </summary>
    public const int ScriptsIncompleteExitStatus = 6;

    /// <summary>The game's first scene, which the start scene adds once the creators are ready, cannot be loaded.</summary>
    public const int GameSceneExitStatus = 7;

    /// <summary>
    /// The first script fails again right after the reload that followed its first failure, with no update left to
    /// remove (or the content cannot reload at all): it cannot run on what is installed, for instance bundles
    /// packed with other key material, or a first script that does not compile.
    /// </summary>
    public const int FirstScriptExitStatus = 8;

    /// <summary>Logs <paramref name="message"/> as an error, raises <paramref name="exitStatus"/> and asks to quit.</summary>
    public static void Stop(int exitStatus, string message)
    {
        Debug.LogError(message);
        Application.RaiseExitStatus(exitStatus);
        HostWiring.Current.Quit();
    }

    /// <summary>
    /// A failure that a save of the content can mend: as <see cref="Stop"/> without a watcher of the content. A watched
    /// run goes on without the game instead: the status is raised as without watching (the run ends with it), and the
    /// watcher is handed <paramref name="message"/> to say it and waits for the save that mends it.
    /// </summary>
    public static void Fail(int exitStatus, string message)
    {
        HostWiring wiring = HostWiring.Current;
        if (!wiring.Watched)
        {
            Stop(exitStatus, message);
            return;
        }
        Application.RaiseExitStatus(exitStatus);
        wiring.Watch!.StartFailed(message);
    }
}
