using System;
using System.Collections.Generic;
using NimboEngine;

namespace Lua4Nimbo.Device;

/// <summary>
/// Tells the scripts whether the display has rounded corners or a cut-out, and how large it is, so that screens
/// keep their content in the safe area. Each phone vendor answers through its own Android classes; the vendors are
/// asked in a fixed order and the first whose probe answers decides, even when it finds nothing.
/// </summary>
public static class Screen
{
    [Flags]
    public enum Specific
    {
        RoundedCorners = 1,
        SensorHousing = 2,
        NotchInHidding = 0x10000,
    }

    /// <summary>One vendor's probe: its word, the factor from size to pixels, the cut-out's size.</summary>
    public delegate Specific GetSafeInsetDelegate(out string model, out float scale, out Vector4 size);

    /// <summary>Thrown by a vendor's probe on a device of another vendor.</summary>
    public sealed class VException : Exception
    {
        public VException(string message)
            : base(message)
        {
        }
    }

    public static readonly IReadOnlyList<GetSafeInsetDelegate> GetSafeInsetFuncList = new GetSafeInsetDelegate[]
    {
        GetSafeInset4AndroidP,
        GetSafeInset4Vivo,
        GetSafeInset4Oppo,
        GetSafeInset4Huawei,
        GetSafeInset4Xiaomi,
    };

    /// <summary>The device's model text; tests stand in other devices here.</summary>
    internal static Func<string> DeviceModel = static () => SystemInfo.deviceModel;

    /// <summary>The app's current activity, asked of the engine's player class on each use.</summary>
    public static JavaObject Context
    {
        get
        {
            using var player = new JavaClass(JavaRuntime.PlayerClassName);
            return player.GetStatic<JavaObject>("currentActivity")
                ?? throw new JavaException("java.lang.NullPointerException: the player has no current activity");
        }
    }

    /// <summary>The first probe's answer that does not fail; with none, nothing is found.</summary>
    public static Specific GetSafeInset(out string model, out float scale, out Vector4 size)
    {
        foreach (GetSafeInsetDelegate probe in GetSafeInsetFuncList)
        {
            try
            {
                // A probe that fails part-way may have set its outputs already: only a finished probe's count.
                Specific found = probe(out string m, out float s, out Vector4 v);
                model = m;
                scale = s;
                size = v;
                return found;
            }
            catch (Exception)
            {
                // Not this vendor, or its classes are missing: ask the next one.
            }
        }
        model = string.Empty;
        scale = 0f;
        size = Vector4.zero;
        return 0;
    }

    /// <summary>The platform's own cut-out query is not offered here, so this probe never answers.</summary>
    public static Specific GetSafeInset4AndroidP(out string model, out float scale, out Vector4 size) =>
        throw new NotImplementedException("the platform's own display cut-out query is not implemented on this platform");

    public static Specific GetSafeInset4Vivo(out string model, out float scale, out Vector4 size)
    {
        model = Vendor("vivo");
        using var feature = new JavaClass("android.util.FtFeature");
        bool housing = feature.CallStatic<bool>("isFeatureSupport", 32);
        bool rounded = feature.CallStatic<bool>("isFeatureSupport", 8);
        if (!housing && !rounded)
            return Nothing(out scale, out size);
        JavaObject resources = Context.Call<JavaObject>("getResources");
        JavaObject metrics = resources.Call<JavaObject>("getDisplayMetrics");
        scale = metrics.Get<float>("density");
        size = new Vector4(27f, 24f, 0f, 0f);
        Specific found = 0;
        if (housing)
            found |= Specific.SensorHousing;
        if (rounded)
            found |= Specific.RoundedCorners;
        return found;
    }

    public static Specific GetSafeInset4Oppo(out string model, out float scale, out Vector4 size)
    {
        model = Vendor("oppo");
        JavaObject packages = Context.Call<JavaObject>("getPackageManager");
        if (!packages.Call<bool>("hasSystemFeature", "com.oppo.feature.screen.heteromorphism"))
            return Nothing(out scale, out size);
        scale = 1f;
        size = new Vector4(80f, 0f, 0f, 0f);
        return Specific.RoundedCorners | Specific.SensorHousing;
    }

    public static Specific GetSafeInset4Huawei(out string model, out float scale, out Vector4 size)
    {
        model = Vendor("huawei");
        using var notch = new JavaClass("com.huawei.android.util.HwNotchSizeUtil");
        if (!notch.CallStatic<bool>("hasNotchInScreen"))
            return Nothing(out scale, out size);
        using var secure = new JavaClass("android.provider.Settings$Secure");
        JavaObject resolver = Context.Call<JavaObject>("getContentResolver");
        int hidden = secure.CallStatic<int>("getInt", resolver, "display_notch_status", 0);
        int[] notchSize = notch.CallStatic<int[]>("getNotchSize")
            ?? throw new JavaException("java.lang.NullPointerException: getNotchSize gave no array");
        size = new Vector4(notchSize[1], 0f, 0f, 0f);
        scale = 1f;
        Specific found = Specific.RoundedCorners | Specific.SensorHousing;
        return hidden != 0 ? found | Specific.NotchInHidding : found;
    }

    public static Specific GetSafeInset4Xiaomi(out string model, out float scale, out Vector4 size)
    {
        model = Vendor("xiaomi");
        using var properties = new JavaClass("android.os.SystemProperties");
        if (properties.CallStatic<int>("getInt", "ro.miui.notch", 0) != 1)
            return Nothing(out scale, out size);
        JavaObject resources = Context.Call<JavaObject>("getResources");
        int id = resources.Call<int>("getIdentifier", "notch_height", "dimen", "android");
        int height = id > 0 ? resources.Call<int>("getDimensionPixelSize", id) : 89;
        scale = 1f;
        size = new Vector4(height, 0f, 0f, 0f);
        return Specific.RoundedCorners | Specific.SensorHousing;
    }

    /// <summary>The vendor's word when the device model names it; otherwise the probe is not this vendor's.</summary>
    private static string Vendor(string word)
    {
        string deviceModel = DeviceModel() ?? string.Empty;
        if (!deviceModel.ToLowerInvariant().Contains(word, StringComparison.Ordinal))
            throw new VException("not " + word);
        return word;
    }

    private static Specific Nothing(out float scale, out Vector4 size)
    {
        scale = 0f;
        size = Vector4.zero;
        return 0;
    }
}
