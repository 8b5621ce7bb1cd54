/*
 * Exercises SceneManager from scene file to running scene: the hierarchy, field values, references
 * and assets a file may give, the errors a broken file causes, and the order in which scenes are
 * built, woken, swapped and unloaded. Each test writes small scene files through Content, loads
 * them by name and then inspects the live objects. Probe components write their callbacks to the
 * shared Journal, whose text shows the exact order of events; tests clear it once their setup has
 * run. Step advances frames, which the asynchronous loads and unloads need to finish.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using NimboEngine.SceneManagement;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.SceneManagement;

/// <summary>
/// SceneManager, Journal and the other services are static state, and xunit runs the classes of one
/// collection one after another, so tests of this collection do not disturb each other's scenes.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class SceneLoadingTests : ContentTest
{
    /// <summary>
    /// Joins the names in the order given, so a comparison with the result checks order as well as
    /// content.
    /// </summary>
    private static string Names(IEnumerable<GameObject> objects) => string.Join(",", objects.Select(o => o.name));

    private static string Children(Transform t) =>
        string.Join(",", Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).name));

    [Fact]
    public void The_hierarchy_comes_as_the_file_gives_it()
    {
        // The tag has to be registered before the load, because a file that uses an undefined tag
        // is refused.
        Engine.RegisterTag("Enemy");
        Content.Scene("Level", @"{
          'version': 1,
          'objects': [
            { 'name': 'World', 'children': [
                { 'name': 'Boss', 'tag': 'Enemy', 'layer': 8,
                  'transform': { 'position': [1, 2, 3], 'rotation': [0, 90, 0], 'scale': [2, 2, 2] } },
                { 'name': 'Sleeper', 'active': false, 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' } ] },
                { 'name': 'Turned', 'transform': { 'rotation': [0, 0, 0.7071068, 0.7071068] } } ] },
            { 'name': 'Hud', 'transform': { 'type': 'NimboEngine.RectTransform', 'fields': { 'sizeDelta': [200, 50] } } },
            { 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' } ] }
          ] }");

        SceneManager.LoadScene("Level");

        NimboEngine.SceneManagement.Scene scene = SceneManager.GetActiveScene();
        Assert.Equal(("Level", 1), (scene.name, SceneManager.sceneCount));
        GameObject[] roots = scene.GetRootGameObjects();
        // The third object has no name in the file and comes out as "GameObject". Roots keep the
        // order of the file.
        Assert.Equal("World,Hud,GameObject", Names(roots));
        Transform world = roots[0].transform;
        Assert.Equal("Boss,Sleeper,Turned", Children(world));
        GameObject boss = world.GetChild(0).gameObject;
        Assert.Equal(("Enemy", 8), (boss.tag, boss.layer));
        Assert.Equal(new Vector3(1, 2, 3), boss.transform.localPosition);
        Assert.Equal(new Vector3(0, 90, 0), boss.transform.localEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), boss.transform.localScale);
        // Four numbers are read as a quaternion and three as Euler degrees. Here z and w are both
        // 0.7071068, the sine and cosine of 45 degrees, which makes a turn of 90 degrees about z.
        Assert.Equal(new Vector3(0, 0, 90), world.GetChild(2).localEulerAngles);
        Assert.False(world.GetChild(1).gameObject.activeSelf);
        // The "type" under "transform" decides which transform the object gets, so Hud has a
        // RectTransform and sizeDelta becomes a member the file may set.
        RectTransform hud = Assert.IsType<RectTransform>(roots[1].transform);
        Assert.Equal(new Vector2(200, 50), hud.sizeDelta);
        // Only the active object's component woke.
        Assert.Equal("GameObject:Awake GameObject:OnEnable", Journal.Take());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Fields_of_every_kind_are_set()
    {
        // The number for "big" is 2^53 + 1, which a double cannot hold: read through one it would
        // end in 2, not 3. "precise" is given as a string because JSON has no number for infinity.
        Content.Scene("Fields", @"{ 'objects': [ { 'name': 'Thing', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything',
          'fields': {
            'flag': true, 'count': -7, 'big': 9007199254740993, 'small': 255, 'ratio': 0.25, 'precise': 'Infinity',
            'label': null, 'mood': 'Angry', 'powers': 'Fly, Swim',
            'v2': [1, 2], 'v3': { 'x': 1, 'z': 3 }, 'v4': [1, 2, 3, 4], 'vi': [5, -6],
            'q': [0, 0, 90], 'color': '#FF8000', 'color32': [1, 2, 3, 4], 'rect': [0, 0, 10, 20],
            'bounds': { 'center': [0, 1, 0], 'size': [2, 2, 2] },
            'numbers': [1, 2, 3], 'names': ['a', 'b'], 'stats': { 'hp': 10, 'speed': 1.5 },
            'tint': { 'color': [0, 0, 1], 'weight': 3 }, 'secret': 42, 'Speed': 4
          } } ] } ] }");

        SceneManager.LoadScene("Fields");

        Everything e = Object.FindObjectOfType<Everything>()!;
        Assert.Equal((true, -7, 9007199254740993L, (byte)255, 0.25f, double.PositiveInfinity), (e.flag, e.count, e.big, e.small, e.ratio, e.precise));
        Assert.Null(e.label);
        Assert.Equal((Mood.Angry, Powers.Fly | Powers.Swim), (e.mood, e.powers));
        // The file gives v3 without y, and the missing part comes out as 0.
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 0, 3), new Vector4(1, 2, 3, 4), new Vector2Int(5, -6)), (e.v2, e.v3, e.v4, e.vi));
        Assert.Equal(new Vector3(0, 0, 90), e.q.eulerAngles);
        // "#FF8000" has no alpha digits and is read as fully opaque: FF, 80 and 00 are 255, 128
        // and 0, with 255 for alpha.
        Assert.Equal(new Color32(255, 128, 0, 255), (Color32)e.color);
        Assert.Equal(new Color32(1, 2, 3, 4), e.color32);
        Assert.Equal(new Rect(0, 0, 10, 20), e.rect);
        Assert.Equal(new Bounds(new Vector3(0, 1, 0), new Vector3(2, 2, 2)), e.bounds);
        Assert.Equal(new[] { 1, 2, 3 }, e.numbers);
        Assert.Equal(new List<string> { "a", "b" }, e.names);
        Assert.Equal((10, 1.5f), (e.stats!.hp, e.stats.speed));
        // The tint's color has three numbers. Color.blue has an alpha of 1, so a missing fourth
        // number must count as 1 and not 0.
        Assert.Equal((Color.blue, 3), (e.tint.color, e.tint.weight));
        // "secret" is a private field, so its value is read back through the Secret property.
        Assert.Equal((42, 4f), (e.Secret, e.Speed));
    }

    [Fact]
    public void References_inside_the_file_are_resolved_before_anything_wakes()
    {
        // A refers to B, which comes later in the file, and B refers back to A, so no reading
        // order could resolve each reference on the spot. An id may be a number or a string, as 1
        // and 'b' show.
        Content.Scene("Refs", @"{ 'objects': [
            { 'id': 1, 'name': 'A', 'components': [
                { 'type': 'NimboEngine.Tests.Support.Recorder', 'fields': { 'other': { 'ref': 'b' } } },
                { 'type': 'NimboEngine.Tests.Support.Everything', 'id': 'ea',
                  'fields': { 'target': { 'ref': 'bx' }, 'targetTransform': { 'ref': 'b' }, 'peer': { 'ref': 'b' },
                              'anyComponent': { 'ref': 'eb' } } } ] },
            { 'id': 'b', 'name': 'B', 'transform': { 'id': 'bt' }, 'components': [
                { 'type': 'NimboEngine.Tests.Support.Everything', 'id': 'eb', 'fields': { 'peer': { 'ref': 'ea' }, 'target': { 'ref': 1 } } },
                { 'type': 'NimboEngine.Tests.Support.Recorder', 'id': 'bx', 'fields': { 'other': { 'ref': 'bt' } } } ] }
          ] }");

        SceneManager.LoadScene("Refs");

        GameObject a = GameObject.Find("A")!, b = GameObject.Find("B")!;
        Everything ea = a.GetComponent<Everything>()!, eb = b.GetComponent<Everything>()!;
        Assert.Same(b, ea.target);              // a component's id, for an object member: its object
        Assert.Same(b.transform, ea.targetTransform); // an object's id, for a transform member: its transform
        Assert.Same(eb, ea.peer);               // an object's id, for a component member: its component of that type
        // The same component is reached by its own id here and by its object's id in the line
        // above.
        Assert.Same(eb, ea.anyComponent);
        Assert.Same(ea, eb.peer);
        Assert.Same(a, eb.target);
        // A wakes before B, yet its Awake already sees B in "other". B's own reference names the
        // id of its transform, and that resolves too.
        Assert.Equal("A:Awake(other=B) A:OnEnable B:Awake(other=B) B:OnEnable", Journal.Take());
    }

    [Fact]
    public void Assets_are_found_by_path_and_objects_made_in_place()
    {
        // The file is stored with its extension but asked for as "texts/greeting", while the
        // prefab below is asked for with ".json" in its path.
        Content.Resource("texts/greeting.txt", "hello");
        Content.Prefab("prefabs/Coin.json", "{ 'objects': [ { 'name': 'Coin' } ] }");
        // The factory returns this one instance, so the last assertion can tell the registered
        // object from a copy of it.
        var builtin = new TextAsset("built in");
        Resources.RegisterBuiltin("Greeting", () => builtin);
        Content.Scene("Assets", @"{ 'objects': [ { 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything',
            'fields': { 'text': { 'asset': 'texts/greeting' }, 'prefab': { 'asset': 'prefabs/Coin.json' },
                        'anyAsset': { 'new': 'NimboEngine.Tests.Support.Settings', 'fields': { 'level': 3, 'title': 'hard' } } } },
          { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'text': { 'asset': 'builtin:Greeting' } } } ] } ] }");

        SceneManager.LoadScene("Assets");

        // The assertions below take the components in the order of the file: the first has the
        // greeting, the prefab and the settings, the second has the builtin text.
        Everything[] both = Object.FindObjectsOfType<Everything>();
        Assert.Equal("hello", both[0].text!.text);
        // A load from code after the scene load gives the very same object, so both ways share one
        // loaded asset.
        Assert.Same(Resources.Load<TextAsset>("texts/greeting"), both[0].text);
        Assert.Equal("Coin", both[0].prefab!.name);
        // anyAsset can take more than one type of asset, so the "type" named by "new" decides what
        // is made, and its "fields" are then set on the new object.
        Settings settings = Assert.IsType<Settings>(both[0].anyAsset);
        Assert.Equal((3, "hard"), (settings.level, settings.title));
        Assert.Same(builtin, both[1].text);
    }

    [Fact]
    public void A_material_made_in_place_takes_an_engine_shader_by_name()
    {
        // The reference sits two levels down: the renderer's material is made in place, and the
        // shader inside it is looked up among the builtin assets.
        Content.Scene("Shaded", @"{ 'objects': [ { 'name': 'Box', 'components': [ { 'type': 'NimboEngine.MeshRenderer',
            'fields': { 'sharedMaterial': { 'new': 'NimboEngine.Material', 'fields': { 'shader': { 'asset': 'builtin:Unlit/Color' } } } } } ] } ] }");

        SceneManager.LoadScene("Shaded");

        Assert.Equal("Unlit/Color", GameObject.Find("Box")!.GetComponent<MeshRenderer>()!.sharedMaterial!.shader.name);
    }

    [Theory]
    [InlineData("'step': 4, 'Total': 10, 'Anchor': 3")]
    [InlineData("'Anchor': 3, 'Total': 10, 'step': 4")]
    [InlineData("'Total': 10, 'Anchor': 3, 'step': 4")]
    public void A_component_s_fields_give_the_same_component_in_any_order_of_the_file_s_keys(string fields)
    {
        // The object is placed at x = 5 so that any move caused by setting Anchor would show in
        // the position checked below.
        Content.Scene("Ordered", "{ 'objects': [ { 'name': 'Probe', 'transform': { 'position': [5, 0, 0] }, 'components': [ "
            + "{ 'type': 'NimboEngine.Tests.Support.OrderProbe', 'fields': { " + fields + " } } ] } ] }");

        SceneManager.LoadScene("Ordered");

        OrderProbe probe = Object.FindObjectOfType<OrderProbe>()!;
        // The stored values first, then the setters over them; a stored property writes its field and moves nothing.
        Assert.Equal((4, 8, 3), (probe.step, probe.Total, probe.Anchor));
        // With step 4, a Total of 10 comes back as 8, which is 10 / 4 * 4 in whole numbers. That
        // works only if step is stored before Total is set, even when the file lists Total first.
        Assert.Equal(new Vector3(5, 0, 0), probe.transform.localPosition);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("{ 'objects': [ { 'name': 'A' ", "not valid JSON")]
    [InlineData("{ 'objects': [ { 'name': 'A', 'colour': 1 } ] }", "unknown key \"colour\"")]
    [InlineData("[ 1, 2 ]", "the file must hold one JSON object")]
    [InlineData("{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Game.Missing' } ] } ] }", "unknown component type")]
    [InlineData("{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'cuont': 1 } } ] } ] }", "no field or settable property \"cuont\"")]
    [InlineData("{ 'objects': [ { 'name': 'A', 'transform': { 'fields': { 'sizeDelta': [1, 1] } } } ] }", "no field or settable property \"sizeDelta\"")]
    [InlineData("{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'text': { 'asset': 'texts/none' } } } ] } ] }", "missing asset \"texts/none\"")]
    [InlineData("{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.MeshRenderer', 'fields': { 'sharedMaterials': [ { 'asset': 'builtin:Default-Material' }, { 'asset': 'gone/ground' } ] } } ] } ] }", "missing asset \"gone/ground\"")]
    public void A_check_of_a_scene_file_says_what_a_load_would_and_makes_nothing(string json, string problem)
    {
        // The good file refers to this text, so the check has to find a real asset under the
        // resources root and not merely accept the reference.
        Content.Resource("texts/here.txt", "here");
        string good = Content.Scene("Good", "{ 'objects': [ { 'name': 'Keeper', 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' }, "
            + "{ 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'count': 3, 'text': { 'asset': 'texts/here' } } } ] } ] }");
        string broken = Content.Scene("Broken", json);

        // The sound file is checked first and must pass without an exception. The emptiness checks
        // at the end cover this call too, so a successful check may not leave Keeper behind or
        // wake its StateProbe.
        SceneManager.CheckSceneFile(good, Content.ResourcesRoot);
        var error = Assert.Throws<SceneLoadException>(() => SceneManager.CheckSceneFile(broken, Content.ResourcesRoot));

        // The message opens with the path of the file that was checked, which is also the string
        // passed in.
        Assert.StartsWith("Cannot load \"" + broken + "\"", error.Message);
        Assert.Contains(problem, error.Message);
        Assert.Empty(Object.FindObjectsOfType<GameObject>(true));
        Assert.Equal("", Journal.Take());
    }

    /// <summary>
    /// The object path is null where reading fails before an object is known, and otherwise runs
    /// from the root down, as in "A/B". The type is the innermost one being filled: the bad shader
    /// is reported for NimboEngine.Material, not for the MeshRenderer that holds it.
    /// </summary>
    public static TheoryData<string, string, string?, string?> BrokenFiles => new()
    {
        // file content, what the message says, the object path, the type
        { "{ 'objects': [ { 'name': 'A' ", "not valid JSON", null, null },
        { "{ 'version': 1, objects\n", "but got: the end of the file.", null, null },
        { "{ 'objects': [ { 'name': 'A', 'colour': 1 } ] }", "unknown key \"colour\"", "A", null },
        { "{ 'objects': [ { 'name': 'A', 'children': [ { 'name': 'B', 'components': [ { 'type': 'Game.Missing' } ] } ] } ] }", "unknown component type", "A/B", "Game.Missing" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'System.String' } ] } ] }", "not a component", "A", "System.String" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'hidden': 1 } } ] } ] }", "no field or settable property \"hidden\"", "A", "NimboEngine.Tests.Support.Everything" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'count': 'ten' } } ] } ] }", "\"count\": expected a whole number", "A", "NimboEngine.Tests.Support.Everything" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'small': 256 } } ] } ] }", "fits a Byte", "A", "NimboEngine.Tests.Support.Everything" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'stats': { 'mana': 1 } } } ] } ] }", "\"stats.mana\"", "A", "NimboEngine.Tests.Support.Everything" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'peer': { 'ref': 99 } } } ] } ] }", "no object or component with the id 99", "A", "NimboEngine.Tests.Support.Everything" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'text': { 'asset': 'texts/none' } } } ] } ] }", "missing asset \"texts/none\"", "A", "NimboEngine.Tests.Support.Everything" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Tests.Support.Everything', 'fields': { 'text': { 'asset': '../secrets' } } } ] } ] }", "may not hold", "A", "NimboEngine.Tests.Support.Everything" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.MeshRenderer', 'fields': { 'sharedMaterial': { 'new': 'NimboEngine.Material', 'fields': { 'shader': { 'asset': 'builtin:No/Such' } } } } } ] } ] }", "missing asset \"builtin:No/Such\"", "A", "NimboEngine.Material" },
        { "{ 'objects': [ { 'name': 'A', 'tag': 'Nobody' } ] }", "tag \"Nobody\" is not defined", "A", null },
        { "{ 'objects': [ { 'id': 1, 'name': 'A' }, { 'id': 1, 'name': 'B' } ] }", "used twice", "B", null },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Transform' } ] } ] }", "given under \"transform\"", "A", "NimboEngine.Transform" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_names_file_object_and_type_and_loads_nothing(string json, string problem, string? objectPath, string? typeName)
    {
        // A sound scene is loaded first, so the test can show that a failed single load leaves the
        // current scene in place instead of tearing it down before the error is found.
        Content.Scene("Good", "{ 'objects': [ { 'name': 'Keeper', 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' } ] } ] }");
        SceneManager.LoadScene("Good");
        Journal.Clear();
        // A well-formed object before the broken one must not survive the failure either.
        string broken = json.Contains("'objects': [") ? json.Replace("'objects': [", "'objects': [ { 'name': 'Early', 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' } ] }, ") : json;
        // Content without the text 'objects': [ has no place for the extra object and is written
        // as it stands; that is so for the case which ends after "objects".
        string path = Content.Scene("Broken", broken);

        var error = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Broken"));

        Assert.Contains(path, error.Message);
        // Assert.True with the message as its text prints the whole error when the expected part
        // is missing.
        Assert.True(error.Message.Contains(problem, StringComparison.Ordinal), error.Message);
        // A parser may report the end of its input as a NUL character. The message must put that
        // into words, as the case "the end of the file." expects.
        Assert.DoesNotContain('\0', error.Message);
        Assert.Equal(objectPath, error.ObjectPath);
        Assert.Equal(typeName, error.TypeName);
        if (objectPath != null)
            Assert.Contains("object \"" + objectPath + "\"", error.Message);
        if (typeName != null)
            Assert.Contains("type \"" + typeName + "\"", error.Message);
        Assert.Equal(("Good", 1), (SceneManager.GetActiveScene().name, SceneManager.sceneCount));
        // Single fails on one object too many as well as on none, so neither Early nor any part of
        // A may be left.
        Assert.Equal("Keeper", Assert.Single(Object.FindObjectsOfType<GameObject>(true)).name);
        Assert.Equal("", Journal.Take());
        // An asynchronous load reads the file during the call, so the error comes out here and not
        // through the operation. The two frames after it show that nothing was left queued.
        Assert.Throws<SceneLoadException>(() => SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Additive));
        Step(2);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_scene_that_is_not_there_fails_with_its_name()
    {
        var error = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("\"Nowhere\"", error.Message);
        // A name that climbs out of the folder with ".." fails with the same exception type as a
        // missing scene.
        Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("../Nowhere"));
    }

    [Fact]
    public void Single_loads_replace_the_scenes_but_keep_the_survivors()
    {
        Content.Scene("One", "{ 'objects': [ { 'name': 'First', 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' } ] } ] }");
        Content.Scene("Two", "{ 'objects': [ { 'name': 'Second', 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' } ] } ] }");
        Content.Scene("Extra", "{ 'objects': [ { 'name': 'Added' } ] }");
        var loaded = new List<string>();
        void OnLoaded(NimboEngine.SceneManagement.Scene s, LoadSceneMode m) => loaded.Add(s.name + ":" + m);
        // The event is static and outlives the test, so the handler is a named function that the
        // finally block can take off again, even after a failed assertion.
        SceneManager.sceneLoaded += OnLoaded;
        try
        {
            SceneManager.LoadScene("One");
            var keeper = new GameObject("Keeper");
            Object.DontDestroyOnLoad(keeper);
            SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
            // The count covers One and Extra only: keeping an object alive across loads adds no
            // scene to it. The additive load leaves One active.
            Assert.Equal(2, SceneManager.sceneCount);
            Assert.Equal("One", SceneManager.GetActiveScene().name);
            Journal.Clear();

            SceneManager.LoadScene("Two");

            // The old scene is torn down completely before the new one wakes, so Second's Awake
            // cannot meet First.
            Assert.Equal("First:OnDisable First:OnDestroy Second:Awake Second:OnEnable", Journal.Take());
            Assert.Equal((1, "Two"), (SceneManager.sceneCount, SceneManager.GetSceneAt(0).name));
            Assert.True(keeper != null);
            // A single load removes the additive scenes as well, not only the active one.
            Assert.Null(GameObject.Find("Added"));
            Assert.Equal(new[] { "One:Single", "Extra:Additive", "Two:Single" }, loaded);
        }
        finally
        {
            SceneManager.sceneLoaded -= OnLoaded;
        }
    }

    [Fact]
    public void A_component_may_replace_its_own_scene_from_its_update()
    {
        Content.Scene("Menu", "{ 'objects': [ { 'name': 'Button', 'components': [ { 'type': 'NimboEngine.Tests.SceneManagement.SceneSwitcher', 'fields': { 'next': 'Game' } } ] }, { 'name': 'Other', 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' } ] } ] }");
        Content.Scene("Game", "{ 'objects': [ { 'name': 'Hero', 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' } ] } ] }");
        SceneManager.LoadScene("Menu");
        Journal.Clear();

        Step();
        Step();

        // Button:Update appears once, because the switcher is gone before the second frame could
        // run it again. Button shows no OnDisable since SceneSwitcher writes none. Other starts
        // before any Update runs, and Hero gets as far as its Start within the two frames.
        Assert.Equal("Other:Start Button:Update Button:OnDestroy Other:OnDisable Other:OnDestroy Hero:Awake Hero:OnEnable Hero:Start", Journal.Take());
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Scenes_are_found_activated_and_unloaded_by_name()
    {
        Content.Scene("Base", "{ 'objects': [ { 'name': 'Floor' } ] }");
        Content.Scene("Side", "{ 'objects': [ { 'name': 'Wall' } ] }");
        SceneManager.LoadScene("Base");
        SceneManager.LoadScene("Side", LoadSceneMode.Additive);

        // Names are matched by case, and an unknown name gives an invalid scene instead of an
        // exception.
        Assert.False(SceneManager.GetSceneByName("side").IsValid());
        NimboEngine.SceneManagement.Scene side = SceneManager.GetSceneByName("Side");
        Assert.True(SceneManager.SetActiveScene(side));
        // New objects go into the active scene, here Side although it was loaded second.
        Assert.Equal("Side", new GameObject("Made").scene.name);

        Assert.True(SceneManager.UnloadScene("Side"));
        Assert.Null(GameObject.Find("Wall"));
        // Side was the active scene, so unloading it hands that role to Base.
        Assert.Equal(("Base", 1), (SceneManager.GetActiveScene().name, SceneManager.sceneCount));
        Assert.False(SceneManager.UnloadScene("Side"));
        Assert.False(SceneManager.UnloadScene("Base")); // the last scene stays
        // The variable still holds the unloaded scene, and activating it is refused with false.
        Assert.False(SceneManager.SetActiveScene(side));
    }

    [Fact]
    public void An_asynchronous_load_wakes_the_scene_before_it_reports_done_and_starts_it_a_frame_later()
    {
        Content.Scene("Here", "{ 'objects': [ { 'name': 'Old', 'components': [ { 'type': 'NimboEngine.Tests.Support.Recorder' } ] } ] }");
        Content.Scene("There", "{ 'objects': [ { 'name': 'New', 'components': [ { 'type': 'NimboEngine.Tests.Support.Recorder' } ] } ] }");
        SceneManager.LoadScene("Here");
        // This frame lets Old run its Start, so that it does not turn up in the journal after the
        // Clear below.
        Step();
        var keeper = new GameObject("Keeper").AddComponent<Waiter>();
        // The routine runs on this object. Without this call the load would destroy it together
        // with Here, and "waited" would not be written.
        Object.DontDestroyOnLoad(keeper.gameObject);
        Journal.Clear();

        AsyncOperation op = SceneManager.LoadSceneAsync("There");
        // The recorder writes the state of the watched operation in its Awake, which puts the
        // "done=False" into the journal text below.
        Recorder.Watched = op;
        keeper.Wait(op);
        Assert.False(op.isDone);
        Assert.Equal("", Journal.Take()); // built, but asleep

        Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        // Awake sees the operation as not done although isDone is true once the same step has
        // ended, so the scene is awake before anyone can see the load as finished.
        Assert.Equal("Old:OnDisable Old:OnDestroy New:Awake(other=none,done=False) New:OnEnable", Journal.Take());

        Step();
        // In the frame after activation the new component starts first and the waiting routine
        // resumes second, so code that waits on a load finds the scene started.
        Assert.Equal("New:Start waited", Journal.Take());
        Assert.Equal("There", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Held_activation_keeps_the_load_at_ninety_percent_and_holds_later_loads()
    {
        Content.Scene("Start", "{ 'objects': [ { 'name': 'S' } ] }");
        Content.Scene("Held", "{ 'objects': [ { 'name': 'H', 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' } ] } ] }");
        Content.Scene("Later", "{ 'objects': [ { 'name': 'L' } ] }");
        SceneManager.LoadScene("Start");
        AsyncOperation held = SceneManager.LoadSceneAsync("Held", LoadSceneMode.Additive);
        // Set before the first frame runs. The load is already built at this point but becomes
        // active only in a step, so it can still be held back.
        held.allowSceneActivation = false;
        AsyncOperation later = SceneManager.LoadSceneAsync("Later", LoadSceneMode.Additive);

        Step(3);
        // Three frames pass, so this is a real hold and not a delay of one frame. Later is not
        // done either, although nothing holds it directly: loads are activated in the order they
        // were asked for.
        Assert.Equal((false, 0.9f, false), (held.isDone, held.progress, later.isDone));
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Null(GameObject.Find("H"));

        held.allowSceneActivation = true;
        // One frame is enough for both loads once the hold is lifted, and the scene order below
        // shows Held going first.
        Step();
        Assert.True(held.isDone && later.isDone);
        Assert.Equal("Start,Held,Later", string.Join(",", Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name)));
        // There is no H:Start yet, because a scene activated in a frame gets its starts in a later
        // one.
        Assert.Equal("H:Awake H:OnEnable", Journal.Take());
    }

    [Fact]
    public void A_pending_load_dropped_by_a_reset_destroys_what_it_built()
    {
        Content.Scene("Dropped", "{ 'objects': [ { 'name': 'D', 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' } ] } ] }");
        AsyncOperation op = SceneManager.LoadSceneAsync("Dropped");

        // The load has built its objects but not woken them. Reset has to destroy them and forget
        // the operation, or the steps below would activate the scene.
        SceneManager.Reset();
        Step(2);

        Assert.False(op.isDone);
        // D was destroyed before it woke, so it gets no OnDestroy either and the journal stays
        // empty. The operation does not report done for a load that was dropped.
        Assert.Equal("", Journal.Take());
        Assert.Null(GameObject.Find("D"));
    }

    [Fact]
    public void An_asynchronous_unload_takes_effect_on_the_next_frame()
    {
        Content.Scene("Main", "{ 'objects': [ { 'name': 'M' } ] }");
        Content.Scene("Side", "{ 'objects': [ { 'name': 'W', 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe' } ] } ] }");
        SceneManager.LoadScene("Main");
        SceneManager.LoadScene("Side", LoadSceneMode.Additive);
        Journal.Clear();

        AsyncOperation op = SceneManager.UnloadSceneAsync("Side")!;
        // The call only queues the unload; the scene still counts until the next frame.
        Assert.Equal(2, SceneManager.sceneCount);
        Step();

        Assert.True(op.isDone);
        Assert.Equal(1, SceneManager.sceneCount);
        // W had not started yet, so the frame runs its Start first and only then takes the scene
        // down.
        Assert.Equal("W:Start W:OnDisable W:OnDestroy", Journal.Take());
        // Main is the last scene left, so the unload is refused with a null operation.
        Assert.Null(SceneManager.UnloadSceneAsync("Main"));
    }
}

/// <summary>Loads another scene from its own Update, as a menu button would.</summary>
public class SceneSwitcher : OstraBehaviour
{
    /// <summary>
    /// Public, so a scene file can set it under "fields".
    /// </summary>
    public string next = "";

    /// <summary>
    /// The load is asked for while this very component is being updated, so the engine has to cope
    /// with the caller being destroyed by its own call.
    /// </summary>
    protected override void Update()
    {
        Journal.Write(gameObject.name + ":Update");
        SceneManager.LoadScene(next);
    }

    protected override void OnDestroy() => Journal.Write(gameObject.name + ":OnDestroy");
}

/// <summary>Waits on an operation in a routine and notes when it resumed.</summary>
public class Waiter : OstraBehaviour
{
    public void Wait(AsyncOperation op) => StartCoroutine(Run(op));

    private static System.Collections.IEnumerator Run(AsyncOperation op)
    {
        // Yielding the operation suspends the routine until the operation is done, so the line
        // after it marks the moment a waiter gets control back.
        yield return op;
        Journal.Write("waited");
    }
}
