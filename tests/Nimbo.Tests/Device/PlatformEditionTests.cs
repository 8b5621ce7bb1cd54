/*
 * Compares the plain PlatformObj with its SDK edition PlatformQarn, first directly and then
 * through the PlatformInfo component that chooses between them. An edition takes the current
 * activity in init, sends its queries and script-state calls to it, and lets go of it in destroy.
 * The fixture's activity counts and records what it receives, and fx.Errors collects what is
 * logged. LuaEnv, JavaRuntime, ScriptBundleLoader and HostWiring are static, so a test changes
 * them before init or CreatePlatformInfo reads them.
 */
using System;
using System.Linq;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Device;

public sealed class PlatformEditionTests : IDisposable
{
    private readonly PlatformFixture fx = new();

    public void Dispose() => fx.Dispose();

    private static PlatformObj Edition(bool sdk) => sdk ? new PlatformQarn() : new PlatformObj();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void EditionsAnswerWithAndWithoutAnActivity(bool sdk, bool withActivity)
    {
        // This has to precede init, which is where the edition picks up the activity.
        if (!withActivity)
            JavaRuntime.CurrentActivity = null;
        PlatformObj obj = Edition(sdk);
        obj.init();

        Assert.Equal(sdk, obj.is_platform());
        Assert.Equal(withActivity, obj.activity != null);
        // The plain edition answers with the text "null", not a null reference, whether or not
        // there is an activity. The SDK edition returns the device identifier, or an empty string
        // when it has no activity to ask.
        string expectedId = !sdk ? "null" : withActivity ? SystemInfo.deviceUniqueIdentifier : string.Empty;
        Assert.Equal(expectedId, obj.GetSysID());
        // The plain edition still reads assets and the battery through the activity.
        Assert.Equal(withActivity ? PlatformFixture.ObbInfo : string.Empty, obj.loadAssetAsString("obb_info"));
        int expectedBattery = withActivity ? DesktopActivity.ReadBatteryPercentage(fx.Activity.PowerSupplyFolder) : -1;
        Assert.Equal(expectedBattery, obj.GetBatteryPercentage());
    }

    [Fact]
    public void SecondInitIsLoggedAndKeepsTheActivity()
    {
        var obj = new PlatformObj();
        obj.init();
        JavaObject? first = obj.activity;
        // The repeated call logs and returns, leaving the first activity in place.
        obj.init();

        Assert.Same(first, obj.activity);
        Assert.Contains("android qarn sdk already init!", fx.Errors);
    }

