namespace Lua4Nimbo;

/// <summary>
/// A call of the host's into the scripts that has not returned for a while, as the script bridge's watchdog hands it
/// to the watcher of the content (<see cref="IContentWatch.ScriptCallStuck"/>). Any thread: the main thread is the
/// one still in the call.
/// </summary>
public interface IStuckScriptCall
{
    /// <summary>
    /// Where the script was when the watchdog asked: its file and line, and the function's name where the caller's
    /// code tells it; null when it could not be read (the call was in a host function all the while).
    /// </summary>
    string? Where { get; }

    /// <summary>How long it had not returned when the watcher was told, in whole seconds.</summary>
    int Seconds { get; }

    /// <summary>
    /// Interrupts the call: the running script raises a script error, again at every step until the host's call has
    /// returned (a pcall of the script's own cannot keep it), and the error takes the host's ordinary path. False when
    /// the call has returned meanwhile.
    /// </summary>
    bool Interrupt();

    /// <summary>Whether the call has returned (by itself or interrupted); any thread.</summary>
    bool Returned { get; }
}
