/*
 * Checks the safe-inset lookup against simulated phones. A test sets the model name through
 * SafeArea.DeviceModel, lets the Vivo, Oppo, Huawei or Xiaomi helper give the Java side what that
 * vendor's phone would offer, and then calls GetSafeInset or a single probe. The model delegate
 * and the Java runtime are static state, so the fixture must be built before a helper runs, and
 * Dispose has to put the delegate back.
 */
using System;
using NimboEngine;
using Xunit;
using SafeArea = Lua4Nimbo.Device.Screen;
using Specific = Lua4Nimbo.Device.Screen.Specific;

namespace Nimbo.Tests.Device;

public sealed class SafeInsetTests : IDisposable
{
    // Stands for the display density in the expected scale: the vivo probe reports it.
    private const float Density = -1f;

    /// <summary>
    /// Built before a test body starts, so the helpers find a reset Java runtime with a current
    /// activity to attach methods to.
    /// </summary>
    private readonly PlatformFixture fx = new();
    /// <summary>
    /// Taken before a test swaps the delegate, and restored in Dispose so that a made-up model does
    /// not reach later tests.
    /// </summary>
    private readonly Func<string> realModel = SafeArea.DeviceModel;

    public void Dispose()
    {
        SafeArea.DeviceModel = realModel;
        fx.Dispose();
    }

    [Fact]
    public void This_machine_is_of_no_listed_vendor_and_gets_the_empty_answer()
    {
        // The model delegate is left alone here, so the probes see the real machine's name. When
        // none of them answers, the out values are still set: empty text, 0 and the zero vector.
        Specific found = SafeArea.GetSafeInset(out string model, out float scale, out Vector4 size);

        Assert.Equal((Specific)0, found);
        Assert.Equal(string.Empty, model);
        Assert.Equal(0f, scale);
        Assert.Equal(Vector4.zero, size);
    }

