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
    [ScriptStatic]
    private static Request New(string url, string savePath, int speedLimit) =>
        new Request(url, IOEx.ScriptWritePath(savePath), speedLimit);

    [ScriptInstance] private static bool GetKeepWaiting(Request self) => self.keepWaiting;

    [ScriptInstance] private static long GetTotalLength(Request self) => self.totalLength;

    [ScriptInstance] private static long GetDownloadedLength(Request self) => self.downloadedLength;

    [ScriptInstance] private static float GetProgress(Request self) => self.progress;

    [ScriptInstance] private static string? GetUrl(Request self) => self.url;

    [ScriptInstance] private static string? GetSavePath(Request self) => self.savePath;

    [ScriptInstance] private static int GetSpeedLimit(Request self) => self.speedLimit;

    [ScriptInstance] private static void SetSpeedLimit(Request self, int speedLimit) => self.speedLimit = speedLimit;

    /// <summary>Nil until the download fails; then the failure, as its own script class or the general exception class.</summary>
    [ScriptInstance] private static Exception? GetException(Request self) => self.exception;

    [ScriptInstance] private static void Abort(Request self) => self.Abort();
}
