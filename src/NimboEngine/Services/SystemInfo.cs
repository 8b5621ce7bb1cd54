using System;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using NimboEngine.Rendering;

namespace NimboEngine;

/// <summary>
/// What the engine knows about the machine. Device, processor and memory data are read from the system once and
/// kept; the graphics values are placeholders until a window back end reports its device.
/// </summary>
public static class SystemInfo
{
    /// <summary>The value of an identifier that the device cannot give.</summary>
    public const string unsupportedIdentifier = "n/a";

    private static string? deviceModelCache;
    private static string? operatingSystemCache;
    private static string? deviceIdCache;
    private static string? processorTypeCache;
    private static int processorFrequencyCache = -1;
    private static int systemMemoryCache = -1;

    public static string deviceModel => deviceModelCache ??= ReadDeviceModel();

    public static string deviceName => Environment.MachineName;

    public static DeviceType deviceType => DeviceType.Desktop;

    /// <summary>The distribution's name, the kernel release and the word size, e.g. "Debian GNU/Linux 12 (bookworm) (Linux 6.1.0) 64bit".</summary>
    public static string operatingSystem => operatingSystemCache ??= ReadOperatingSystem();

    public static OperatingSystemFamily operatingSystemFamily =>
        OperatingSystem.IsWindows() ? OperatingSystemFamily.Windows
        : OperatingSystem.IsMacOS() ? OperatingSystemFamily.MacOSX
        : OperatingSystem.IsLinux() ? OperatingSystemFamily.Linux
        : OperatingSystemFamily.Other;

    /// <summary>
    /// Stable for the machine: the SHA-1 of its machine id as 40 lower-case hexadecimal digits. A machine without
    /// one gets a random id kept in the persistent data folder.
    /// </summary>
    public static string deviceUniqueIdentifier => deviceIdCache ??= ReadDeviceId();

    public static int processorCount => Environment.ProcessorCount;

    public static string processorType => processorTypeCache ??= ReadProcessorType();

    /// <summary>In MHz; 0 when the system does not tell.</summary>
    public static int processorFrequency
    {
        get
        {
            if (processorFrequencyCache < 0)
                processorFrequencyCache = ReadProcessorFrequency();
            return processorFrequencyCache;
        }
    }

    /// <summary>In MB; 0 when the system does not tell.</summary>
    public static int systemMemorySize
    {
        get
        {
            if (systemMemoryCache < 0)
                systemMemoryCache = ParseMemTotalMegabytes(ReadTextOrNull("/proc/meminfo"));
            return systemMemoryCache;
        }
    }

