using System.Globalization;
using System.IO;
using System.Text.RegularExpressions;
using Lua4Nimbo;
using Debug = NimboEngine.Debug;

namespace Nimbo.Desktop;

/// <summary>
/// A call into the scripts that does not return: the host's watchdog tells of it (on a thread of its own, as the main
/// thread is in the call and no frame runs), the watcher says so in one line, and the next save it packs interrupts
/// the call. The interrupt is a script error in the call: the host logs its traceback and shows the error screen, and
/// from the screen the save's pack reloads as any other.
/// </summary>
public sealed partial class ContentWatch
{
    // Under the gate: the call the watchdog told of, until a save interrupts it.
    private IStuckScriptCall? stuck;

    // A script's place as the library names it: the script's entry (its path in the content folder), a line, and
    // what else it says.
    private static readonly Regex ScriptPlace = new(@"^(?<file>[^:]+):(?<line>\d+)(?<rest>.*)$", RegexOptions.CultureInvariant);

    void IContentWatch.ScriptCallStuck(IStuckScriptCall call)
    {
        lock (gate)
        {
            if (disposed)
                return;
            stuck = call;
        }
        // Printed here: the main thread, which prints the worker's lines between frames, is the one in the call.
        string seconds = call.Seconds.ToString(CultureInfo.InvariantCulture);
        Debug.LogWarning(call.Where is { } where
            ? Prefix + "a script call has not returned for " + seconds + " s: " + InWatchedFolder(where) + "; the next save interrupts it"
            : Prefix + "a script call has not returned for " + seconds + " s, inside a host function that does not say where; " +
              "the next save interrupts it once it is back in the script");
    }

    // The place with the script's file as the author edits it, where the watched folder holds it.
    private string InWatchedFolder(string where)
    {
        Match m = ScriptPlace.Match(where);
        if (!m.Success)
            return where;
        string file = Path.Combine(content, m.Groups["file"].Value);
        return File.Exists(file) ? file + ":" + m.Groups["line"].Value + m.Groups["rest"].Value : where;
    }

    /// <summary>The call to interrupt now that a save has been packed or refused, once; under the gate.</summary>
    private IStuckScriptCall? TakeStuck()
    {
        IStuckScriptCall? call = stuck;
        stuck = null;
        return call;
    }
}
