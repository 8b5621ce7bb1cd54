/*
 * Checks the bundle loader's text settings from Lua, and which folders a failed update may delete.
 * The settings are static on ScriptBundleLoader, so the constructor and Dispose both reset the
 * loader around a test. Tests write through the Lua global `L`, then compare what the Lua getter
 * returns with what the C# side holds. The deletion tests set the update folder from Lua, call
 * DeleteBundleUpdate directly, and look at the disk and the host's error log.
 */
using System;
using System.IO;
using Lua4Nimbo;
using Nimbo.TestSupport;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Launcher;
using Nimbo.Tests.Support;
using NimboEngine;
using SystemExt;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>The bundle loader's folders and update key as scripts read and change them.</summary>
[Collection(BridgeHost.Collection)]
public sealed class BundleLoaderBindingTests : IDisposable
{
    private readonly BindingHost scene;

    public BundleLoaderBindingTests()
    {
        // The reset comes before the host is built, so that a test starts from the loader's own
        // values and not from those another test stored in the static settings.
        LauncherFixture.ResetLoader();
        scene = new BindingHost();
        scene.Run("L = S('ScriptBundleLoader')");
    }

    public void Dispose()
    {
        scene.Dispose();
        LauncherFixture.ResetLoader();
        Lua4Nimbo.HostWiring.Reset();
    }

    /// <summary>
    /// Attribute arguments must be constants, while the data folder is known only once the host
    /// exists, so the cases carry a {data} mark that is filled in here.
    /// </summary>
    private string Data(string path) => path.Replace("{data}", scene.DataPath);

    /// <summary>
    /// The last arm answers for SubPackPath and for any name not listed, so a new setting needs its
    /// own arm to be read correctly.
    /// </summary>
    private static string Field(string name) => name switch
    {
        "UpdatingKey" => ScriptBundleLoader.UpdatingKey,
        "BundleInstallPath" => ScriptBundleLoader.BundleInstallPath,
        "BundleUpdatePath" => ScriptBundleLoader.BundleUpdatePath,
        "AssetDownLoadPath" => ScriptBundleLoader.AssetDownLoadPath,
        _ => ScriptBundleLoader.SubPackPath,
    };

    [Theory]
    [InlineData("UpdatingKey", "updating_v2")]
    [InlineData("BundleInstallPath", "/opt/game/assets/Data/")]
    [InlineData("BundleUpdatePath", "{data}/Update2/")]
    [InlineData("BundleUpdatePath", "{data}/patch/Update/")]
    [InlineData("BundleUpdatePath", "/elsewhere/Update/")]
    [InlineData("BundleUpdatePath", "Update/")]
    [InlineData("AssetDownLoadPath", "{data}/Assets/")]
    [InlineData("SubPackPath", "relative/SubPack/")]
    public void A_setter_stores_its_text_and_the_getter_gives_it_back(string name, string value)
    {
        // The setter keeps the text as given: relative paths, and folders outside the data folder,
        // are stored without complaint. Whether a folder may be deleted is decided later, in
        // DeleteBundleUpdate.
        string text = Data(value);
        scene.Run("L.Set" + name + "(" + Lua(text) + ")");

        Assert.Equal(text, scene.Eval("L.Get" + name + "()"));
        Assert.Equal(text, Field(name));
        Assert.Empty(scene.Host.Thrown);
    }

    [Fact]
    public void The_update_key_is_updating_until_scripts_change_it() =>
        Assert.Equal("updating", scene.Eval("L.GetUpdatingKey()"));

    [Fact]
    public void The_loaders_wake_fixes_the_folders_again_but_keeps_the_update_key()
    {
        // All five settings are changed first, so that afterwards each folder proves it was set
        // anew, and 'k2' proves that the key was left alone.
        scene.Run("L.SetUpdatingKey('k2') L.SetBundleInstallPath('/x/') L.SetBundleUpdatePath(" + Lua(scene["Mine/"]) + ")"
            + " L.SetAssetDownLoadPath('/y/') L.SetSubPackPath('/z/')");

        var loader = new GameObject("loader");
        try
        {
            // No frame is stepped before the asserts, so the folders must already be set when
            // AddComponent returns.
            loader.AddComponent<ScriptBundleLoader>();

            string persistent = Application.persistentDataPath;
            Assert.Equal("k2", scene.Eval("L.GetUpdatingKey()"));
            Assert.Equal(Application.dataPath + "!assets/Data/", scene.Eval("L.GetBundleInstallPath()"));
            Assert.Equal(persistent + "/Update/", scene.Eval("L.GetBundleUpdatePath()"));
            Assert.Equal(persistent + "/Download/", scene.Eval("L.GetAssetDownLoadPath()"));
            Assert.Equal(persistent + "/SubPack/", scene.Eval("L.GetSubPackPath()"));
        }
        finally
        {
            // Runs even when an assert fails, so the loader object does not stay in the scene for
            // later tests.
            Object.DestroyImmediate(loader);
        }
    }

