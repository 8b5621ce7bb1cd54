/*
 * Checks the desktop activity that answers Java-style calls: battery level, packaged assets,
 * system id, photo saving, the Lua state, and calls that match nothing. Tests take the activity
 * from the static currentActivity field of the player class, call its methods by name, and compare
 * the answer or the state recorded on fx.Activity. Each test gets its own PlatformFixture, which
 * supplies the activity and its folders and is disposed afterwards.
 */
using System;
using System.IO;
using Nimbo.Tests.Device;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Android;

public sealed class DesktopActivityTests : IDisposable
{
    private readonly PlatformFixture fx = new();

    public void Dispose() => fx.Dispose();

    private static JavaObject CurrentActivity()
    {
        // Only the class handle is released on return; the activity handle taken from it stays
        // usable for the caller.
        using var player = new JavaClass(JavaRuntime.PlayerClassName);
        return player.GetStatic<JavaObject>("currentActivity");
    }

    [Fact]
    public void BatteryOfThisMachineIsAPercentageOrAbsent()
    {
        int percent = CurrentActivity().Call<int>("getBatteryPercentage");
        Assert.True(percent == -1 || percent is >= 0 and <= 100, "battery " + percent);
    }

    /// <summary>
    /// A supply is written as "folder:type:capacity", and an empty third part means that no
    /// capacity file is made. A capacity that is not a number gives -1, 130 is held down to 100,
    /// and the line break after 8 is ignored.
    /// </summary>
    public static TheoryData<string[], int> PowerSupplies => new()
    {
        { Array.Empty<string>(), -1 },
        { new[] { "AC:Mains:" }, -1 },
        { new[] { "AC:Mains:", "BAT0:Battery:57" }, 57 },
        { new[] { "BAT0:Battery:full" }, -1 },
        { new[] { "BAT0:Battery:130" }, 100 },
        { new[] { "usb:USB:", "BAT1:Battery:8\n" }, 8 },
    };

