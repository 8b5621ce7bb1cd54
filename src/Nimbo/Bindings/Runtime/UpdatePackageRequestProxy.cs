using System;
using Request = global::Valtoro.Update.UpdatePackageRequest;

namespace Lua4Nimbo.NimboClass.Valtoro.Update;

/// <summary>
/// Script class "Valtoro.Update.UpdatePackageRequest": a package download that scripts start and poll. The save folder
/// follows the file facade's rule for script paths that are written to: a relative one is taken from the persistent
/// data folder, and one that leads out of it is refused before anything is fetched.
/// </summary>
[ScriptClass(typeof(Request))]
public static partial class UpdatePackageRequestProxy
{
    /// <summary>
    /// Starts the download at once on a worker thread. <c>savePath</c> is the folder the package's files are unpacked
    /// into (made when missing); the body at <c>url</c> must be a package as <c>tools/UpdatePackager</c> writes it.
    /// <c>speedLimit</c> is in bytes per second: below 1 means no limit, 1 to 1023 mean 1024.
    /// </summary>
    [ScriptStatic]
    private static Request New(string url, string savePath, int speedLimit) =>
        new Request(url, IOEx.ScriptWritePath(savePath), speedLimit);

    /// <summary>
    /// True while the worker runs; false once the download has ended, whether it succeeded, failed or was aborted. A
    /// routine that yields the request resumes then. Ask this first and <c>GetException</c> after it: once this is
    /// false the failure and the lengths are final, while a failure read before it may come just after.
    /// </summary>
    [ScriptInstance] private static bool GetKeepWaiting(Request self) => self.keepWaiting;

    /// <summary>
    /// The package's length in bytes as the server announced it; -1 until it is known, and for good when the server
    /// announces none.
    /// </summary>
    [ScriptInstance] private static long GetTotalLength(Request self) => self.totalLength;

    /// <summary>
    /// Bytes of the package done so far, counting the header and the files kept from an earlier attempt.
    /// </summary>
    [ScriptInstance] private static long GetDownloadedLength(Request self) => self.downloadedLength;

    /// <summary>
    /// The downloaded length over the total length, 0 to 1. While the total length is unknown (-1) it is the downloaded
    /// length negated, so 0 or below.
    /// </summary>
    [ScriptInstance] private static float GetProgress(Request self) => self.progress;

    /// <summary>The URL as given to <c>New</c>.</summary>
    [ScriptInstance] private static string? GetUrl(Request self) => self.url;

    /// <summary>The save folder as a full path.</summary>
    [ScriptInstance] private static string? GetSavePath(Request self) => self.savePath;

    /// <summary>The speed limit as last set, in bytes per second (below 1: no limit).</summary>
    [ScriptInstance] private static int GetSpeedLimit(Request self) => self.speedLimit;

    /// <summary>
    /// Changes the limit while the download runs; the worker takes it at its next chunk. Bytes per second: below 1
    /// means no limit, 1 to 1023 mean 1024.
    /// </summary>
    [ScriptInstance] private static void SetSpeedLimit(Request self, int speedLimit) => self.speedLimit = speedLimit;

    /// <summary>
    /// Nil until the download fails; then the failure, as its own script class or the general exception class. A
    /// failed or aborted download keeps its verified files and the part of the file it was writing: a new request
    /// with the same URL and folder resumes from them.
    /// </summary>
    [ScriptInstance] private static Exception? GetException(Request self) => self.exception;

    /// <summary>
    /// Asks the worker to stop at its next read or wait; nothing once it has ended. What was written stays, and
    /// <c>GetException</c> then says the package is not complete.
    /// </summary>
    [ScriptInstance] private static void Abort(Request self) => self.Abort();
}