    /// <summary>
    /// The cases cover a folder elsewhere, three spellings of the data folder itself, paths that
    /// climb out with "..", a path through a link, a relative path and an empty one. For example,
    /// "{data}/Update/../../" starts with the data folder but resolves to its parent, so comparing
    /// the start of the raw text would not be enough.
    /// </summary>
    [Theory]
    [InlineData("{outside}/Update/")]
    [InlineData("{data}")]
    [InlineData("{data}/")]
    [InlineData("{data}/.")]
    [InlineData("{data}/Update/../../")]
    [InlineData("{data}/../Update/")]
    [InlineData("{data}/out/Update/")]
    [InlineData("Update/")]
    [InlineData("")]
    public void A_failed_update_removes_no_folder_that_is_not_a_full_path_below_the_persistent_data_folder(string value)
    {
        using var outside = new TempFolder();
        outside.Write("Update/lua/a.bytes", new byte[] { 1 });
        // A link inside the persistent data folder does not lead the removal out either.
        Directory.CreateSymbolicLink(scene["out"], outside.Path);
        File.WriteAllText(scene["keep.txt"], "prefs");
        string path = Data(value).Replace("{outside}", outside.Path);
        scene.Run("L.SetBundleUpdatePath(" + Lua(path) + ")");
        // Clears what was logged so far, so that the single error expected below can only be the
        // refusal.
        scene.Host.ClearLog();

        ScriptBundleLoader.DeleteBundleUpdate("上次更新出错，删除更新文件");

        // Both files must survive: the one outside shows that nothing was followed out of the data
        // folder, and keep.txt shows that the data folder itself was not emptied.
        Assert.True(File.Exists(outside["Update/lua/a.bytes"]));
        Assert.True(File.Exists(scene["keep.txt"]));
        string refused = Assert.Single(scene.Host.Errors);
        Assert.StartsWith("上次更新出错，删除更新文件: " + PathGuard.EscapeMessage + path + " (", refused);
        Assert.Contains("removed only when it is a full path below", refused);
    }

    [Fact]
    public void A_failed_update_removes_the_folder_scripts_chose_and_nothing_beside_it()
    {
        string chosen = scene["Patch/"];
        // The folder gets a subfolder with a file in it, so the removal has to be recursive to
        // succeed.
        Directory.CreateDirectory(Path.Combine(chosen, "lua"));
        File.WriteAllText(Path.Combine(chosen, "lua", "a.bytes"), "x");
        File.WriteAllText(scene["keep.txt"], "prefs");
        scene.Run("L.SetBundleUpdatePath(" + Lua(chosen) + ")");

        ScriptBundleLoader.DeleteBundleUpdate("上次更新出错，删除更新文件");

        Assert.False(Directory.Exists(chosen));
        Assert.True(File.Exists(scene["keep.txt"]));
    }

    [Theory]
    [InlineData("UpdatingKey")]
    [InlineData("BundleInstallPath")]
    [InlineData("BundleUpdatePath")]
    [InlineData("AssetDownLoadPath")]
    [InlineData("SubPackPath")]
    public void A_setter_refuses_what_is_not_a_string_and_keeps_the_old_text(string name)
    {
        string before = Field(name);
        // `top` is the number of arguments passed. An explicit nil still takes a place on the
        // stack (LUA_TNIL, top 1), while an empty call leaves index 1 vacant (LUA_TNONE, top 0).
        foreach ((string arg, string type, int top) in new[] { ("nil", "LUA_TNIL", 1), ("{}", "LUA_TTABLE", 1), ("", "LUA_TNONE", 0) })
        {
            Assert.Equal(BindingHost.Mismatch(type, 1, top, "LUA_TSTRING"), scene.Fails("L.Set" + name + "(" + arg + ")"));
            // Read after each refusal: the type check has to come before the store, or a bad call
            // would wipe the setting.
            Assert.Equal(before, Field(name));
        }
    }

    /// <summary>A long-bracket literal, so that paths need no escaping.</summary>
    private static string Lua(string text) => "[==[" + text + "]==]";
}