    [Fact]
    public void The_probes_are_asked_in_their_fixed_order()
    {
        // The order decides the result, because the first probe that answers ends the search. The
        // probes are compared by method name, so renaming one breaks this test too.
        Assert.Equal(new[] { "GetSafeInset4AndroidP", "GetSafeInset4Vivo", "GetSafeInset4Oppo", "GetSafeInset4Huawei", "GetSafeInset4Xiaomi" },
            System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Select(SafeArea.GetSafeInsetFuncList, p => p.Method.Name)));
        // The first probe only throws, yet the vendor rows in Devices still get answers, so the
        // search has to carry on past a probe that throws.
        Assert.Throws<NotImplementedException>(() => SafeArea.GetSafeInset4AndroidP(out _, out _, out _));
    }

    [Theory]
    [InlineData("vivo")]
    [InlineData("oppo")]
    [InlineData("huawei")]
    [InlineData("xiaomi")]
    public void A_vendor_probe_refuses_a_device_of_another_vendor(string vendor)
    {
        // This name holds none of the four vendor names, so the refusal must come from the name
        // check.
        SafeArea.DeviceModel = () => "Generic Phone";
        // The last arm serves "xiaomi" and whatever else is passed in, so a new vendor in the
        // inline data needs an arm of its own.
        SafeArea.GetSafeInsetDelegate probe = vendor switch
        {
            "vivo" => SafeArea.GetSafeInset4Vivo,
            "oppo" => SafeArea.GetSafeInset4Oppo,
            "huawei" => SafeArea.GetSafeInset4Huawei,
            _ => SafeArea.GetSafeInset4Xiaomi,
        };

        var e = Assert.Throws<SafeArea.VException>(() => probe(out _, out _, out _));
        Assert.Equal("not " + vendor, e.Message);
    }

    /// <summary>
    /// The device set-up is a delegate because the rows are built before the fixture exists; the
    /// test calls it later. In the expected flags, 3 is what vivo's two features give together, and
    /// 65539 is 65536 + 3, the extra bit appearing when the hidden status is 1. Huawei's inset is
    /// the second number of the size array, 86 in { 1080, 86 }. With one number only, the probe
    /// fails and the model stays empty, unlike a vendor that answers "no notch" and keeps its name.
    /// </summary>
    public static TheoryData<string, string, Action, Specific, string, float, Vector4> Devices => new()
    {
        { "vivo without either feature", "vivo X21", () => Vivo(false, false), 0, "vivo", 0f, Vector4.zero },
        { "vivo with rounded corners only", "vivo X21", () => Vivo(false, true), Specific.RoundedCorners, "vivo", Density, new Vector4(27, 24, 0, 0) },
        { "vivo with a sensor housing only", "VIVO Y85", () => Vivo(true, false), Specific.SensorHousing, "vivo", Density, new Vector4(27, 24, 0, 0) },
        { "vivo with both", "vivo NEX", () => Vivo(true, true), (Specific)3, "vivo", Density, new Vector4(27, 24, 0, 0) },
        { "vivo name without the vendor's feature class", "vivo clone", () => { }, 0, "", 0f, Vector4.zero },
        { "oppo with the cut-out feature", "OPPO R15", () => Oppo(true), (Specific)3, "oppo", 1f, new Vector4(80, 0, 0, 0) },
        { "oppo without it", "OPPO A5", () => Oppo(false), 0, "oppo", 0f, Vector4.zero },
        { "huawei with a hidden notch", "HUAWEI P20", () => Huawei(true, hidden: 1, new[] { 1080, 86 }), (Specific)65539, "huawei", 1f, new Vector4(86, 0, 0, 0) },
        { "huawei with a shown notch", "HUAWEI P20", () => Huawei(true, hidden: 0, new[] { 1080, 86 }), (Specific)3, "huawei", 1f, new Vector4(86, 0, 0, 0) },
        { "huawei without a notch", "HUAWEI P10", () => Huawei(false, hidden: 0, new[] { 0, 0 }), 0, "huawei", 0f, Vector4.zero },
        { "huawei with a short size array", "HUAWEI P20", () => Huawei(true, hidden: 0, new[] { 1080 }), 0, "", 0f, Vector4.zero },
        { "xiaomi notch without the height resource", "Xiaomi MI 8", () => Xiaomi(1, id: 0, height: 0), (Specific)3, "xiaomi", 1f, new Vector4(89, 0, 0, 0) },
        { "xiaomi notch with the height resource", "Xiaomi MI 8", () => Xiaomi(1, id: 0x1050, height: 102), (Specific)3, "xiaomi", 1f, new Vector4(102, 0, 0, 0) },
        { "xiaomi without a notch", "Xiaomi MI 6", () => Xiaomi(0, id: 0x1050, height: 102), 0, "xiaomi", 0f, Vector4.zero },
        { "xiaomi without an activity", "Xiaomi MI 8", () => { Xiaomi(1, 0, 0); JavaRuntime.CurrentActivity = null; }, 0, "", 0f, Vector4.zero },
        { "another vendor", "Pixel 3", () => Vivo(true, true), 0, "", 0f, Vector4.zero },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_first_vendor_whose_probe_answers_decides(string @case, string deviceModel, Action device,
        Specific expected, string expectedModel, float expectedScale, Vector4 expectedSize)
    {
        SafeArea.DeviceModel = () => deviceModel;
        device();
        // Android counts 160 dpi as density 1, so a 320 dpi screen would give 2.
        float density = NimboEngine.Screen.dpi / 160f;

        Specific found = SafeArea.GetSafeInset(out string model, out float scale, out Vector4 size);

        // Assert.True is used for its message, which names the failing row.
        Assert.True(expected == found, @case + ": " + found);
        Assert.Equal(expectedModel, model);
        // The marker -1 is swapped for the density computed above; other rows compare their scale
        // as written.
        Assert.Equal(expectedScale == Density ? density : expectedScale, scale);
        Assert.Equal(expectedSize, size);
    }

    [Fact]
    public void A_vendor_that_finds_nothing_ends_the_search()
    {
        // The device also looks like a later vendor with a notch, but the earlier vendor's answer stands.
        SafeArea.DeviceModel = () => "vivo-xiaomi";
        // With both features off, vivo answers with no flags instead of refusing. That counts as
        // an answer, so the Xiaomi notch registered next is not reported.
        Vivo(false, false);
        Xiaomi(1, 0, 0);

        Assert.Equal((Specific)0, SafeArea.GetSafeInset(out string model, out _, out _));
        Assert.Equal("vivo", model);
    }

    /// <summary>
    /// Registers the vendor's feature class, where query 32 asks for the housing and 8 for rounded
    /// corners. A row that skips this helper leaves the class unknown, and the lookup then ends
    /// with the empty answer even though the name says vivo.
    /// </summary>
    private static void Vivo(bool housing, bool rounded)
    {
        var feature = new JavaPeer("android.util.FtFeature");
        feature.Method("isFeatureSupport", args => feature.Arg<int>("isFeatureSupport", args, 0) switch
        {
            32 => housing,
            8 => rounded,
            _ => false,
        });
        JavaRuntime.Register(feature);
    }

    /// <summary>
    /// Hangs the package manager on the current activity, which must therefore not be null. Only
    /// the exact feature name can give true.
    /// </summary>
    internal static void Oppo(bool heteromorphism)
    {
        var packages = new JavaPeer("android.content.pm.PackageManager");
        packages.Method("hasSystemFeature", args =>
            heteromorphism && packages.Arg<string>("hasSystemFeature", args, 0) == "com.oppo.feature.screen.heteromorphism");
        JavaRuntime.CurrentActivity!.Method("getPackageManager", _ => packages);
    }

    /// <summary>
    /// Offers the notch class and the secure settings, which the Huawei probe reads together.
    /// </summary>
    internal static void Huawei(bool notch, int hidden, int[] notchSize)
    {
        JavaRuntime.Register(new JavaPeer("com.huawei.android.util.HwNotchSizeUtil")
            .Method("hasNotchInScreen", _ => notch)
            .Method("getNotchSize", _ => notchSize));
        var secure = new JavaPeer("android.provider.Settings$Secure");
        secure.Method("getInt", args =>
        {
            // The call must have three arguments: an object, the setting's name and a default. For
            // another setting name the caller's default comes back, as on Android.
            secure.Arity("getInt", args, 3);
            Assert.IsType<JavaObject>(args[0]);
            return secure.Arg<string>("getInt", args, 1) == "display_notch_status" ? hidden : secure.Arg<int>("getInt", args, 2);
        });
        JavaRuntime.Register(secure);
    }

    /// <summary>
    /// Sets up the notch property and the resources that give its height. An id of 0 is Android's
    /// answer for an unknown resource; the rows then expect an inset of 89, while id 0x1050 leads
    /// to the given height of 102.
    /// </summary>
    private static void Xiaomi(int notch, int id, int height)
    {
        var properties = new JavaPeer("android.os.SystemProperties");
        properties.Method("getInt", args => properties.Arg<string>("getInt", args, 0) == "ro.miui.notch" ? notch : properties.Arg<int>("getInt", args, 1));
        JavaRuntime.Register(properties);
        var metrics = new JavaPeer("android.util.DisplayMetrics").Field("density", () => 3f);
        var resources = new JavaPeer("android.content.res.Resources");
        resources.Method("getIdentifier", args =>
            resources.Arg<string>("getIdentifier", args, 0) == "notch_height" && resources.Arg<string>("getIdentifier", args, 1) == "dimen"
            && resources.Arg<string>("getIdentifier", args, 2) == "android" ? id : 0);
        resources.Method("getDimensionPixelSize", args => resources.Arg<int>("getDimensionPixelSize", args, 0) == id ? height : 0);
        resources.Method("getDisplayMetrics", _ => metrics);
        // Without an activity the resources are simply not attached. The row that tests a missing
        // activity calls this helper first and clears the activity afterwards.
        JavaRuntime.CurrentActivity?.Method("getResources", _ => resources);
    }
}
