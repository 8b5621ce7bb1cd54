/*
 * Checks loading of resources, asset bundles and scenes from scripts, both at once and as
 * operations that finish on a later frame. The constructor writes small files to a temporary
 * folder and points the engine at them before the host starts. Opened bundles and most
 * asynchronous operations are entered in AsyncRequestTracer, and the tests follow each entry from
 * the load to its release by __gc, Unload or the reload's drain. A lock count above zero makes the
 * tracer refuse new entries. The folders, loaded bundles and tracer are static, so Dispose resets
 * them.
 */
using System;
using System.IO;
using System.IO.Compression;
using System.Linq;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Nimbo.Tests.Tracer;
using NimboEngine;
using NimboEngine.SceneManagement;
using RuVev;
using Xunit;

namespace Nimbo.Tests.Bindings.AppServices;

/// <summary>Resources, bundles and scenes loaded from scripts, at once and as tracked operations.</summary>
[Collection(BridgeHost.Collection)]
public sealed class ResourceBindingTests : IDisposable
{
    private readonly TempFolder content = new();
    private readonly BindingHost host;

    public ResourceBindingTests()
    {
        TracerFixture.Clear();
        // Both folders are static engine settings and are set before the host starts, so scripts
        // never see an earlier test's content.
        Resources.Folder = content["resources"];
        SceneManager.SceneFolder = content["scenes"];
        content.Write("resources/texts/hello.txt", "hello there"u8.ToArray());
        content.Write("resources/texts/bye.txt", "bye"u8.ToArray());
        content.Write("scenes/Arena.json", "{ \"objects\": [ { \"name\": \"Pillar\" } ] }"u8.ToArray());
        content.Write("scenes/Shop.json", "{ \"objects\": [ { \"name\": \"Counter\" } ] }"u8.ToArray());
        host = AppServiceHost.Start();
        // Class arguments are passed as number ids, which id makes from a text. NOCLASS is a known
        // text that names no class, so it gets past the id lookup and fails at the class lookup.
        host.Run(@"Res = S('NimboEngine.Resources') Bundle = S('NimboEngine.AssetBundle') Scenes = S('NimboEngine.SceneManagement.SceneManager')
TEXT = id('NimboEngine.TextAsset') MANIFEST = id('NimboEngine.AssetBundleManifest') NOCLASS = id('Not.A.Class')");
    }

    public void Dispose()
    {
        // The host is closed and the bundles unloaded before the temporary folder that holds their
        // files is given up.
        host.Dispose();
        TracerFixture.Clear();
        AssetBundle.UnloadAllAssetBundles(true);
        Resources.Folder = null!;
        SceneManager.SceneFolder = null!;
        content.Dispose();
    }

    /// <summary>A bundle file behind a few bytes of something else, with a text, a second text and a manifest.</summary>
    private string BundleAtOffset(string name, int offset)
    {
        string path = content[name];
        using (var zipped = new MemoryStream())
        {
            // The archive has to be closed before its bytes are copied, because a zip writes its
            // directory at the end. leaveOpen keeps the memory stream usable after that.
            using (var zip = new ZipArchive(zipped, ZipArchiveMode.Create, leaveOpen: true))
            {
                Write(zip, "config/speed.txt", "speed=3");
                Write(zip, "config/names.txt", "a,b");
                Write(zip, "all.manifest", "{\"bundles\": {\"ui\": {\"hash\": \"00112233445566778899aabbccddeeff\", \"dependencies\": [\"common\"]}, \"common\": {\"hash\": \"ffeeddccbbaa99887766554433221100\"}}}");
            }

            // Puts offset zero bytes in front of the archive; with 37, its first byte is at
            // position 37 of the file.
            File.WriteAllBytes(path, new byte[offset].Concat(zipped.ToArray()).ToArray());
        }

        return path;

        // Each entry's writer is closed before the next begins, as an archive in create mode
        // allows only one open entry at a time.
        static void Write(ZipArchive zip, string entry, string text)
        {
            using var writer = new StreamWriter(zip.CreateEntry(entry).Open());
            writer.Write(text);
        }
    }

    /// <summary>
    /// The check is the Contains on the error text. The constant "0" is returned only so that
    /// callers can write it as an equality, like a call that gives no value.
    /// </summary>
    private string Failed(string call, string message)
    {
        Assert.Contains(message, host.Fails(call), StringComparison.Ordinal);
        return "0";
    }

    [Fact]
    public void Resources_load_at_once_by_path_and_class()
    {
        // The path is relative to the resources folder and leaves out the .txt extension.
        Assert.Equal("1|hello there", host.Call("Res.Load('texts/hello', TEXT):GetText()"));
        Assert.Equal("1|bye", host.Call("Res.Load('texts/bye', TEXT):GetBytes()"));
        Assert.Equal("1|nil", host.Call("Res.Load('texts/none', TEXT)"));
        // LoadAll returns a count and a table. show(n, #t) gives "2|2|2": two values, both 2. The
        // texts are sorted first, so the test doesn't depend on load order.
        Assert.Equal("2|2|2|bye,hello there", host.Eval("(function() local n, t = Res.LoadAll('texts', TEXT) local s = {} for i = 1, n do s[i] = t[i]:GetText() end table.sort(s) return show(n, #t) .. '|' .. table.concat(s, ',') end)()"));
        Assert.Equal("1|true", host.Call("(select(1, Res.FindObjectsOfTypeAll(TEXT))) >= 2"));
        host.Fails("Res.Load('texts/hello', NOCLASS)", "参数 2 类型不存在！Not.A.Class");
        // This number belongs to no registered text, so the error is an argument mismatch in which
        // both the type found and the type wanted are LUA_TNUMBER.
        host.Fails("Res.Load('texts/hello', 424242)", BindingHost.Mismatch("LUA_TNUMBER", 2, 2, "LUA_TNUMBER"));
        host.Fails("Res.FindObjectsOfTypeAll(NOCLASS)", "参数 1 类型不存在！Not.A.Class");
        host.Run("unused = Res.UnloadUnusedAssets()");
        // This operation isn't entered in the tracer, so releasing it below logs the same error as
        // releasing something twice.
        Assert.Empty(AsyncRequestTracer.AsyncOperations);
        Assert.Equal("0", host.Call("unused:__gc()"));
        Assert.Contains(host.Host.Errors, e => e.StartsWith("移除asyncoperation失败！", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tracked_resource_load_completes_on_a_later_frame()
    {
        host.Run("req = Res.LoadAsync('texts/hello', TEXT)");
        Assert.Equal("texts/hello", Assert.Single(AsyncRequestTracer.AsyncOperations).Value.Desc);
        Assert.Equal("1|false", host.Call("req:GetIsDone()"));
        // The load isn't done in the frame that asked for it; two frames are enough for it to
        // finish.
        BridgeHost.Frame();
        BridgeHost.Frame();
        Assert.Equal("1|true", host.Call("req:GetIsDone()"));
        Assert.Equal("1|1", host.Call("req:GetProgress()"));
        Assert.Equal("1|hello there", host.Call("req:GetAsset():GetText()"));
        Assert.Equal("0", Failed("Res.IsAllDone(req, 3)", "not implemented"));
        // Being done doesn't end the tracking; the entry stays until the script releases the
        // request.
        host.Run("req:__gc()");
        Assert.Empty(AsyncRequestTracer.AsyncOperations);
        Assert.Equal("0", Failed("__ImportClass['NimboEngine.AsyncOperation'].__Instance.__gc(nil)", "LUA_TNIL / idx: 1"));
    }

    [Fact]
    public void Bundles_load_at_a_byte_offset_and_are_tracked_until_unloaded()
    {
        string path = BundleAtOffset("data.bundle", 37);
        // The offset has to equal the number of leading bytes, or reading wouldn't begin at the
        // archive.
        host.Run("b = Bundle.LoadFromFile('" + path + "', 37)");
        Assert.Equal(path, Assert.Single(AsyncRequestTracer.AssetBundles).Value.Desc);
        Assert.Equal("1|speed=3", host.Call("b:LoadAsset('config/speed', TEXT):GetText()"));
        Assert.Equal("1|nil", host.Call("b:LoadAsset('config/nothing', TEXT)"));
        host.Fails("b:LoadAsset('config/speed', NOCLASS)", "参数 3 类型不存在！Not.A.Class");

        host.Run("m = b:LoadAsset('all', MANIFEST)");
        // The names come back as common, ui, although the manifest lists ui first.
        Assert.Equal("2|common|ui", host.Eval("(function() local n, t = m:GetAllAssetBundles() return n .. '|' .. t[1] .. '|' .. t[2] end)()"));
        Assert.Equal("1|common", host.Eval("(function() local n, t = m:GetAllDependencies('ui') return n .. '|' .. t[1] end)()"));
        // A bundle without dependencies gives a count of 0 and an empty table, not nil.
        Assert.Equal("0|0", host.Eval("(function() local n, t = m:GetAllDependencies('common') return n .. '|' .. #t end)()"));
        Assert.Equal("1|00112233445566778899aabbccddeeff", host.Call("m:GetAssetBundleHash('ui')"));

        host.Run("r = b:LoadAssetAsync('config/names', TEXT) all = b:LoadAllAssetsAsync(TEXT)");
        // Two requests are tracked here, apart from the bundle itself, which has its own
        // collection.
        Assert.Equal(2, AsyncRequestTracer.AsyncOperations.Count);
        BridgeHost.Frame();
        BridgeHost.Frame();
        Assert.Equal("1|a,b", host.Call("r:GetAsset():GetText()"));
        // The extra parentheses cut the result to its first value, the count. It is 2 because the
        // manifest isn't a text.
        Assert.Equal("1|2", host.Call("(all:GetAllAssets())"));
        host.Run("r:__gc() all:__gc() b:Unload(false)");
        Assert.Empty(AsyncRequestTracer.AssetBundles);
        Assert.Empty(AsyncRequestTracer.AsyncOperations);
        host.Host.ClearLog();
        // The bundle was unloaded properly, so its later collection is silent. The test for a
        // dropped bundle shows the error logged otherwise.
        Assert.Equal("0", host.Call("b:__gc()"));
        Assert.Empty(host.Host.Errors);
        Assert.Equal("0", host.Call("__ImportClass['NimboEngine.AssetBundle'].__Instance.__gc(nil)"));
        Assert.Empty(host.Host.Thrown);
    }

    [Fact]
    public void An_asynchronous_bundle_is_taken_from_its_request_and_a_dropped_bundle_is_unloaded()
    {
        string path = BundleAtOffset("async.bundle", 0);
        host.Run("cr = Bundle.LoadFromFileAsync('" + path + "', 0)");
        Assert.Equal(path, Assert.Single(AsyncRequestTracer.AsyncOperations).Value.Desc);
        BridgeHost.Frame();
        BridgeHost.Frame();
        Assert.Equal("1|true", host.Call("cr:GetIsDone()"));
        // The text is loaded before the bundle is dropped, so that the end of the test can check
        // whether it survives.
        host.Run("b = cr:GetAssetBundle() text = b:LoadAsset('config/speed', TEXT)");
        Assert.Single(AsyncRequestTracer.AssetBundles);
        host.Host.ClearLog();
        // Collecting a bundle that was never unloaded logs an error, then unloads it and ends its
        // tracking.
        host.Run("b:__gc() cr:__gc()");
        Assert.Contains(host.Host.Errors, e => e.StartsWith("assetbundle没有释放就丢弃了！", StringComparison.Ordinal));
        Assert.Empty(AsyncRequestTracer.AssetBundles);
        Assert.Equal("1|speed=3", host.Call("text:GetText()"));
    }

    [Fact]
    public void During_a_reload_tracked_loads_are_refused_and_direct_loads_still_work()
    {
        string path = BundleAtOffset("reload.bundle", 0);
        // Both are made before the lock, which leaves the tracer one open bundle and one pending
        // load to deal with afterwards.
        host.Run("b = Bundle.LoadFromFile('" + path + "', 0) pending = Res.LoadAsync('texts/bye', TEXT)");
        AsyncRequestTracer.LockCount = 1;
        Assert.Equal("0", Failed("Bundle.LoadFromFile('" + path + "', 0)", "状态无效！"));
        Assert.Equal("0", Failed("Bundle.LoadFromFileAsync('" + path + "', 0)", "状态无效！"));
        Assert.Equal("0", Failed("b:LoadAssetAsync('config/speed', TEXT)", "状态无效！"));
        Assert.Equal("0", Failed("b:LoadAllAssetsAsync(TEXT)", "状态无效！"));
        Assert.Equal("0", Failed("Res.LoadAsync('texts/hello', TEXT)", "状态无效！"));
        Assert.Equal("0", Failed("Scenes.LoadSceneAsync('Arena')", "状态无效！Arena"));
        // Direct loads add nothing to the tracer, so the lock doesn't stop them, even from a
        // bundle opened earlier.
        Assert.Equal("1|speed=3", host.Call("b:LoadAsset('config/speed', TEXT):GetText()"));
        Assert.Equal("1|hello there", host.Call("Res.Load('texts/hello', TEXT):GetText()"));
        AsyncRequestTracer.LockCount = 0;

        // The reload's drain waits for the pending load, then unloads the bundle that was never released.
        var drain = AsyncRequestTracer.WaitingAllDone();
        // Each step of the drain is followed by a frame, since the pending load only moves on with
        // frames. The limit of 20 stops a drain that never ends from hanging the test.
        for (int i = 0; i < 20 && drain.MoveNext(); i++)
            BridgeHost.Frame();
        Assert.Empty(AsyncRequestTracer.AsyncOperations);
        Assert.Empty(AsyncRequestTracer.AssetBundles);
        Assert.Equal("1|true", host.Call("pending:GetIsDone()"));
    }

    [Fact]
    public void Scenes_load_and_unload_by_name_and_asynchronous_loads_end_on_a_later_frame()
    {
        // The script environment outlives scene loads, as the game's does.
        NimboEngine.Object.DontDestroyOnLoad(host.Host.Root);
        // Loading a scene in place of the current one destroys its objects, so the importer is
        // kept as well as the host's root.
        NimboEngine.Object.DontDestroyOnLoad(GameObject.Find("LuaImporter")!);
        host.Run("Scenes.LoadScene('Arena')");
        BridgeHost.Frame();
        Assert.Equal("1|true", host.Call("Scenes.HasSceneLoaded('Arena')"));
        // Scene names are compared with regard to case, here and in SetActiveScene below.
        Assert.Equal("1|false", host.Call("Scenes.HasSceneLoaded('arena')"));
        // Additive keeps Arena loaded beside Shop, which the check for both scenes relies on.
        host.Run("op = Scenes.LoadSceneAsync2('Shop', S('NimboEngine.SceneManagement.LoadSceneMode').Additive)");
        Assert.Equal("Shop", Assert.Single(AsyncRequestTracer.AsyncOperations).Value.Desc);
        Assert.Equal("1|false", host.Call("op:GetIsDone()"));
        // Runs up to five frames and stops early once the load is done; the assertion after the
        // loop catches one that isn't.
        for (int i = 0; i < 5 && host.Call("op:GetIsDone()") != "1|true"; i++)
            BridgeHost.Frame();
        Assert.Equal("1|true", host.Call("op:GetIsDone()"));
        Assert.Equal("1|true", host.Call("Scenes.HasSceneLoaded('Shop') and Scenes.HasSceneLoaded('Arena')"));
        Assert.Equal("1|true", host.Call("Scenes.SetActiveScene('Shop')"));
        Assert.Equal("Shop", SceneManager.GetActiveScene().name);
        Assert.Equal("1|false", host.Call("Scenes.SetActiveScene('SHOP')"));
        // The refused name leaves the active scene as it was.
        Assert.Equal("Shop", SceneManager.GetActiveScene().name);
        Assert.Equal("1|true", host.Call("Scenes.UnloadScene('Shop')"));
        BridgeHost.Frame();
        Assert.Equal("1|false", host.Call("Scenes.HasSceneLoaded('Shop')"));
        Assert.Equal("1|Additive", host.Call("S('NimboEngine.SceneManagement.LoadSceneMode')[1]"));
        host.Fails("Scenes.LoadScene(nil)", BindingHost.Mismatch("LUA_TNIL", 1, 1, "LUA_TSTRING"));
        // Releases the operation so that no tracked entry is left over from this test.
        host.Run("op:__gc()");
    }
}
