/*
 * Drives the scene helpers through script calls and checks their effect on real scene objects. The
 * constructor builds a scene and stores its objects in script globals; a test adds what it needs
 * under World, runs a snippet with Run, Eval or Fails, then looks at the objects, at values read
 * back with Global or Numbers, or at the logs. Error lines are read from the host's Errors and
 * plain lines from the log capture through Plain. Several helpers keep static state, such as the
 * version texts and the back key handler, so Dispose resets it after each test.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Globalization;
using System.Linq;
using Lua4Nimbo;
using Nimbo.Tests.Helpers;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using RuVev;
using RuVev.Lua;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>
/// The scene-helper classes driven from scripts, on the scene of <see cref="SearchWorld"/> with an empty child
/// "Empty" added under World.
/// Scripts hold it as the globals world, worldT, leftT, deep, deepT, near, slots and empty.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class SceneHelperBindingTests : IDisposable
{
    private readonly BindingHost scene;
    private readonly LogCapture log;
    private readonly GameObject world;
    private readonly GameObject deep;
    private readonly GameObject slots;

    public SceneHelperBindingTests()
    {
        // The host comes first because Set goes through it, and it gets the extra scene classes so
        // that handles of those types can be pushed and read back.
        scene = new BindingHost(SceneClasses.All);
        var search = new SearchWorld();
        world = search.World;
        GameObject left = search.Left;
        deep = search.DeepTarget;
        GameObject near = search.NearTarget;
        slots = search.Slots;
        GameObject empty = Child(world, "Empty");
        Set("world", world);
        Set("worldT", world.transform);
        Set("leftT", left.transform);
        Set("deep", deep);
        Set("deepT", deep.transform);
        Set("near", near);
        Set("slots", slots);
        Set("empty", empty);
        // GetHierarchyPath is registered as an instance function that takes the transform as its
        // first argument, so it is called from the __Instance table; the functions used through NH
        // and GH are static ones.
        scene.Run("NH = S('NimboHelper') GH = S('NimboGUIHelper') TH = __ImportClass.TransformHelper.__Instance");
        // Opened last, so that nothing logged while the scene is being built can end up among the
        // lines a test compares.
        log = new LogCapture();
    }

    public void Dispose()
    {
        log.Dispose();
        // Objects the tests create hang somewhere below World, so destroying World is the scene
        // cleanup; a test that adds an object elsewhere has to destroy it itself.
        Object.DestroyImmediate(world);
        NimboHelper.ClearVersionInfo();
        Application.SetVersion(null);
        // The handler may wrap a script function, so it is dropped before the script host is
        // disposed.
        MyApplication.EscEvent = null;
        scene.Dispose();
    }

    private static GameObject Child(GameObject parent, string name) => SearchWorld.Child(parent, name);

    private void Set(string global, Object obj) => scene.Host.SetGlobal(global, obj);

    /// <summary>The host object behind a script global; null for nil.</summary>
    private T? Global<T>(string name) where T : class
    {
        IntPtr l = scene.Host.L;
        // Pushes the global onto the script stack, where index -1 then finds it. The settop to -2
        // below pops that one value again, so the stack keeps its height from call to call.
        lua.luaA_getglobal(l, name);
        Assert.True(ObjectHelper.ToObject(l, -1, out T? obj));
        lua.luaA_settop(l, -2);
        return obj;
    }

    /// <summary>
    /// Eval gives text with a decimal point, such as "100.0", so it is parsed with the invariant
    /// culture; a machine set to decimal commas would otherwise misread it.
    /// </summary>
    private float[] Numbers(params string[] globals) =>
        globals.Select(g => float.Parse(scene.Eval(g), CultureInfo.InvariantCulture)).ToArray();

    private string[] Plain() => log.Lines.Where(l => l.Type == LogType.Log).Select(l => l.Text).ToArray();

    private static string[] ChildNames(GameObject parent) => SearchWorld.ChildNames(parent);

    /// <summary>A widget of the given size on a new child of <paramref name="parent"/>.</summary>
    private static GameObject Widget(GameObject parent, string name, Vector3 at, int width, int height)
    {
        GameObject go = Child(parent, name);
        go.transform.localPosition = at;
        UIWidget w = go.AddComponent<UIWidget>();
        w.width = width;
        w.height = height;
        return go;
    }

    /// <summary>A root holding Hips/Spine and a later Spine, and a renderer whose bones are a model's of those names.</summary>
    private SkinnedMeshRenderer Rig(out Transform lastSpine)
    {
        // The rig has two transforms named Spine, one under Hips and a later one directly under
        // the root, so a lookup by name has to settle on one of them.
        GameObject root = Child(world, "Rig");
        GameObject hips = Child(root, "Hips");
        Child(hips, "Spine");
        lastSpine = Child(root, "Spine").transform;
        // The model's bones are separate objects that share the names Hips and Spine with the rig.
        // Lost has no counterpart there, which gives the case of a bone that cannot be rebound.
        GameObject model = Child(world, "Model");
        Transform oldHips = Child(model, "Hips").transform;
        Transform oldSpine = Child(model, "Spine").transform;
        Transform oldLost = Child(model, "Lost").transform;
        SkinnedMeshRenderer skin = Child(model, "Body").AddComponent<SkinnedMeshRenderer>();
        skin.bones = new Transform?[] { oldHips, oldSpine, oldLost };
        Set("rig", root);
        Set("rigT", root.transform);
        Set("skin", skin);
        return skin;
    }

    public static IEnumerable<object[]> WrongArguments()
    {
        const string go = "NimboEngine.GameObject", tr = "NimboEngine.Transform", str = "LUA_TSTRING", handle = "LUA_TUSERDATA";
        // Cls words the refusal of an argument read as a class handle, Basic that of one read as a
        // string or a callback. idx is the position of the refused argument counted from 1 and top
        // the number passed, explicit nils included: GetOneSlotByPrefab(slots, 1, nil) gives 3 and
        // 3. A handle of the wrong class is reported as LUA_TUSERDATA, so the expected name is
        // what tells those cases apart.
        string Cls(string found, int idx, int top, string expected) => BindingHost.ClassMismatch(found, idx, top, expected);
        string Basic(string found, int idx, int top, string expected) => BindingHost.Mismatch(found, idx, top, expected);
        return new[]
        {
            new object[] { "NH.FindObjectRecursively(worldT, 'Target', false)", Cls(handle, 1, 3, go) },
            new object[] { "NH.FindObjectRecursively(world, nil, false)", Basic("LUA_TNIL", 2, 3, str) },
            new object[] { "NH.FindTransformRecursively(world, 'Target', false)", Cls(handle, 1, 3, tr) },
            new object[] { "NH.FindTransformRecursively(worldT, {}, false)", Basic("LUA_TTABLE", 2, 3, str) },
            new object[] { "NH.GetOneSlot('Slots', 1)", Cls(str, 1, 2, go) },
            new object[] { "NH.GetOneSlot(nil, 1)", Cls("LUA_TNIL", 1, 2, go) },
            new object[] { "NH.GetOneSlotByPrefab(slots, 1, nil)", Cls("LUA_TNIL", 3, 3, go) },
            new object[] { "NH.GetOneSlotByPrefab(worldT, 1, near)", Cls(handle, 1, 3, go) },
            new object[] { "NH.CalculateRelativeWidgetBounds(world)", Cls(handle, 1, 1, tr) },
            new object[] { "NH.HandlesAnimtorOptimize(world, nil)", Basic("LUA_TNIL", 2, 2, "System.Action") },
            new object[] { "NH.HandlesAnimtorOptimize(world, {})", Basic("LUA_TTABLE", 2, 2, "System.Action") },
            new object[] { "NH.HandlesAnimtorOptimize(nil, function() end)", Cls("LUA_TNIL", 1, 2, go) },
            new object[] { "NH.ReplaceSkinRenderBone(world, nil)", Cls(handle, 1, 2, tr) },
            new object[] { "NH.ReplaceSkinRenderBone(worldT, world)", Cls(handle, 2, 2, "NimboEngine.SkinnedMeshRenderer") },
            new object[] { "NH.SetEscCallback(nil)", Basic("LUA_TNIL", 1, 1, "System.Action") },
            new object[] { "NH.SetEscCallback('back')", Basic(str, 1, 1, "System.Action") },
            new object[] { "NH.FindGameObjectByTag(nil, 'Boss')", Basic("LUA_TNIL", 1, 2, str) },
            new object[] { "NH.FindGameObjectByTag('Enemy', {})", Basic("LUA_TTABLE", 2, 2, str) },
            new object[] { "NH.SetVersionInfo(nil, 'x')", Basic("LUA_TNIL", 1, 2, str) },
            new object[] { "NH.SetVersionInfo('k', nil)", Basic("LUA_TNIL", 2, 2, str) },
            new object[] { "NH.AddSkinRender(world, world, 0)", Cls(handle, 2, 3, "NimboEngine.SkinnedMeshRenderer") },
            new object[] { "NH.AddSkinRender(worldT, nil, 0)", Cls(handle, 1, 3, go) },
            new object[] { "NH.IsFormalVersion(nil)", Basic("LUA_TNIL", 1, 1, str) },
            new object[] { "TH.GetHierarchyPath(world, nil)", Cls(handle, 1, 2, tr) },
            new object[] { "TH.GetHierarchyPath(deepT, world)", Cls(handle, 2, 2, tr) },
            new object[] { "GH.GetSpriteAtlasName(world)", Cls(handle, 1, 1, "UISprite") },
            new object[] { "GH.CheckIconExist(world, 'icon')", Cls(handle, 1, 2, "UIAtlas") },
            new object[] { "GH.LogAllGoComponents(worldT)", Cls(handle, 1, 1, go) },
        };
    }

    [Theory]
    [MemberData(nameof(WrongArguments))]
    public void Wrong_arguments_end_in_the_error_return_naming_the_expected_type(string call, string expected)
    {
        Assert.Equal(expected, scene.Fails(call));
        // Some refused calls have valid leading arguments, such as GetOneSlotByPrefab(slots, 1,
        // nil). The unchanged names show that no slot was taken, renamed or copied before the
        // refusal.
        Assert.Equal(new[] { "S0", "S1", "S2" }, ChildNames(slots));
    }

    /// <summary>
    /// The second value is just a fragment, as the message may hold more around it. The Chinese
    /// text says that there is no child node to copy, since Empty has no children for GetOneSlot to
    /// reuse or clone.
    /// </summary>
    [Theory]
    [InlineData("NH.GetOneSlot(empty, 1)", "没有可复制的子节点：Empty")]
    [InlineData("NH.FindGameObjectByTag('NoSuchTag', 'Boss')", "NoSuchTag")]
    [InlineData("NH.IsFormalVersion('v1.2')", "'v1'")]
    [InlineData("NH.IsFormalVersion('1')", "too short")]
    [InlineData("GH.GetSpriteAtlasName(nil)", "The UISprite argument is nil.")]
    [InlineData("GH.CheckIconExist(atlas, nil)", "LUA_TNIL")]
    public void Failures_of_the_operations_themselves_end_in_the_error_return(string call, string part)
    {
        Set("atlas", Child(world, "Atlas").AddComponent<UIAtlas>());

        Assert.Contains(part, scene.Fails(call));
    }

    [Fact]
    public void Recursive_searches_go_depth_first_and_report_a_miss_unless_told_not_to()
    {
        Assert.Equal("true", scene.Eval("NH.FindObjectRecursively(world, 'Target', false) == deep"));
        Assert.Equal("true", scene.Eval("NH.FindTransformRecursively(worldT, 'Target', false) == deepT"));
        Assert.Empty(scene.Host.Errors);

        // The start object is not a candidate for its own search, so World is not found under
        // itself, and case counts, so 'target' misses the Target below Left. With true as the
        // third argument neither miss is logged.
        Assert.Equal("nil", scene.Eval("NH.FindObjectRecursively(world, 'World', true)"));
        Assert.Equal("nil", scene.Eval("NH.FindTransformRecursively(leftT, 'target', true)"));
        Assert.Empty(scene.Host.Errors);

        // With false a miss still returns nil, but it also logs an error naming the start object
        // and the name sought; the Chinese text says that the child node does not exist in it.
        Assert.Equal("nil", scene.Eval("NH.FindObjectRecursively(world, 'World', false)"));
        Assert.Equal("nil", scene.Eval("NH.FindTransformRecursively(leftT, 'Nobody', false)"));
        Assert.Equal(new[] { "World中不存在子节点:World", "Left中不存在子节点:Nobody" }, scene.Host.Errors);
        Assert.Empty(scene.Host.Thrown);
    }

    [Fact]
    public void Slots_are_reused_in_child_order_then_copied_and_named_by_index()
    {
        // The order of these calls decides the result. Index 5 takes the second child and names it
        // 005, 1234 takes the third and keeps its four digits, and with no slot left to reuse, 7
        // adds a copy named 007 at the end. S0 keeps its name throughout.
        scene.Run("a = NH.GetOneSlot(slots, 5) b = NH.GetOneSlot(slots, 1234) c = NH.GetOneSlot(slots, 7)");

        GameObject a = Global<GameObject>("a")!;
        Assert.Same(slots.transform.GetChild(1).gameObject, a);
        Assert.True(a.activeSelf);
        Assert.Equal(Vector3.zero, a.transform.localPosition);
        Assert.Equal(Vector3.one, a.transform.localScale);
        Assert.Same(slots.transform.GetChild(2).gameObject, Global<GameObject>("b"));
        GameObject c = Global<GameObject>("c")!;
        Assert.Same(slots.transform, c.transform.parent);
        Assert.Equal(new[] { "S0", "005", "1234", "007" }, ChildNames(slots));
    }

    [Fact]
    public void Slots_taken_with_index_zero_in_one_frame_share_the_frame_count_as_name()
    {
        BridgeHost.Frame();
        // Read after the frame has run and with no further frame before the script, because index
        // 0 takes its name from the current count. Two calls in one frame therefore give equal
        // names, so such a name does not identify a slot.
        string frame = Time.frameCount.ToString(CultureInfo.InvariantCulture);

        scene.Run("NH.GetOneSlot(slots, 0) NH.GetOneSlot(slots, 0)");

        Assert.Equal(new[] { "S0", frame, frame }, ChildNames(slots));
    }

    [Fact]
    public void Slots_from_a_template_reuse_only_switched_off_children_ending_with_its_name()
    {
        GameObject pool = Child(world, "Pool");
        // Other is switched off too, but its name does not end with Item, so it must be passed
        // over although it comes first. 003Item qualifies and is renamed to 007Item for index 7.
        Child(pool, "Other").SetActive(false);
        Child(pool, "003Item").SetActive(false);
        GameObject template = Child(world, "Item");
        Set("pool", pool);
        Set("item", template);

        Assert.Equal("true", scene.Eval("NH.GetOneSlotByPrefab(pool, 7, item) == NH.FindObjectRecursively(pool, '007Item', false)"));
        // No switched-off child ending with Item is left after the first call, so this one copies
        // the template into the pool as 008Item. The copy gets the new name; the template keeps
        // its own.
        scene.Run("copy = NH.GetOneSlotByPrefab(pool, 8, item)");

        Assert.Equal(new[] { "Other", "007Item", "008Item" }, ChildNames(pool));
        Assert.False(pool.transform.GetChild(0).gameObject.activeSelf);
        Assert.NotSame(template, Global<GameObject>("copy"));
        Assert.Equal("Item", template.name);
    }

    [Fact]
    public void Widget_bounds_are_the_size_of_the_widgets_below_in_the_transforms_own_space()
    {
        GameObject table = Child(world, "Table");
        Widget(table, "Row", new Vector3(0, 50, 0), 100, 20);
        Widget(table, "Footer", new Vector3(0, -50, 0), 60, 20);
        Set("tableT", table.transform);

        // Row covers y from 40 to 60 and Footer from -60 to -40, so the height is 120, while the
        // width is that of the wider one, 100. The size comes back as three separate numbers, and
        // a transform with no widget below it gives zeros instead of an error.
        scene.Run("x, y, z = NH.CalculateRelativeWidgetBounds(tableT)");
        Assert.Equal(new[] { 100f, 120f, 0f }, Numbers("x", "y", "z"));
        scene.Run("x, y, z = NH.CalculateRelativeWidgetBounds(leftT)");
        Assert.Equal(new[] { 0f, 0f, 0f }, Numbers("x", "y", "z"));
    }

    [Fact]
    public void Handing_over_an_animated_object_calls_the_handle_once_before_returning()
    {
        // The list is static, so an entry is planted first: finding it empty afterwards shows that
        // the call clears what an earlier use left behind.
        NimboHelper.transNames.Add("left over");

        // after is set in the same script, straight after the call, so a callback put off to a
        // later frame would leave it at 0.
        scene.Run("calls = 0 NH.HandlesAnimtorOptimize(world, function() calls = calls + 1 end) after = calls");

        Assert.Equal("1", scene.Eval("after"));
        Assert.Empty(NimboHelper.transNames);
    }

    [Fact]
    public void Bones_are_rebound_by_name_to_the_later_transform_and_misses_are_logged()
    {
        SkinnedMeshRenderer skin = Rig(out Transform lastSpine);
        Transform root = Global<Transform>("rigT")!;

        scene.Run("NH.ReplaceSkinRenderBone(rigT, skin)");

        Transform?[] bones = skin.bones;
        // Child 0 of the rig is Hips. For Spine the later transform wins over the one under Hips,
        // and Lost, missing from the rig, stays bound to the model's own transform and is logged
        // by name.
        Assert.Same(root.GetChild(0), bones[0]);
        Assert.Same(lastSpine, bones[1]);
        Assert.Equal("Model", bones[2]!.parent!.name);
        Assert.True(skin.updateWhenOffscreen);
        Assert.Equal(new[] { "notfindLost" }, Plain());

        // A nil renderer passes the argument check and ends in a logged error, which says that Rig
        // has no such component, and not in an exception.
        scene.Run("NH.ReplaceSkinRenderBone(rigT, nil)");
        Assert.Equal(new[] { "Rig没有SkinMeshRender组件" }, scene.Host.Errors);
        Assert.Empty(scene.Host.Thrown);
    }

    [Fact]
    public void A_skinned_copy_is_made_under_the_root_with_the_samples_drawing_and_no_bones()
    {
        SkinnedMeshRenderer sample = Rig(out _);
        // Position and off-screen updating are set on the sample so that finding them on the copy
        // shows they were carried over. The sample also has three bones, so the empty list on the
        // copy shows that those are not.
        sample.transform.localPosition = new Vector3(1, 2, 3);
        sample.updateWhenOffscreen = true;

        scene.Run("made = NH.AddSkinRender(rig, skin, 5)");

        GameObject made = Global<GameObject>("made")!;
        Assert.Equal("Body", made.name);
        Assert.Equal(5, made.layer);
        Assert.Equal("Rig", made.transform.parent!.name);
        Assert.Equal(new Vector3(1, 2, 3), made.transform.localPosition);
        SkinnedMeshRenderer copy = made.GetComponent<SkinnedMeshRenderer>()!;
        Assert.True(copy.updateWhenOffscreen);
        Assert.False(copy.receiveShadows);
        Assert.Empty(copy.bones);
    }

    /// <summary>
    /// The first angle turns the direction from +z towards +x and the second lifts it towards +y,
    /// both in degrees.
    /// </summary>
    [Theory]
    [InlineData("0, 0", 0f, 0f, 1f)]
    [InlineData("90, 0", 1f, 0f, 0f)]
    [InlineData("0, 90", 0f, 1f, 0f)]
    [InlineData("", 0f, 0f, 1f)]   // numbers are read untested: absent ones are 0
    public void Directions_from_angles_come_back_as_three_numbers(string args, float x, float y, float z)
    {
        // select('#') counts the results themselves, so a fourth value or a trailing nil would
        // show. The comparison below allows 1e-5 because the sine and cosine of a right angle do
        // not come out exact in floating point.
        scene.Run("n = select('#', NH.GetDirFromAngle(" + args + ")) x, y, z = NH.GetDirFromAngle(" + args + ")");

        Assert.Equal("3", scene.Eval("n"));
        Assert.Equal(new[] { x, y, z }, Numbers("x", "y", "z"), (a, b) => Math.Abs(a - b) < 1e-5f);
    }

    [Fact]
    public void The_back_key_handler_is_replaced_by_each_new_one_and_kept_on_a_refused_one()
    {
        // Each press appends the letter of the handler in force. The first gives a, the
        // replacement gives b, and after the refused nil the second handler still answers, which
        // makes abb; handlers that added up would give more letters.
        scene.Run("pressed = '' NH.SetEscCallback(function() pressed = pressed .. 'a' end)");
        MyApplication.EscEvent!();
        scene.Run("NH.SetEscCallback(function() pressed = pressed .. 'b' end)");
        MyApplication.EscEvent!();
        scene.Fails("NH.SetEscCallback(nil)");
        MyApplication.EscEvent!();

        Assert.Equal("abb", scene.Eval("pressed"));
    }

    [Fact]
    public void Tagged_objects_are_found_by_tag_and_name()
    {
        // The tag is registered before it is used, since a query for an unknown tag ends in an
        // error. Minion carries the same tag as Boss, so the tag alone does not settle which
        // object is returned.
        Engine.RegisterTag("Enemy");
        GameObject minion = Child(world, "Minion");
        minion.tag = "Enemy";
        GameObject boss = Child(minion, "Boss");
        boss.tag = "Enemy";
        Set("boss", boss);

        Assert.Equal("true", scene.Eval("NH.FindGameObjectByTag('Enemy', 'Boss') == boss"));
        Assert.Equal("nil", scene.Eval("NH.FindGameObjectByTag('Enemy', 'Nobody')"));
    }

    [Fact]
    public void Device_texts_are_strings_ending_each_line_with_a_line_feed()
    {
        foreach ((string function, string file) in new[] { ("GetAndroidCpuInfo", "/proc/cpuinfo"), ("GetAnrdoidMemInfo", "/proc/meminfo") })
        {
            scene.Run("t = NH." + function + "()");
            Assert.Equal("string", scene.Eval("type(t)"));
            // These files exist on Linux but not on other systems, so the content is checked just
            // where the file is present; the result has to be a string either way.
            if (File.Exists(file))
                Assert.Equal("true", scene.Eval("#t > 0 and t:sub(-1) == '\\n'"));
        }
    }

    [Fact]
    public void Version_information_is_set_replaced_and_cleared()
    {
        // Setting account again replaces its value and keeps its first place, so it still comes
        // before ver. Each entry is written as key:value with a space after it, the last one
        // included.
        scene.Run("NH.SetVersionInfo('account', 'u1') NH.SetVersionInfo('ver', '1.0') NH.SetVersionInfo('account', 'u2')");
        Assert.Equal("account:u2 ver:1.0 ", NimboHelper.GetVersionStr());

        scene.Run("NH.ClearVersionInfo()");
        Assert.Equal("", NimboHelper.GetVersionStr());
    }

    [Theory]
    [InlineData("1.2.3", "true")]
    [InlineData("1.10", "true")]
    [InlineData("1.2", "false")]
    [InlineData("1.2.2.9", "false")]
    public void The_formal_version_test_compares_with_the_applications_version(string formal, string expected)
    {
        Application.SetVersion("1.2.3");

        Assert.Equal(expected, scene.Eval("NH.IsFormalVersion('" + formal + "')"));
    }

    [Fact]
    public void Hierarchy_paths_stop_below_the_root_and_run_to_the_top_without_one()
    {
        Assert.Equal("World/Left/Target", scene.Eval("TH.GetHierarchyPath(deepT, nil)"));
        Assert.Equal("Target", scene.Eval("TH.GetHierarchyPath(deepT, leftT)"));
        Assert.Equal("Left/Target", scene.Eval("TH.GetHierarchyPath(deepT, worldT)"));
        // Root itself is never met as a parent of its own, so its path runs to the top.
        Assert.Equal("World/Left", scene.Eval("TH.GetHierarchyPath(leftT, leftT)"));
    }

    [Fact]
    public void Sprites_name_their_atlas_and_atlases_answer_for_their_icons()
    {
        UIAtlas atlas = Child(world, "Icons").AddComponent<UIAtlas>();
        atlas.spriteList = new List<UISpriteData> { new() { name = "sword" }, new() { name = "shield" } };
        UISprite withAtlas = Child(world, "Slot").AddComponent<UISprite>();
        withAtlas.atlas = atlas;
        UISprite bare = Child(world, "Bare").AddComponent<UISprite>();
        Set("atlas", atlas);
        Set("withAtlas", withAtlas);
        Set("bare", bare);

        // The atlas is named after its game object, Icons. A sprite without an atlas gives an
        // empty text, while a nil sprite is an error. Icon names are matched with case, so Shield
        // is not shield.
        Assert.Equal("Icons", scene.Eval("GH.GetSpriteAtlasName(withAtlas)"));
        Assert.Equal("", scene.Eval("GH.GetSpriteAtlasName(bare)"));
        Assert.Equal("true", scene.Eval("GH.CheckIconExist(atlas, 'shield')"));
        Assert.Equal("false", scene.Eval("GH.CheckIconExist(atlas, 'Shield')"));
        Assert.Equal("false", scene.Eval("GH.CheckIconExist(atlas, '')"));

        // The sprite still refers to the atlas after its object is destroyed, and the query has to
        // answer as it does for a sprite without one.
        Object.DestroyImmediate(atlas.gameObject);
        Assert.Equal("", scene.Eval("GH.GetSpriteAtlasName(withAtlas)"));
    }

    [Fact]
    public void The_component_dump_lists_the_objects_components_in_engine_order()
    {
        // Placed on an object two levels below World, so that the dump has to reach past the
        // object it is given.
        deep.AddComponent<MeshFilter>();

        scene.Run("GH.LogAllGoComponents(world)");

        Component[] expected = world.GetComponentsInChildren<Component>();
        string[] lines = Plain();
        Assert.Equal("go所有组件为：", lines[0]);
        // The first line is a heading, so the components start at the second, each as its index
        // from 0, two spaces and its text. The expected order is taken from the engine's own
        // query, not written out here.
        Assert.Equal(expected.Select((c, i) => i + "  " + c), lines.Skip(1));
        Assert.Contains(lines, l => l.EndsWith("  Target (NimboEngine.MeshFilter)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("NimboHelper")]
    [InlineData("NimboGUIHelper")]
    public void New_gives_an_object_of_the_class(string className)
    {
        scene.Run("made = S('" + className + "').New()");

        object? made = Global<object>("made");
        Assert.NotNull(made);
        // The full name equals the script name because these classes lie outside any namespace;
        // moving one into a namespace would fail here.
        Assert.Equal(className, made!.GetType().FullName);
    }
}
