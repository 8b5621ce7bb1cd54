/*
 * Tests what Resources.Load and its relatives return for files under the resources folder:
 * prefabs, text, custom kinds and built-ins. Content, from the base class, writes the files, and a
 * test then loads them by a path relative to that folder, usually without extension. Loaded assets
 * are cached, so a second load gives the same object until it is unloaded. A bad path throws,
 * while a missing or broken file gives null.
 */
using System;
using System.Linq;
using NimboEngine.SceneManagement;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Assets;

[Collection(ServicesCollection.Name)]
public sealed class ResourcesTests : ContentTest
{
    /// <summary>
    /// The Recorder refers to the child by the id "gun", which is defined further down, so
    /// references have to be resolved after all objects exist. The text field points to an asset
    /// that must be in the folder before the prefab is loaded.
    /// </summary>
    private const string EnemyPrefab = @"{ 'objects': [ { 'name': 'Enemy', 'components': [
        { 'type': 'NimboEngine.Tests.Support.Recorder', 'fields': { 'other': { 'ref': 'gun' } } },
        { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'text': { 'asset': 'texts/lore' }, 'count': 3 } } ],
      'children': [ { 'id': 'gun', 'name': 'Gun', 'transform': { 'position': [0, 1, 0] } } ] } ] }";

    [Fact]
    public void A_prefab_is_a_sleeping_template_and_instantiates_into_live_copies()
    {
        Content.Resource("texts/lore.txt", "long ago");
        Content.Prefab("prefabs/Enemy.json", EnemyPrefab);

        GameObject template = Resources.Load<GameObject>("prefabs/Enemy")!;

        Assert.Equal(("Enemy", true), (template.name, template.activeSelf));
        Assert.Same(template, Resources.Load("prefabs/Enemy"));
        // The template is active by its own flag, yet scene searches must not find it even when
        // they include inactive objects. Only FindObjectsOfTypeAll sees it.
        Assert.Empty(Object.FindObjectsOfType<Recorder>(true));
        Assert.Contains(template, Resources.FindObjectsOfTypeAll<GameObject>());
        Assert.Same(template.GetComponent<Everything>(), Resources.Load<Everything>("prefabs/Enemy"));
        // No Awake or OnEnable has run on the template. Take also empties the journal, so the
        // later checks see only new entries.
        Assert.Equal("", Journal.Take());

        GameObject copy = Object.Instantiate(template, new Vector3(5, 0, 0), Quaternion.identity);

        Assert.Equal("Enemy(Clone)", copy.name);
        // Awake already sees the reference to Gun, so fields are filled before the copy wakes.
        // Start is missing here because it waits for the next frame.
        Assert.Equal("Enemy(Clone):Awake(other=Gun) Enemy(Clone):OnEnable", Journal.Take());
        Recorder recorder = copy.GetComponent<Recorder>()!;
        Assert.Same(copy.transform.GetChild(0).gameObject, recorder.other); // points into the copy
        Everything e = copy.GetComponent<Everything>()!;
        Assert.Equal((3, "long ago"), (e.count, e.text!.text));
        Assert.Same(template.GetComponent<Everything>()!.text, e.text); // assets are shared, not copied
        // The copy's root is at (5, 0, 0) and the child keeps its local offset of (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copy.transform.GetChild(0).position);
        Assert.Single(Object.FindObjectsOfType<Recorder>());
        Step();
        Assert.Equal("Enemy(Clone):Start", Journal.Take());
    }

    [Theory]
    [InlineData("texture of no size")]
    [InlineData("texture of an unknown format")]
    [InlineData("render texture of no size")]
    [InlineData("material without a shader")]
    [InlineData("copy of no material")]
    public void An_object_whose_construction_was_refused_is_never_found(string which)
    {
        // An object enters the engine's list of live objects when it is constructed. If the
        // constructor then throws, it must not stay there, so the count is compared before and
        // after.
        int before = Resources.FindObjectsOfTypeAll<Object>().Length;
        Action make = which switch
        {
            "texture of no size" => () => _ = new Texture2D(-1, 0),
            "texture of an unknown format" => () => _ = new Texture2D(4, 4, (TextureFormat)12345, false),
            "render texture of no size" => () => _ = new RenderTexture(0, 0, 0),
            "material without a shader" => () => _ = new Material((Shader)null!),
            _ => () => _ = new Material((Material)null!),
        };

        // ThrowsAny also accepts subclasses such as ArgumentNullException, which the cases may
        // throw.
        Assert.ThrowsAny<ArgumentException>(make);

        Assert.Equal(before, Resources.FindObjectsOfTypeAll<Object>().Length);
    }

    [Fact]
    public void Text_assets_come_from_text_files_and_json_data()
    {
        // The byte order mark at the start must not become part of the text.
        Content.Resource("data/table.txt", "\uFEFFrow 1\nrow 2");
        Content.Resource("data/blob.bytes", new byte[] { 0, 1, 2, 255 });
        Content.Resource("data/config.json", "{ \"speed\": 3 }");
        Content.Prefab("data/thing.json", "{ 'objects': [ { 'name': 'Thing' } ] }");

        Assert.Equal("row 1\nrow 2", Resources.Load<TextAsset>("data/table")!.text);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, Resources.Load<TextAsset>("data/blob")!.bytes);
        // A JSON file is a prefab by default only if it holds scene objects, as thing.json does;
        // other JSON loads as text. Asking for TextAsset gives the text in both cases.
        Assert.IsType<TextAsset>(Resources.Load("data/config"));
        Assert.Equal("{ \"speed\": 3 }", Resources.Load<TextAsset>("data/config")!.text);
        Assert.IsType<GameObject>(Resources.Load("data/thing"));
        Assert.IsType<TextAsset>(Resources.Load("data/thing", typeof(TextAsset)));
        Assert.Equal("table", Resources.Load("data/table.txt")!.name);
        Assert.Null(Resources.Load("data/none"));
        Assert.Null(Resources.Load<GameObject>("data/table"));
        // Not sorted here, so LoadAll has to return the assets in order of name. The prefab file
        // counts as text too.
        Assert.Equal(new[] { "blob", "config", "table", "thing" }, Resources.LoadAll<TextAsset>("data").Select(a => a.name));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("data//x")]
    [InlineData("data/./x")]
    public void Paths_never_leave_the_resources_folder(string path)
    {
        Assert.Throws<ArgumentException>(() => Resources.Load(path));
        // The asynchronous call must throw at once, not hand out a request that fails later.
        Assert.Throws<ArgumentException>(() => Resources.LoadAsync(path));
    }

    [Fact]
    public void A_broken_prefab_is_logged_and_loads_as_nothing()
    {
        Content.Prefab("prefabs/Bad.json", "{ 'objects': [ { 'name': 'Bad', 'components': [ { 'type': 'Game.Nowhere' } ] } ] }");
        Content.Prefab("prefabs/Two.json", "{ 'objects': [ { 'name': 'A' }, { 'name': 'B' } ] }");

        Assert.Null(Resources.Load("prefabs/Bad"));
        Assert.Null(Resources.Load("prefabs/Two"));

        // One error per file, in the order of loading: an unknown component type, then two roots
        // in one prefab.
        Assert.Collection(Errors,
            e => Assert.Contains("type \"Game.Nowhere\": unknown component type", e),
            e => Assert.Contains("exactly one root", e));
        // The object "Bad" was named before its component failed; nothing half-built may remain.
        Assert.Empty(Resources.FindObjectsOfTypeAll<GameObject>());
    }

    [Fact]
    public void Prefabs_that_lead_back_to_themselves_fail_instead_of_looping()
    {
        Content.Prefab("prefabs/A.json", "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'prefab': { 'asset': 'prefabs/B' } } } ] } ] }");
        Content.Prefab("prefabs/B.json", "{ 'objects': [ { 'name': 'B', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'prefab': { 'asset': 'prefabs/A' } } } ] } ] }");

        Assert.Null(Resources.Load("prefabs/A"));

        // Loading A needs B, which needs A again. The circle is found on the second visit and
        // logged once, and the failure passes up through B to A.
        Assert.Contains("refers back to itself", Assert.Single(Errors));
        Assert.Null(Resources.Load("prefabs/B"));
    }

    [Fact]
    public void An_asynchronous_load_is_done_on_the_next_frame_or_at_once_when_asked_for()
    {
        Content.Resource("texts/a.txt", "A");
        Content.Resource("texts/b.txt", "B");
        ResourceRequest later = Resources.LoadAsync<TextAsset>("texts/a");
        ResourceRequest now = Resources.LoadAsync("texts/b", typeof(TextAsset));
        ResourceRequest none = Resources.LoadAsync("texts/none");

        Assert.False(later.isDone);
        // Reading asset finishes this request at once, while the others still wait for the next
        // frame.
        Assert.Equal("B", ((TextAsset)now.asset!).text);
        Assert.True(now.isDone);

        Step();
        Assert.True(later.isDone && none.isDone);
        Assert.Equal("A", ((TextAsset)later.asset!).text);
        // A missing file also ends as done, with no asset, so code waiting on isDone does not wait
        // forever.
        Assert.Null(none.asset);
    }

    [Fact]
    public void Unloading_makes_the_next_load_read_the_file_again()
    {
        Content.Resource("texts/a.txt", "first");
        TextAsset first = Resources.Load<TextAsset>("texts/a")!;
        Content.Resource("texts/a.txt", "second");

        // Drops the asset from the cache, so the next load reads the changed file. The old object
        // still holds "first" afterwards.
        Resources.UnloadAsset(first);
        TextAsset second = Resources.Load<TextAsset>("texts/a")!;
        Resources.UnloadUnusedAssets();

        Assert.Equal(("first", "second"), (first.text, second.text));
        // UnloadUnusedAssets has emptied the cache entry although a local variable still refers to
        // the asset, so a new object is made.
        Assert.NotSame(second, Resources.Load<TextAsset>("texts/a"));
        var live = new GameObject("Live");
        // Only assets can be unloaded this way; an object living in the scene is refused with an
        // exception.
        Assert.Throws<ArgumentException>(() => Resources.UnloadAsset(live));
    }

    [Fact]
    public void Registered_loaders_and_built_ins_extend_what_loads()
    {
        Content.Resource("levels/one.lvl", "L1");
        // The extension is given without its dot, and the loader receives a path that it can open
        // directly.
        Resources.RegisterLoader("lvl", typeof(TextAsset), path => new TextAsset("level " + System.IO.File.ReadAllText(path)));
        var cube = new TextAsset("cube");
        int made = 0;
        // The factory counts its calls: two requests must run it once and then share the object.
        Resources.RegisterBuiltin("Cube", () => { made++; return cube; });

        Assert.Equal("level L1", Resources.Load<TextAsset>("levels/one")!.text);
        Assert.Same(cube, Resources.GetBuiltinResource<TextAsset>("Cube"));
        Assert.Same(cube, Resources.GetBuiltinResource<TextAsset>("Cube"));
        Assert.Equal(1, made);
        // A built-in of another type and an unknown name both give null, without an exception.
        Assert.Null(Resources.GetBuiltinResource<GameObject>("Cube"));
        Assert.Null(Resources.GetBuiltinResource<TextAsset>("Sphere"));
    }
    // Another program swapping the install renames its folders away and in while the game loads: a load then finds
    // nothing, or the file, and never ends the process with an exception.
    [Fact]
    public void A_folder_taken_away_and_back_while_loading_gives_the_asset_or_none()
    {
        Content.Resource("ui/screen.txt", "screen");
        string folder = System.IO.Path.Combine(Content.ResourcesRoot, "ui");
        string away = folder + "-away";
        bool stop = false;
        // Renames the folder away and back in a tight loop. Each round ends with the folder in its
        // place, so it is there again whenever the thread has ended.
        var mover = new System.Threading.Thread(() =>
        {
            for (int i = 0; i < 3000 && !System.Threading.Volatile.Read(ref stop); i++)
            {
                System.IO.Directory.Move(folder, away);
                System.IO.Directory.Move(away, folder);
            }
        });
        mover.Start();
        var found = new System.Collections.Generic.HashSet<string?>();
        try
        {
            while (mover.IsAlive)
            {
                // Empties the cache, as otherwise only the first load would touch the disk and
                // meet the renames.
                Resources.UnloadUnusedAssets();
                found.Add(Resources.Load<TextAsset>("ui/screen")?.text);
                // The list may be empty while the folder is away, which Assert.All accepts;
                // whatever is found must be complete.
                Assert.All(Resources.LoadAll<TextAsset>("ui"), t => Assert.Equal("screen", t.text));
            }
        }
        finally
        {
            // In finally so that a failed check also ends the thread. Join must come before the
            // clean-up of the test, or the thread would go on renaming folders that are being
            // deleted.
            System.Threading.Volatile.Write(ref stop, true);
            mover.Join();
        }

        // Which results turn up depends on timing, so neither is required; only a third one, such
        // as partial text, is an error.
        Assert.Subset(new System.Collections.Generic.HashSet<string?> { "screen", null }, found);
        // With the folder back for good, the load must succeed: an earlier miss may not be
        // remembered.
        Assert.Equal("screen", Resources.Load<TextAsset>("ui/screen")!.text);
    }
}
