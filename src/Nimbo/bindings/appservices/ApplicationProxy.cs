/*
 * Gives scripts the engine's application, vibration, screen and system data as thin static
 * forwarders, plus the enums those calls take or return. The attributes tell the two kinds of
 * method apart: a static one takes only the script's arguments, an instance one takes the object
 * as its first parameter. Values are read from the engine at each call and nothing is cached here.
 * Two paths do more than forward: a screenshot name passes the script write rule before the engine
 * sees it, and an authorisation request goes through the request tracer, which is told again when
 * the script lets go of the operation.
 */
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
    /// <summary>
    /// The result is one of the values that ThreadPriorityProxy offers to scripts by name.
    /// </summary>
    [ScriptStatic] private static ThreadPriority GetBackgroundLoadingPriority() => Application.backgroundLoadingPriority;

    /// <summary>
    /// This is one static setting of the engine, so a script that raises it for its own load
    /// changes it for the host and other scripts too, until somebody puts the old value back.
    /// </summary>
    [ScriptStatic] private static void SetBackgroundLoadingPriority(ThreadPriority value) => Application.backgroundLoadingPriority = value;

    /// <summary>
    /// Calls the engine directly and not through LauncherLinks.Quit, so an action that the shell
    /// puts in that link does not run when a script quits this way.
    /// </summary>
    [ScriptStatic] private static void Quit() => Application.Quit();

    [ScriptStatic] private static string GetDataPath() => Application.dataPath;

    [ScriptStatic] private static void OpenURL(string url) => Application.OpenURL(url);

    [ScriptStatic] private static string GetVersion() => Application.version;

    /// <summary>
    /// The same folder is the base from which CaptureScreenshot makes its relative name.
    /// </summary>
    [ScriptStatic] private static string GetPersistentDataPath() => Application.persistentDataPath;

    [ScriptStatic] private static string GetStreamingAssetsPath() => Application.streamingAssetsPath;

    [ScriptStatic] private static int GetTargetFrameRate() => Application.targetFrameRate;

    /// <summary>
    /// Like the loading priority, this is shared by the whole program and not kept per script.
    /// </summary>
    [ScriptStatic] private static void SetTargetFrameRate(int value) => Application.targetFrameRate = value;

    [ScriptStatic] private static NetworkReachability GetInternetReachability() => Application.internetReachability;

    /// <summary>
    /// Only reports the present state; RequestUserAuthorization is the call that asks. A script
    /// requests, waits for the operation to finish and then reads the answer here.
    /// </summary>
    [ScriptStatic] private static bool HasUserAuthorization(UserAuthorization mode) => Application.HasUserAuthorization(mode);

    /// <summary>Written by the file facade's rule for script writes: a name outside the persistent data folder is
    /// refused with the path guard's text.</summary>
    [ScriptStatic]
    private static void CaptureScreenshot(string filename) =>
        Application.CaptureScreenshot(Path.GetRelativePath(Application.persistentDataPath, global::IOEx.ScriptWritePath(filename)));

    /// <summary>
    /// Started through the tracer and not on Application itself, so that the operation is tracked
    /// while it runs. The script polls it through AsyncOperationProxy, and "__gc" ends the
    /// tracking.
    /// </summary>
    [ScriptStatic] private static AsyncOperation RequestUserAuthorization(UserAuthorization mode) => Tracer.Application.RequestUserAuthorization(mode);

    /// <summary>Releases a tracked operation, exactly as the operation's own "__gc" does.</summary>
    [ScriptInstance] private static void __gc(AsyncOperation operation) => Tracer.Remove(operation);
}

/// <summary>Script class "NimboEngine.Handheld": vibration.</summary>
[ScriptClass(typeof(Handheld))]
public static partial class HandheldProxy
{
    [ScriptStatic] private static void Vibrate() => Handheld.Vibrate();
}

/// <summary>Script class "NimboEngine.Screen": the window's size and resolution.</summary>
[ScriptClass(typeof(Screen))]
public static partial class ScreenProxy
{
    /// <summary>
    /// Size and mode travel in one call, so a script that wants to change only the mode must pass
    /// the present width and height along.
    /// </summary>
    [ScriptStatic] private static void SetResolution(int width, int height, bool fullscreen) => Screen.SetResolution(width, height, fullscreen);

    /// <summary>
    /// Reads Screen.width, a different property from the currentResolution behind GetResolution;
    /// the two need not agree, so one cannot stand in for the other.
    /// </summary>
    [ScriptStatic] private static int GetWidth() => Screen.width;

    [ScriptStatic] private static int GetHeight() => Screen.height;

    /// <summary>Width and height from one reading of the current resolution.</summary>
    [ScriptStatic]
    private static (int, int) GetResolution()
    {
        // Held in a local so that both numbers belong to the same resolution even if it changes
        // between two reads.
        Resolution current = Screen.currentResolution;
        // Width comes first: a resolution of 1920 by 1080 gives (1920, 1080). Scripts depend on
        // this order.
        return (current.width, current.height);
    }
}

