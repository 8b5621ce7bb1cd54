using System;
using System.Globalization;
using System.IO;
using SystemExt;

namespace NimboEngine;

/// <summary>
/// The app's Android activity as the desktop has it. It answers the methods the host calls by name from the
/// machine itself: packaged assets from the install's assets folder, the battery from the power supply class of
/// the kernel, a stable machine id, photos copied into the user's pictures folder. The queries a phone vendor's
/// display cut-out code makes are answered as by a device of no particular vendor.
/// </summary>
public sealed class DesktopActivity : JavaPeer
{
    public const string ActivityClassName = "com.nimbo.app.NimboActivity";

    private readonly JavaPeer resources;
    private readonly JavaPeer packageManager;
    private readonly JavaPeer contentResolver;
    private string? assetsFolder;
    private string? picturesFolder;

    public DesktopActivity()
        : base(ActivityClassName)
    {
        Method("InitLua", args =>
        {
            Arity("InitLua", args, 1);
            LuaStatePointer = Arg<long>("InitLua", args, 0);
            InitLuaCount++;
            return null;
        });
        Method("ClearLua", args =>
        {
            Arity("ClearLua", args, 0);
            LuaStatePointer = 0;
            ClearLuaCount++;
            return null;
        });
        Method("getSysID", args =>
        {
            Arity("getSysID", args, 0);
            return SystemInfo.deviceUniqueIdentifier;
        });
        Method("SavePhoto", args =>
        {
            Arity("SavePhoto", args, 1);
            LastSavedPhoto = SavePhoto(Arg<string>("SavePhoto", args, 0));
            return null;
        });
        Method("loadAssetAsString", args =>
        {
            Arity("loadAssetAsString", args, 1);
            return LoadAssetAsString(Arg<string>("loadAssetAsString", args, 0));
        });
        Method("getBatteryPercentage", args =>
        {
            Arity("getBatteryPercentage", args, 0);
            return ReadBatteryPercentage(PowerSupplyFolder);
        });

        var metrics = new JavaPeer("android.util.DisplayMetrics").Field("density", () => Screen.dpi / 160f);
        resources = new JavaPeer("android.content.res.Resources")
            .Method("getDisplayMetrics", _ => metrics)
            // The desktop has no system resources a vendor adds, such as a notch height.
            .Method("getIdentifier", _ => 0)
            .Method("getDimensionPixelSize", args =>
                throw new JavaException("android.content.res.Resources$NotFoundException: Resource ID #0x"
                    + Convert.ToString(args.Length > 0 && args[0] is int id ? id : 0, 16)));
        packageManager = new JavaPeer("android.content.pm.PackageManager").Method("hasSystemFeature", _ => false);
        contentResolver = new JavaPeer("android.content.ContentResolver");
        Method("getResources", _ => resources);
        Method("getPackageManager", _ => packageManager);
        Method("getContentResolver", _ => contentResolver);
    }

    /// <summary>The native state handed over by the last "InitLua", zero after "ClearLua".</summary>
    public long LuaStatePointer { get; private set; }

    public int InitLuaCount { get; private set; }

    public int ClearLuaCount { get; private set; }

    /// <summary>Where the last "SavePhoto" put its copy.</summary>
    public string? LastSavedPhoto { get; private set; }

    /// <summary>The packaged assets; by default the install's assets folder.</summary>
    public string AssetsFolder
    {
        get => assetsFolder ?? Application.streamingAssetsPath;
        set => assetsFolder = value;
    }

    /// <summary>The user's pictures folder: $XDG_PICTURES_DIR when it is an absolute path, else ~/Pictures.</summary>
    public string PicturesFolder
    {
        get => picturesFolder ?? DefaultPicturesFolder(
            Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        set => picturesFolder = value;
    }

    public string PowerSupplyFolder { get; set; } = "/sys/class/power_supply";

    internal static string DefaultPicturesFolder(string? xdgPictures, string home) =>
        !string.IsNullOrEmpty(xdgPictures) && Path.IsPathRooted(xdgPictures) ? xdgPictures : Path.Combine(home, "Pictures");

    /// <summary>
    /// The text of a packaged asset. Paths are relative to the assets folder and may not leave it; a missing
    /// asset fails as the asset manager's open does.
    /// </summary>
    public string LoadAssetAsString(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = PathGuard.Resolve(AssetsFolder, path);
        if (!File.Exists(full))
            throw new FileNotFoundException("asset not found: \"" + path + "\"", path);
        return File.ReadAllText(full);
    }

    /// <summary>
    /// Copies a photo of the persistent data folder into the pictures folder under its own name, never over a
    /// picture that is already there; gives the copy's path.
    /// </summary>
    public string SavePhoto(string fullPath)
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        string source = PathGuard.Resolve(Application.persistentDataPath, fullPath);
        if (!File.Exists(source))
            throw new FileNotFoundException("photo not found: " + fullPath, fullPath);
        string folder = PicturesFolder;
        Directory.CreateDirectory(folder);
        string name = Path.GetFileNameWithoutExtension(source);
        string extension = Path.GetExtension(source);
        string target = Path.Combine(folder, name + extension);
        for (int n = 1; ; n++)
        {
            try
            {
                File.Copy(source, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) && n < 10000)
            {
                target = Path.Combine(folder, name + "-" + n.ToString(CultureInfo.InvariantCulture) + extension);
            }
        }
    }

    /// <summary>
    /// The charge of the first battery among the power supplies, in percent; −1 when the machine has none (mains
    /// adapters and USB supplies have no capacity of their own).
    /// </summary>
    public static int ReadBatteryPercentage(string powerSupplyFolder)
    {
        string[] supplies;
        try
        {
            supplies = Directory.GetDirectories(powerSupplyFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
        Array.Sort(supplies, StringComparer.Ordinal);
        foreach (string supply in supplies)
        {
            string? type = ReadTrimmed(Path.Combine(supply, "type"));
            if (!string.Equals(type, "Battery", StringComparison.Ordinal))
                continue;
            string? capacity = ReadTrimmed(Path.Combine(supply, "capacity"));
            if (int.TryParse(capacity, NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent))
                return Math.Clamp(percent, 0, 100);
        }
        return -1;
    }

    private static string? ReadTrimmed(string path)
    {
        try
        {
            return File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
