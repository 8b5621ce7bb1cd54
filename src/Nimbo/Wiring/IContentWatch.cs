namespace Lua4Nimbo;

/// <summary>
/// What the host tells the watcher of the content folder about the games it starts, on the main thread, as it
/// happens: the watcher learns from these alone when a reload it asked for has ended and how. A call into the scripts
/// that does not return is told on a thread of its own.
/// </summary>
public interface IContentWatch
{
    /// <summary>A reload began: the old game is being taken down (whoever asked for it).</summary>
    void ReloadStarted();

    /// <summary>
    /// The new game's first scene has loaded, whichever component or script of the start scene loaded it: the next
    /// frame drawn is its first.
    /// </summary>
    void GameUp();

    /// <summary>The error screen is up; a reload from it is allowed.</summary>
    void ErrorScreenUp();

    /// <summary>
    /// The game could not start and no screen shows it: <paramref name="message"/> says what to mend (the host has not
    /// logged it). The run waits for a save, and the watcher then asks the host to start again
    /// (<see cref="HostWiring.Restart"/>), which loads the start scene anew when it is not up either.
    /// </summary>
    void StartFailed(string message);

    /// <summary>
    /// The old game's script state is being closed (in a reload): its scripts' finalizers run now, without hooks, so
    /// that nothing but the watcher can end one that does not return. <see cref="OldGameClosed"/> follows once it is
    /// closed.
    /// </summary>
    void OldGameClosing();

    /// <summary>The close <see cref="OldGameClosing"/> told of has ended.</summary>
    void OldGameClosed();

    /// <summary>The run quits.</summary>
    void Quitting();

    /// <summary>
    /// A call into the scripts has not returned for a while, once per call. Told on the script bridge's watchdog
    /// thread, not the main thread, which is still in the call: no frame runs until it returns or is interrupted.
    /// </summary>
    void ScriptCallStuck(IStuckScriptCall call);
}