    [Theory]
    [MemberData(nameof(PowerSupplies))]
    public void BatteryIsTheFirstBatteryAmongThePowerSupplies(string[] supplies, int expected)
    {
        string folder = Path.Combine(fx.Root, "power_supply");
        Directory.CreateDirectory(folder);
        // Lays the supplies out as Linux does: a folder for each, holding a type file and, where
        // given, a capacity file.
        foreach (string supply in supplies)
        {
            string[] parts = supply.Split(':');
            string dir = Path.Combine(folder, parts[0]);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "type"), parts[1] + "\n");
            if (parts[2].Length > 0)
                File.WriteAllText(Path.Combine(dir, "capacity"), parts[2]);
        }
        fx.Activity.PowerSupplyFolder = folder;

        Assert.Equal(expected, CurrentActivity().Call<int>("getBatteryPercentage"));
    }

    [Fact]
    public void MissingPowerSupplyClassMeansNoBattery()
    {
        // A folder that does not exist gives the same -1 as one without a battery, not an
        // exception.
        fx.Activity.PowerSupplyFolder = Path.Combine(fx.Root, "nowhere");
        Assert.Equal(-1, CurrentActivity().Call<int>("getBatteryPercentage"));
    }

    [Fact]
    public void PackagedAssetIsReadFromTheInstallsAssetsFolder()
    {
        Assert.Equal(PlatformFixture.ObbInfo, CurrentActivity().Call<string>("loadAssetAsString", "obb_info"));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("../../outside.txt")]
    [InlineData("sub/../../outside.txt")]
    public void AssetPathLeavingTheAssetsFolderIsRefused(string path)
    {
        // In "sub/../../outside.txt" the first ".." only cancels "sub" and the second leaves the
        // assets folder, so the path has to be resolved before it is judged. The exception type
        // sets a refusal apart from a missing asset, which gives FileNotFoundException.
        Assert.Throws<UnauthorizedAccessException>(() => CurrentActivity().Call<string>("loadAssetAsString", path));
        // Path.Combine returns a rooted second argument unchanged, so an absolute path is a
        // separate way out of the folder and is tried as well.
        string absolute = Path.Combine(fx.Root, "outside.txt");
        Assert.Throws<UnauthorizedAccessException>(() => CurrentActivity().Call<string>("loadAssetAsString", absolute));
    }

    [Fact]
    public void MissingAssetFailsAsTheAssetManagerWould()
    {
        Assert.Throws<FileNotFoundException>(() => CurrentActivity().Call<string>("loadAssetAsString", "no_such_asset"));
    }

    [Fact]
    public void SystemIdIsTheStableMachineId()
    {
        string first = CurrentActivity().Call<string>("getSysID");
        // Resets the Java runtime between the two reads, so the equal ids cannot rest on state it
        // held.
        JavaRuntime.Reset();
        string second = CurrentActivity().Call<string>("getSysID");

        Assert.False(string.IsNullOrEmpty(first));
        Assert.Equal(first, second);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, first);
    }

    [Fact]
    public void SavePhotoCopiesIntoThePicturesFolderWithoutOverwriting()
    {
        string photo = fx.Data("shots/a.png");
        Directory.CreateDirectory(Path.GetDirectoryName(photo)!);
        File.WriteAllBytes(photo, new byte[] { 1, 2, 3 });
        JavaObject activity = CurrentActivity();

        activity.Call("SavePhoto", photo);
        string first = fx.Activity.LastSavedPhoto!;
        // The same photo again: the name is taken, so the copy gets "-1" before its extension and
        // the first copy stays as it was.
        activity.Call("SavePhoto", photo);
        string second = fx.Activity.LastSavedPhoto!;

        Assert.Equal(Path.Combine(fx.Activity.PicturesFolder, "a.png"), first);
        Assert.Equal(Path.Combine(fx.Activity.PicturesFolder, "a-1.png"), second);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(first));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(second));
    }

    [Fact]
    public void SavePhotoTakesOnlyFilesOfThePersistentDataFolder()
    {
        Assert.Throws<UnauthorizedAccessException>(() => CurrentActivity().Call("SavePhoto", Path.Combine(fx.Root, "outside.txt")));
        // The refusal comes before the pictures folder is created, so a refused call leaves
        // nothing on disk there.
        Assert.False(Directory.Exists(fx.Activity.PicturesFolder));
    }

    [Theory]
    [InlineData(null, "/home/u", "/home/u/Pictures")]
    [InlineData("", "/home/u", "/home/u/Pictures")]
    [InlineData("relative/pics", "/home/u", "/home/u/Pictures")]
    [InlineData("/srv/pics", "/home/u", "/srv/pics")]
    public void PicturesFolderFollowsTheUsersSetting(string? xdg, string home, string expected)
    {
        // Null, empty and relative settings fall back to "Pictures" under the home folder; only an
        // absolute path is taken as it stands.
        Assert.Equal(expected, DesktopActivity.DefaultPicturesFolder(xdg, home));
    }

    [Fact]
    public void InitLuaRecordsTheStateAndClearLuaForgetsIt()
    {
        JavaObject activity = CurrentActivity();
        // The L suffix matters: the pointer travels as a long, and the argument's type takes part
        // in finding the method.
        activity.Call("InitLua", 0x1234L);
        Assert.Equal(0x1234L, fx.Activity.LuaStatePointer);

        activity.Call("ClearLua");
        Assert.Equal(0L, fx.Activity.LuaStatePointer);
        // Clearing zeroes the pointer but not the counters, so they tell how often each call was
        // made.
        Assert.Equal(1, fx.Activity.InitLuaCount);
        Assert.Equal(1, fx.Activity.ClearLuaCount);
    }

    [Fact]
    public void CallsThatMatchNoMethodFailAsJavaWould()
    {
        JavaObject activity = CurrentActivity();
        // A method is matched by name, arguments and return type together: InitLua refuses a
        // string, ClearLua refuses an extra argument, and the battery query refuses to answer as a
        // string.
        Assert.Throws<JavaException>(() => activity.Call("noSuchMethod"));
        Assert.Throws<JavaException>(() => activity.Call("InitLua", "not a pointer"));
        Assert.Throws<JavaException>(() => activity.Call("ClearLua", 1));
        Assert.Throws<JavaException>(() => activity.Call<string>("getBatteryPercentage"));
        Assert.Throws<JavaException>(() => activity.Get<int>("noSuchField"));
        Assert.Throws<JavaException>(() => new JavaClass("com.example.Missing"));
    }

    [Theory]
    [InlineData("android.util.FtFeature")]
    [InlineData("com.huawei.android.util.HwNotchSizeUtil")]
    public void VendorClassesAreAbsent(string className)
    {
        // The constructor itself throws, so code that probes for a vendor class must guard its
        // creation and not just the calls on it.
        Assert.Throws<JavaException>(() => new JavaClass(className));
    }

    [Fact]
    public void SystemQueriesAnswerAsADeviceOfNoVendor()
    {
        JavaObject activity = CurrentActivity();
        using var properties = new JavaClass("android.os.SystemProperties");
        using var secure = new JavaClass("android.provider.Settings$Secure");
        JavaObject resources = activity.Call<JavaObject>("getResources");

        // The last argument of getInt is the default, returned when the key is not set.
        Assert.Equal(0, properties.CallStatic<int>("getInt", "ro.miui.notch", 0));
        Assert.False(activity.Call<JavaObject>("getPackageManager")
            .Call<bool>("hasSystemFeature", "com.oppo.feature.screen.heteromorphism"));
        Assert.Equal(0, secure.CallStatic<int>("getInt", activity.Call<JavaObject>("getContentResolver"), "display_notch_status", 0));
        // Android answers 0 for a resource name it does not know. As 0 is no valid resource id,
        // asking for its size below throws.
        Assert.Equal(0, resources.Call<int>("getIdentifier", "notch_height", "dimen", "android"));
        Assert.True(resources.Call<JavaObject>("getDisplayMetrics").Get<float>("density") > 0f);
        Assert.Throws<JavaException>(() => resources.Call<int>("getDimensionPixelSize", 0));
    }

    [Fact]
    public void ReleasedHandleRefusesCalls()
    {
        JavaObject activity = CurrentActivity();
        activity.Dispose();
        // ClearLua without arguments works on a live handle, so the exception can only come from
        // the release.
        Assert.Throws<ObjectDisposedException>(() => activity.Call("ClearLua"));
    }
}