    /// <summary>Between 0 and 1, or -1 when the machine has no battery.</summary>
    public static float batteryLevel
    {
        get
        {
            string? text = ReadTextOrNull("/sys/class/power_supply/BAT0/capacity");
            return int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent)
                ? Math.Clamp(percent, 0, 100) / 100f
                : -1f;
        }
    }

    // Graphics: what the window back end reports; a headless run keeps the null device.
    public static string graphicsDeviceName { get; private set; } = "Null Device";
    public static string graphicsDeviceVendor { get; private set; } = string.Empty;
    public static string graphicsDeviceVersion { get; private set; } = "NULL 1.0 [1.0]";
    public static int graphicsDeviceID { get; private set; }
    public static int graphicsDeviceVendorID { get; private set; }
    public static GraphicsDeviceType graphicsDeviceType { get; private set; } = GraphicsDeviceType.Null;
    public static int graphicsMemorySize { get; private set; }
    public static bool graphicsMultiThreaded => false;
    public static int graphicsShaderLevel { get; private set; }
    public static int maxTextureSize { get; private set; } = 16384;
    public static NPOTSupport npotSupport => NPOTSupport.Full;
    public static bool supportsAudio => true;
    public static bool supportsGyroscope => false;
    public static bool supportsAccelerometer => false;
    public static bool supportsLocationService => false;
    public static bool supportsVibration => false;

    /// <summary>True for the formats whose pixels the engine can hold and upload.</summary>
    public static bool SupportsTextureFormat(TextureFormat format) => TextureFormatInfo.IsSupported(format);

    /// <summary>
    /// The 8-bit colour formats and depth, which every device the engine runs on can draw into, and the half-float
    /// and HDR colour formats, which the window back end draws at 8 bits per channel.
    /// </summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => format is
        RenderTextureFormat.ARGB32 or RenderTextureFormat.Default or RenderTextureFormat.Depth
        or RenderTextureFormat.BGRA32 or RenderTextureFormat.R8 or RenderTextureFormat.ARGBHalf
        or RenderTextureFormat.DefaultHDR;

    /// <summary>Called by the window back end once its graphics device is up.</summary>
    internal static void SetGraphicsDevice(string name, string vendor, string version, GraphicsDeviceType type,
        int shaderLevel, int memoryMegabytes, int maxTexture)
    {
        graphicsDeviceName = name;
        graphicsDeviceVendor = vendor;
        graphicsDeviceVersion = version;
        graphicsDeviceType = type;
        graphicsShaderLevel = shaderLevel;
        graphicsMemorySize = memoryMegabytes;
        maxTextureSize = maxTexture;
    }

    internal static int ParseMemTotalMegabytes(string? meminfo)
    {
        string? value = FindField(meminfo, "MemTotal", ':');
        if (value == null)
            return 0;
        string[] parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kilobytes))
            return 0;
        return (int)Math.Min(int.MaxValue, kilobytes / 1024);
    }

    /// <summary>The first value of a "name : value" line; null when there is none.</summary>
    internal static string? FindField(string? text, string name, char separator)
    {
        if (text == null)
            return null;
        foreach (string line in text.Split('\n'))
        {
            int colon = line.IndexOf(separator);
            if (colon > 0 && line.AsSpan(0, colon).Trim().SequenceEqual(name))
                return line.Substring(colon + 1).Trim();
        }
        return null;
    }

    internal static string HashMachineId(string machineId) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(machineId.Trim())));

    private static string ReadDeviceModel()
    {
        string? vendor = ReadTextOrNull("/sys/devices/virtual/dmi/id/sys_vendor")?.Trim();
        string? product = ReadTextOrNull("/sys/devices/virtual/dmi/id/product_name")?.Trim();
        if (!string.IsNullOrEmpty(product))
            return string.IsNullOrEmpty(vendor) ? product : vendor + " " + product;
        return RuntimeInformation.OSArchitecture switch
        {
            Architecture.X64 => "PC (x86-64)",
            Architecture.Arm64 => "PC (ARM64)",
            _ => "PC",
        };
    }

    private static string ReadOperatingSystem()
    {
        string bits = Environment.Is64BitOperatingSystem ? "64bit" : "32bit";
        if (!OperatingSystem.IsLinux())
            return RuntimeInformation.OSDescription + " " + bits;
        string? pretty = FindField(ReadTextOrNull("/etc/os-release"), "PRETTY_NAME", '=')?.Trim('"');
        string kernel = ReadTextOrNull("/proc/sys/kernel/osrelease")?.Trim() ?? Environment.OSVersion.Version.ToString();
        return string.IsNullOrEmpty(pretty)
            ? "Linux " + kernel + " " + bits
            : pretty + " (Linux " + kernel + ") " + bits;
    }

    private static string ReadDeviceId()
    {
        string? machineId = ReadTextOrNull("/etc/machine-id") ?? ReadTextOrNull("/var/lib/dbus/machine-id");
        if (!string.IsNullOrWhiteSpace(machineId))
            return HashMachineId(machineId);
        string kept = Path.Combine(Application.persistentDataPath, "device_id");
        string? stored = ReadTextOrNull(kept)?.Trim();
        if (stored is { Length: 40 })
            return stored;
        string fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));
        try
        {
            AtomicFile.WriteAllBytes(kept, Encoding.ASCII.GetBytes(fresh));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("SystemInfo: could not keep the device id in " + kept + ": " + e.Message);
        }
        return fresh;
    }

    private static string ReadProcessorType()
    {
        string? cpuinfo = ReadTextOrNull("/proc/cpuinfo");
        return FindField(cpuinfo, "model name", ':')
            ?? FindField(cpuinfo, "Hardware", ':')
            ?? RuntimeInformation.ProcessArchitecture.ToString();
    }

    private static int ReadProcessorFrequency()
    {
        // The rated maximum is steadier than the momentary clock that cpuinfo shows.
        string? max = ReadTextOrNull("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
        if (long.TryParse(max?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kilohertz) && kilohertz > 0)
            return (int)(kilohertz / 1000);
        string? mhz = FindField(ReadTextOrNull("/proc/cpuinfo"), "cpu MHz", ':');
        return double.TryParse(mhz, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            ? (int)Math.Round(value)
            : 0;
    }

    private static string? ReadTextOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
