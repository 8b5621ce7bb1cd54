using System;
using System.IO;
using System.Net.NetworkInformation;
using System.Reflection;

namespace NimboEngine;

// Folders, version, platform and the small application-wide settings. The program sets the folders from its
// command line before the first frame; tests point them at temporary folders.
public static partial class Application
{
    private static string? persistentDataPathOverride;
    private static string? persistentDataPathCache;
    private static string? installPath;
    private static string? versionOverride;
    private static string? versionCache;

    /// <summary>
    /// The folder for data that outlives the program: <c>$XDG_DATA_HOME/nimbo</c>, by default
    /// <c>~/.local/share/nimbo</c>, unless the program or a test chose another one. Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            string path = persistentDataPathOverride ?? (persistentDataPathCache ??= DefaultPersistentDataPath());
            TryCreateDirectory(path);
            return path;
        }
    }

    /// <summary>
    /// Points <see cref="persistentDataPath"/> at another folder (null: back to the default). The preferences
    /// store forgets what it read from the old folder and reads the new one on its next use.
    /// </summary>
    public static void SetPersistentDataPath(string? path)
    {
        persistentDataPathOverride = string.IsNullOrEmpty(path) ? null : TrimEndSeparators(Path.GetFullPath(path));
        PlayerPrefs.Forget();
    }

    /// <summary>
    /// The folder that holds the installed program and its content (scenes, resources, script bundles); by default
    /// the program's own folder. The desktop program sets it from its command line.
    /// </summary>
    public static string InstallPath
    {
        get => installPath ??= TrimEndSeparators(AppContext.BaseDirectory);
        set => installPath = string.IsNullOrEmpty(value) ? null : TrimEndSeparators(Path.GetFullPath(value));
    }

    /// <summary>The application's data folder: the install folder, without a trailing separator.</summary>
    public static string dataPath => InstallPath;

    /// <summary>Files shipped beside the program that are read as they are: the install's "assets" folder.</summary>
    public static string streamingAssetsPath => Path.Combine(InstallPath, "assets");

    /// <summary>
    /// The application's version text: the one set with <see cref="SetVersion"/>, else the program's informational
    /// version without its build metadata, else its assembly version.
    /// </summary>
    public static string version => versionOverride ?? (versionCache ??= ReadProgramVersion());

    public static void SetVersion(string? text) => versionOverride = string.IsNullOrEmpty(text) ? null : text;

    public static RuntimePlatform platform
    {
        get
        {
            if (OperatingSystem.IsWindows())
                return RuntimePlatform.WindowsPlayer;
            if (OperatingSystem.IsMacOS())
                return RuntimePlatform.OSXPlayer;
            return RuntimePlatform.LinuxPlayer;
        }
    }

    public static bool isEditor => false;

    public static bool isMobilePlatform => false;

    public static bool isConsolePlatform => false;

    /// <summary>Frames per second the loop aims at; -1 lets the platform decide.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static ThreadPriority backgroundLoadingPriority { get; set; } = ThreadPriority.Normal;

    public static bool runInBackground { get; set; } = true;

    public static bool isFocused { get; internal set; } = true;

    /// <summary>
    /// Local area network when any interface other than loopback is up; a desktop has no carrier data network.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            try
            {
                foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus == OperationalStatus.Up
                        && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException)
            {
            }
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>
    /// Hands the address to the desktop's browser or mail program (through <see cref="PlatformServices.OpenUrl"/>;
    /// without one the address is only logged). Only web and mail addresses are accepted, so a script cannot make
    /// the host open files or run programs.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Debug.LogWarning("OpenURL refused: " + url);
            return;
        }
        Debug.Log("OpenURL: " + uri.AbsoluteUri);
        PlatformServices.Current.OpenUrl?.Invoke(uri);
    }

    /// <summary>The desktop has neither a camera nor a microphone that the game may use.</summary>
    public static bool HasUserAuthorization(UserAuthorization mode) => false;

    /// <summary>Answers at once: the desktop grants nothing (see <see cref="HasUserAuthorization"/>).</summary>
    public static AsyncOperation RequestUserAuthorization(UserAuthorization mode)
    {
        var answered = new AsyncOperation();
        answered.SetDone();
        return answered;
    }

    public static void CaptureScreenshot(string filename) => CaptureScreenshot(filename, 1);

    /// <summary>
    /// Saves the frame as a PNG under the persistent data folder (the name is relative to it and may not leave it).
    /// Without a window there is no frame to save, and that is logged.
    /// </summary>
    public static void CaptureScreenshot(string filename, int superSize)
    {
        string target;
        try
        {
            target = ResourcePaths.Combine(persistentDataPath, ResourcePaths.Normalize(filename));
        }
        catch (ArgumentException e)
        {
            Debug.LogError("CaptureScreenshot: " + e.Message);
            return;
        }
        Func<string, bool>? writer = PlatformServices.Current.SaveScreenshot;
        if (writer == null)
        {
            Debug.LogWarning("CaptureScreenshot: there is no window to capture (" + filename + ")");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("CaptureScreenshot: cannot write " + target + ": " + e.Message);
            return;
        }
        if (!writer(target))
            Debug.LogError("CaptureScreenshot: the frame could not be saved to " + target);
    }

    private static string DefaultPersistentDataPath() => DefaultPersistentDataPath(
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultPersistentDataPath(string? xdgDataHome, string home)
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        string root = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return TrimEndSeparators(Path.Combine(root, "nimbo"));
    }

    private static string ReadProgramVersion()
    {
        Assembly? program = Assembly.GetEntryAssembly();
        if (program == null)
            return "0.0.0";
        string? informational = program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            int plus = informational.IndexOf('+');
            return plus > 0 ? informational.Substring(0, plus) : informational;
        }
        return program.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static void TryCreateDirectory(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported by whoever writes there first; a path getter must not throw.
        }
    }

    internal static string TrimEndSeparators(string path)
    {
        string trimmed = path.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return trimmed.Length == 0 ? path : trimmed;
    }
}
