/*
 * Gives scripts a read-only view of the device and its graphics support. Each getter reads the
 * matching engine property when called and stores nothing, so the calls need no order. The two
 * format checks differ in that they take an enum value and pass the question on to the engine.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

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
    /// The global:: prefix is needed: inside this namespace a plain NimboEngine means
    /// Lua4Nimbo.NimboClass.NimboEngine, and the engine's Rendering namespace would not be found
    /// through it.
    /// </summary>
    [ScriptStatic] private static global::NimboEngine.Rendering.GraphicsDeviceType GetGraphicsDeviceType() => SystemInfo.graphicsDeviceType;

    [ScriptStatic] private static string GetGraphicsDeviceVendor() => SystemInfo.graphicsDeviceVendor;

    [ScriptStatic] private static int GetGraphicsDeviceVendorID() => SystemInfo.graphicsDeviceVendorID;

    [ScriptStatic] private static string GetGraphicsDeviceVersion() => SystemInfo.graphicsDeviceVersion;

    [ScriptStatic] private static int GetGraphicsMemorySize() => SystemInfo.graphicsMemorySize;

    [ScriptStatic] private static bool GetGraphicsMultiThreaded() => SystemInfo.graphicsMultiThreaded;

    [ScriptStatic] private static int GetGraphicsShaderLevel() => SystemInfo.graphicsShaderLevel;

    /// <summary>
    /// Render texture formats and texture formats are separate enums, so a number meant for this
    /// check must not be reused for SupportsTextureFormat.
    /// </summary>
    [ScriptStatic] private static bool SupportsRenderTextureFormat(RenderTextureFormat format) => SystemInfo.SupportsRenderTextureFormat(format);

    [ScriptStatic] private static bool SupportsTextureFormat(TextureFormat format) => SystemInfo.SupportsTextureFormat(format);

    /// <summary>
    /// The answer is an enum value, not a boolean. A script has to compare it, because Lua counts
    /// even the number 0 as true.
    /// </summary>
    [ScriptStatic] private static NPOTSupport GetNpotSupport() => SystemInfo.npotSupport;

    [ScriptStatic] private static string GetOperatingSystem() => SystemInfo.operatingSystem;

    [ScriptStatic] private static int GetProcessorCount() => SystemInfo.processorCount;

    [ScriptStatic] private static string GetProcessorType() => SystemInfo.processorType;

    [ScriptStatic] private static int GetProcessorFrequency() => SystemInfo.processorFrequency;

    [ScriptStatic] private static int GetSystemMemorySize() => SystemInfo.systemMemorySize;
}