    [Fact]
    public void SdkEditionHandsTheMainStateToTheActivityAndTakesItBack()
    {
        var state = new PlatformFixture.FakeState(0x5eed);
        // init passes this state's pointer to the activity, so it must be set beforehand.
        LuaEnv.MainState = state;
        var obj = new PlatformQarn();

        obj.init();
        Assert.Equal(0x5eedL, fx.Activity.LuaStatePointer);

        obj.ClearLua();
        Assert.Equal(1, fx.Activity.ClearLuaCount);
        // destroy clears the script state itself before dropping the activity, which raises the
        // count from 1 to 2. The second destroy finds no activity and sends nothing.
        obj.destroy();
        Assert.Equal(2, fx.Activity.ClearLuaCount);
        Assert.Null(obj.activity);
        obj.destroy();
        Assert.Equal(2, fx.Activity.ClearLuaCount);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void SdkEditionWithoutAMainStateLogsAndDoesNotTellTheActivity()
    {
        var obj = new PlatformQarn();
        obj.init();

        // A missing main state only skips the hand-over; the activity is still held for other
        // queries.
        Assert.NotNull(obj.activity);
        Assert.Equal(0, fx.Activity.InitLuaCount);
        Assert.Single(fx.Errors, e => e.Contains("no main script state", StringComparison.Ordinal));
    }

    [Fact]
    public void PlainEditionLeavesTheActivityAlone()
    {
        // A main state is present, so the zero counts below come from the edition and not from
        // having nothing to hand over.
        LuaEnv.MainState = new PlatformFixture.FakeState(7);
        var obj = new PlatformObj();
        obj.init();
        obj.ClearLua();
        obj.SavePhoto("a.png");
        obj.destroy();

        Assert.Equal(0, fx.Activity.InitLuaCount);
        Assert.Equal(0, fx.Activity.ClearLuaCount);
        Assert.Null(fx.Activity.LastSavedPhoto);
    }

    [Fact]
    public void FailingActivityCallsAreLoggedAndGiveTheNeutralAnswers()
    {
        // An activity that knows none of the methods: every call fails on the Java side.
        var broken = new JavaPeer("com.example.BrokenActivity");
        // Replaces the player class so that init obtains the broken peer as its activity.
        JavaRuntime.Register(new JavaPeer(JavaRuntime.PlayerClassName).Field("currentActivity", () => broken));
        LuaEnv.MainState = new PlatformFixture.FakeState(7);
        var obj = new PlatformQarn();

        // The failed hand-over is logged but the activity is kept; if it were dropped here, the
        // later calls would return early and log nothing.
        obj.init();
        Assert.Equal(string.Empty, obj.GetSysID());
        Assert.Equal(string.Empty, obj.loadAssetAsString("obb_info"));
        Assert.Equal(-1, obj.GetBatteryPercentage());
        obj.ClearLua();
        obj.SavePhoto("a.png");
        obj.destroy();

        // InitLua, getSysID, loadAssetAsString, getBatteryPercentage, ClearLua, SavePhoto, ClearLua.
        Assert.Equal(7, fx.Errors.Count(e => e.Contains("NoSuchMethodError", StringComparison.Ordinal)));
    }

    [Fact]
    public void MissingPlayerClassLeavesNoActivity()
    {
        JavaRuntime.Unregister(JavaRuntime.PlayerClassName);
        var obj = new PlatformObj();
        obj.init();

        Assert.Null(obj.activity);
        // The failed class lookup is logged once and swallowed, so init returns normally and later
        // queries give their neutral answers.
        Assert.Single(fx.Errors, e => e.Contains("ClassNotFoundException", StringComparison.Ordinal));
        Assert.Equal(-1, obj.GetBatteryPercentage());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void PlatformInfoChoosesItsEditionAtSetUp(bool ignoreSdk, bool expectSdk)
    {
        // The flag is read when the component is set up, so it must be set before
        // CreatePlatformInfo.
        ScriptBundleLoader.IgnoreSdk = ignoreSdk;
        fx.CreatePlatformInfo();

        Assert.Equal(expectSdk, PlatformInfo.IsPlatform());
        Assert.Equal(expectSdk ? SystemInfo.deviceUniqueIdentifier : "null", PlatformInfo.GetSysID());
        Assert.Equal(PlatformFixture.ObbInfo, PlatformInfo.loadAssetAsString("obb_info"));
    }

    [Fact]
    public void SetUpJoinsThePreReloadEventAndTearDownReleasesTheActivity()
    {
        Action? preReload = null;
        LuaEnv.MainState = new PlatformFixture.FakeState(42);
        HostWiring.Use(HostWiring.Current with { Reload = new ReloadStandIn { JoinPreReload = handler => preReload += handler } });
        PlatformInfo info = fx.CreatePlatformInfo();
        Assert.Equal(42L, fx.Activity.LuaStatePointer);

        preReload!();
        Assert.Equal(1, fx.Activity.ClearLuaCount);

        // Destroying the component runs the edition's destroy, which adds the second clear to the
        // one made by the pre-reload handler.
        NimboEngine.Object.DestroyImmediate(info.gameObject);
        Assert.Equal(2, fx.Activity.ClearLuaCount);
        Assert.Null(info.obj!.activity);
    }

    [Fact]
    public void QueriesNeedThePlatformComponentButFileHelpersDoNot()
    {
        // No component is created in this test, so the calls that go through the instance throw,
        // while the static file helpers need only the data folder.
        Assert.Throws<NullReferenceException>(() => PlatformInfo.IsPlatform());
        Assert.Throws<NullReferenceException>(() => PlatformInfo.GetSysID());
        Assert.Throws<NullReferenceException>(() => PlatformInfo.loadAssetAsString("obb_info"));
        Assert.Throws<NullReferenceException>(() => PlatformInfo.GetBatteryPercentage());
        Assert.Throws<NullReferenceException>(() => PlatformInfo.ClearLua());
        Assert.Throws<NullReferenceException>(() => PlatformInfo.SavePhoto("a.png"));
        Assert.Throws<NullReferenceException>(() => PlatformInfo.CompressPhoto("a.png", null));

        Assert.True(PlatformInfo.IsFileUnavailable("a.png"));
        PlatformInfo.RemovePhoto("a.png");
        // Even with bytes supplied, the answer is null and the three out values are zero.
        Assert.Null(PlatformInfo.decodePNGIOS(new byte[] { 1 }, out int w, out int h, out int size));
        Assert.Equal((0, 0, 0), (w, h, size));
    }

    [Fact]
    public void SavePhotoOfTheSdkEditionReachesThePicturesFolder()
    {
        // IgnoreSdk is left alone here, so set-up picks the SDK edition, whose SavePhoto passes
        // the photo on to the activity.
        fx.CreatePlatformInfo();
        System.IO.File.WriteAllBytes(fx.Data("p.png"), new byte[] { 9 });

        PlatformInfo.SavePhoto("p.png");

        Assert.Equal(System.IO.Path.Combine(fx.Activity.PicturesFolder, "p.png"), fx.Activity.LastSavedPhoto);
    }
}
