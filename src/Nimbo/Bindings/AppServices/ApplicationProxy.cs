using System.IO;
using NimboEngine;
using Tracer = global::RuVev.AsyncRequestTracer;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Application": folders, version, frame rate, reachability, authorisations, screenshot,
/// addresses and quitting. The screenshot's file name is confined to the persistent data folder.
/// </summary>
[ScriptClass(typeof(Application))]
public static partial class ApplicationProxy
{
    [ScriptStatic] private static ThreadPriority GetBackgroundLoadingPriority() => Application.backgroundLoadingPriority;

    [ScriptStatic] private static void SetBackgroundLoadingPriority(ThreadPriority value) => Application.backgroundLoadingPriority = value;

    [ScriptStatic] private static void Quit() => Application.Quit();

    [ScriptStatic] private static string GetDataPath() => Application.dataPath;

    [ScriptStatic] private static void OpenURL(string url) => Application.OpenURL(url);

    [ScriptStatic] private static string GetVersion() => Application.version;

    [ScriptStatic] private static string GetPersistentDataPath() => Application.persistentDataPath;

    [ScriptStatic] private static string GetStreamingAssetsPath() => Application.streamingAssetsPath;

    [ScriptStatic] private static int GetTargetFrameRate() => Application.targetFrameRate;

    [ScriptStatic] private static void SetTargetFrameRate(int value) => Application.targetFrameRate = value;

    [ScriptStatic] private static NetworkReachability GetInternetReachability() => Application.internetReachability;

    [ScriptStatic] private static bool HasUserAuthorization(UserAuthorization mode) => Application.HasUserAuthorization(mode);

    /// <summary>Written by the file facade's rule for script writes: a name outside the persistent data folder is
    /// refused with the path guard's text.</summary>
    [ScriptStatic]
    private static void CaptureScreenshot(string filename) =>
        Application.CaptureScreenshot(Path.GetRelativePath(Application.persistentDataPath, global::IOEx.ScriptWritePath(filename)));

    [ScriptStatic] private static AsyncOperation RequestUserAuthorization(UserAuthorization mode) => Tracer.Application.RequestUserAuthorization(mode);

    /// <summary>Releases a tracked operation, exactly as the operation's own "__gc" does.</summary>
    [ScriptInstance] private static void __gc(AsyncOperation operation) => Tracer.Remove(operation);
}