/// <summary>Script class "NimboEngine.SystemInfo": device, graphics, processor and memory data.</summary>
[ScriptClass(typeof(SystemInfo))]
public static partial class SystemInfoProxy
{
    [ScriptStatic] private static string GetDeviceModel() => SystemInfo.deviceModel;

    [ScriptStatic] private static string GetDeviceName() => SystemInfo.deviceName;

    [ScriptStatic] private static string GetDeviceUniqueIdentifier() => SystemInfo.deviceUniqueIdentifier;

    [ScriptStatic] private static int GetGraphicsDeviceID() => SystemInfo.graphicsDeviceID;

    [ScriptStatic] private static string GetGraphicsDeviceName() => SystemInfo.graphicsDeviceName;

    /// <summary>
    /// The "global::" is needed: inside this namespace a plain "NimboEngine" would mean
    /// Lua4Nimbo.NimboClass.NimboEngine, where no Rendering is found.
    /// </summary>
    [ScriptStatic] private static global::NimboEngine.Rendering.GraphicsDeviceType GetGraphicsDeviceType() => SystemInfo.graphicsDeviceType;

    [ScriptStatic] private static string GetGraphicsDeviceVendor() => SystemInfo.graphicsDeviceVendor;

    [ScriptStatic] private static int GetGraphicsDeviceVendorID() => SystemInfo.graphicsDeviceVendorID;

    [ScriptStatic] private static string GetGraphicsDeviceVersion() => SystemInfo.graphicsDeviceVersion;

    [ScriptStatic] private static int GetGraphicsMemorySize() => SystemInfo.graphicsMemorySize;

    [ScriptStatic] private static bool GetGraphicsMultiThreaded() => SystemInfo.graphicsMultiThreaded;

    [ScriptStatic] private static int GetGraphicsShaderLevel() => SystemInfo.graphicsShaderLevel;

    /// <summary>
    /// Asks about drawing into a format, while SupportsTextureFormat takes the other enum and asks
    /// about plain textures. A yes from one says nothing about the other.
    /// </summary>
    [ScriptStatic] private static bool SupportsRenderTextureFormat(RenderTextureFormat format) => SystemInfo.SupportsRenderTextureFormat(format);

    [ScriptStatic] private static bool SupportsTextureFormat(TextureFormat format) => SystemInfo.SupportsTextureFormat(format);

    /// <summary>
    /// An enum and not a yes or no, so a script has to compare the value instead of testing it as a
    /// truth.
    /// </summary>
    [ScriptStatic] private static NPOTSupport GetNpotSupport() => SystemInfo.npotSupport;

    [ScriptStatic] private static string GetOperatingSystem() => SystemInfo.operatingSystem;

    [ScriptStatic] private static int GetProcessorCount() => SystemInfo.processorCount;

    [ScriptStatic] private static string GetProcessorType() => SystemInfo.processorType;

    [ScriptStatic] private static int GetProcessorFrequency() => SystemInfo.processorFrequency;

    [ScriptStatic] private static int GetSystemMemorySize() => SystemInfo.systemMemorySize;
}

/// <summary>Script class "NimboEngine.NetworkReachability".</summary>
[ScriptClass(typeof(NetworkReachability))]
public static partial class NetworkReachabilityProxy
{
    /// <summary>
    /// Each constant takes its value from the engine member of the same name, so no number is
    /// repeated here. Scripts compare the result of GetInternetReachability with these.
    /// </summary>
    [ScriptValue] private const NetworkReachability NotReachable = NetworkReachability.NotReachable;
    [ScriptValue] private const NetworkReachability ReachableViaCarrierDataNetwork = NetworkReachability.ReachableViaCarrierDataNetwork;
    [ScriptValue] private const NetworkReachability ReachableViaLocalAreaNetwork = NetworkReachability.ReachableViaLocalAreaNetwork;
}

/// <summary>Script class "NimboEngine.ThreadPriority"; no member stands for 3.</summary>
[ScriptClass(typeof(ThreadPriority))]
public static partial class ThreadPriorityProxy
{
    /// <summary>
    /// Since the values skip 3, scripts should pass these names and not count upwards from Low.
    /// </summary>
    [ScriptValue] private const ThreadPriority Low = ThreadPriority.Low;
    [ScriptValue] private const ThreadPriority BelowNormal = ThreadPriority.BelowNormal;
    [ScriptValue] private const ThreadPriority Normal = ThreadPriority.Normal;
    [ScriptValue] private const ThreadPriority High = ThreadPriority.High;
}

/// <summary>Script class "UserAuthorization".</summary>
[ScriptClass(typeof(UserAuthorization), "UserAuthorization")]
public static partial class UserAuthorizationProxy
{
    /// <summary>
    /// These are the modes to pass to HasUserAuthorization and RequestUserAuthorization. The second
    /// argument of the class attribute names the script class without the "NimboEngine." prefix.
    /// </summary>
    [ScriptValue] private const UserAuthorization WebCam = UserAuthorization.WebCam;
    [ScriptValue] private const UserAuthorization Microphone = UserAuthorization.Microphone;
}
