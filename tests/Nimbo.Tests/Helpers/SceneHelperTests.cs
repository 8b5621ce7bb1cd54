/*
 * Checks the static helpers of NimboHelper and NimboGUIHelper: searches by name and tag, slot
 * reuse, skin rebinding, version comparison and text dumps. The constructor resets the engine and
 * then builds the SearchWorld scene, which the reset would otherwise wipe. LogCapture holds the
 * log lines, since several helpers report a failure only there. Tests that need more objects add
 * them to the scene or build their own beside it, and the reset in Dispose clears them all.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using NimboEngine;
using NimboExt;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Helpers;

/// <summary>The scene utilities on the small scene of <see cref="SearchWorld"/>.</summary>
public sealed class SceneHelperTests : IDisposable
{
    private readonly LogCapture log;
    /// <summary>
    /// Root of the shared scene. Its children are, in order, Left (holding the deep Target), the
    /// near Target, and Slots with S0, S1 and S2, of which only S0 is switched on. Many expected
    /// values rest on this order.
    /// </summary>
    private readonly GameObject world;
    private readonly Transform deepTarget;
    private readonly Transform nearTarget;
    private readonly GameObject slots;

    public SceneHelperTests()
    {
        Engine.Reset();
        Debug.ConsoleOutput = false;
        log = new LogCapture();
        var scene = new SearchWorld();
        world = scene.World;
        deepTarget = scene.DeepTarget.transform;
        nearTarget = scene.NearTarget.transform;
        slots = scene.Slots;
    }

    public void Dispose()
    {
        log.Dispose();
        Engine.Reset();
        // The version tests set a version, which is static, so it is cleared here for later tests.
        Application.SetVersion(null);
        Debug.ConsoleOutput = true;
    }

    private static GameObject Child(GameObject parent, string name) => SearchWorld.Child(parent, name);

    private static string[] ChildNames(GameObject parent) => SearchWorld.ChildNames(parent);

    /// <summary>
    /// Keeps only entries of type Error, in the order they were logged; plain messages are read
    /// separately where a test needs them.
    /// </summary>
    private string[] Errors() => log.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToArray();

    /// <summary>
    /// The deep Target lies under Left, which comes before the near Target among the children of
    /// World. Depth-first search reaches it first, where a search level by level would give the
    /// near one. Once it is renamed, the search goes on to the next match.
    /// </summary>
    [Fact]
    public void RecursiveSearchIsDepthFirstInChildOrder()
    {
        Assert.Same(deepTarget, NimboHelper.FindTransformRecursively(world.transform, "Target", false));
        Assert.Same(deepTarget.gameObject, NimboHelper.FindObjectRecursively(world, "Target", false));
        deepTarget.name = "Renamed";
        Assert.Same(nearTarget, NimboHelper.FindTransformRecursively(world.transform, "Target", false));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The search covers only what lies below the start, so "World" does not find itself. Both
    /// helpers run on each name, hence two equal log lines saying that World has no such child
    /// node. Setting notCheck silences the log but still gives null.
    /// </summary>
    [Theory]
    [InlineData("World", false)]   // the start's own name
    [InlineData("target", false)]  // names compare case by case
    [InlineData("Nowhere", false)]
    [InlineData("Nowhere", true)]
    public void RecursiveSearchMissGivesNullAndIsLoggedUnlessNotChecked(string name, bool notCheck)
    {
        Assert.Null(NimboHelper.FindTransformRecursively(world.transform, name, notCheck));
        Assert.Null(NimboHelper.FindObjectRecursively(world, name, notCheck));

        string[] expected = notCheck ? Array.Empty<string>() : new[] { "World中不存在子节点:" + name, "World中不存在子节点:" + name };
        Assert.Equal(expected, Errors());
    }

    /// <summary>
    /// The index is padded to three digits, longer numbers stay whole, and a minus sign is not
    /// counted, so -3 becomes "-003". S1 is the first child that is off, so it is taken, switched
    /// on, and reset to position zero and scale one, while S2 stays off.
    /// </summary>
    [Theory]
    [InlineData(5, "005")]
    [InlineData(7, "007")]
    [InlineData(1234, "1234")]
    [InlineData(-3, "-003")]
    public void GetOneSlotReusesTheFirstSwitchedOffChildNamedByIndex(int indexName, string expectedName)
    {
        GameObject slot = NimboHelper.GetOneSlot(slots, indexName);

        Assert.Equal(expectedName, slot.name);
        Assert.Same(slots.transform.GetChild(1).gameObject, slot);
        Assert.True(slot.activeSelf);
        Assert.Equal(Vector3.zero, slot.transform.localPosition);
        Assert.Equal(Vector3.one, slot.transform.localScale);
        Assert.False(slots.transform.GetChild(2).gameObject.activeSelf);
    }

    [Fact]
    public void GetOneSlotCopiesTheFirstChildWhenAllAreOnKeepingItsRotation()
    {
        Transform first = slots.transform.GetChild(0);
        first.localRotation = Quaternion.Euler(0, 90, 0);
        first.localScale = new Vector3(3, 3, 3);
        first.localPosition = new Vector3(1, 2, 3);
        // These two calls use up S1 and S2, so the third finds no child that is off and has to
        // copy S0.
        NimboHelper.GetOneSlot(slots, 1);
        NimboHelper.GetOneSlot(slots, 2);

        GameObject copy = NimboHelper.GetOneSlot(slots, 3);

        Assert.Equal(new[] { "S0", "001", "002", "003" }, ChildNames(slots));
        Assert.Same(slots.transform, copy.transform.parent);
        // Position and scale are reset as for a reused slot, though S0 has other values; only the
        // 90 degree turn carries over to the copy.
        Assert.Equal(Vector3.zero, copy.transform.localPosition);
        Assert.Equal(Vector3.one, copy.transform.localScale);
        Assert.True(Quaternion.Angle(first.localRotation, copy.transform.localRotation) < 0.01f);
    }

    /// <summary>
    /// Index 0 means that the name comes from Time.frameCount, without padding: a count of 2 would
    /// give "2", not "002". Within one frame the names are therefore equal and don't identify a
    /// slot, yet the calls give different objects, since the first has already switched its slot
    /// on.
    /// </summary>
    [Fact]
    public void SlotsTakenWithIndexZeroInOneFrameShareTheFrameCountAsName()
    {
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);

        GameObject a = NimboHelper.GetOneSlot(slots, 0);
        GameObject b = NimboHelper.GetOneSlot(slots, 0);

        Assert.Equal(Time.frameCount.ToString(), a.name);
        Assert.Equal(a.name, b.name);
        Assert.NotSame(a, b);
    }

    /// <summary>
    /// Without children there is neither a slot to reuse nor a first child to copy, so the helper
    /// throws and names the parent.
    /// </summary>
    [Fact]
    public void GetOneSlotOfAParentWithoutChildrenIsAnError()
    {
        var empty = new GameObject("Empty");

        var error = Assert.Throws<InvalidOperationException>(() => NimboHelper.GetOneSlot(empty, 1));
        Assert.Equal(NimboHelper.NoChildMessage + "Empty", error.Message);
    }

    /// <summary>
    /// A slot's name is the padded index followed by the template's name. "Other" is off but has
    /// the wrong ending, and "004Item" is on, so the first call takes "003Item" and renames it
    /// "007Item". By the second call nothing suitable is off, so the template is copied as
    /// "008Item" at the end.
    /// </summary>
    [Fact]
    public void GetOneSlotByPrefabReusesOnlySwitchedOffChildrenEndingWithTheTemplateName()
    {
        var template = new GameObject("Item");
        var list = new GameObject("List");
        Child(list, "Other").SetActive(false);
        GameObject used = Child(list, "003Item");
        used.SetActive(false);
        Child(list, "004Item");

        GameObject reused = NimboHelper.GetOneSlotByPrefab(list, 7, template);
        GameObject made = NimboHelper.GetOneSlotByPrefab(list, 8, template);

        Assert.Same(used, reused);
        Assert.True(reused.activeSelf);
        Assert.Equal(new[] { "Other", "007Item", "004Item", "008Item" }, ChildNames(list));
        Assert.NotSame(template, made);
        Assert.Same(list.transform, made.transform.parent);
        Assert.False(list.transform.GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// The null check must come before any child is touched: names and the switched-off state of S1
    /// are as before.
    /// </summary>
    [Fact]
    public void GetOneSlotByPrefabWithoutTemplateFailsAndChangesNothing()
    {
        Assert.Throws<ArgumentNullException>(() => NimboHelper.GetOneSlotByPrefab(slots, 1, null!));

        Assert.Equal(new[] { "S0", "S1", "S2" }, ChildNames(slots));
        Assert.False(slots.transform.GetChild(1).gameObject.activeSelf);
    }

    /// <summary>
    /// A destroyed template is still a non-null reference, so it passes the null check. Its name
    /// stays readable and gives "009Gone", but the object can't be copied, so the first child
    /// serves instead. No child's name ends with "Gone", so none is reused, and the count goes from
    /// 3 to 4.
    /// </summary>
    [Fact]
    public void GetOneSlotByPrefabWithADestroyedTemplateCopiesTheFirstChild()
    {
        var template = new GameObject("Gone");
        Object.DestroyImmediate(template);

        GameObject made = NimboHelper.GetOneSlotByPrefab(slots, 9, template);

        Assert.Equal("009Gone", made.name);
        Assert.Same(slots.transform, made.transform.parent);
        Assert.Equal(4, slots.transform.childCount);
    }

    /// <summary>A rig: root → Hips → Spine, Hidden (off) and a second Spine after them; a skin bound to a model.</summary>
    private (Transform Root, SkinnedMeshRenderer Skin, Transform FirstSpine, Transform LastSpine) Rig()
    {
        var root = new GameObject("Rig");
        GameObject hips = Child(root, "Hips");
        Transform firstSpine = Child(hips, "Spine").transform;
        Child(hips, "Hidden").SetActive(false);
        Transform lastSpine = Child(root, "Spine").transform;

        var model = new GameObject("Model");
        Transform oldHips = Child(model, "Hips").transform;
        Transform oldSpine = Child(model, "Spine").transform;
        Transform oldHidden = Child(model, "Hidden").transform;
        Transform oldLost = Child(model, "Lost").transform;
        SkinnedMeshRenderer skin = Child(model, "Body").AddComponent<SkinnedMeshRenderer>();
        // One bone for each case: Hips has one match in the rig, Spine has two, Hidden only a
        // switched-off one, Lost none, and the last entry is null.
        skin.bones = new Transform?[] { oldHips, oldSpine, oldHidden, oldLost, null };
        return (root.transform, skin, firstSpine, lastSpine);
    }

    /// <summary>
    /// Bones are matched by name against the active transforms under the root. When two share a
    /// name the later in tree order replaces the earlier, so Spine binds to the one directly under
    /// the root and not to the one under Hips.
    /// </summary>
    [Fact]
    public void ReplaceSkinRenderBoneBindsBonesByNameTheLaterTransformWinning()
    {
        var (root, skin, _, lastSpine) = Rig();
        Transform?[] before = skin.bones;

        NimboHelper.ReplaceSkinRenderBone(root, skin);

        Transform?[] after = skin.bones;
        Assert.Same(root.GetChild(0), after[0]);
        Assert.Same(lastSpine, after[1]);
        // The switched-off transform is not a candidate, and a bone with no match keeps its old transform.
        Assert.Same(before[2], after[2]);
        Assert.Same(before[3], after[3]);
        Assert.Null(after[4]);
        Assert.True(skin.updateWhenOffscreen);
        string[] plain = log.Lines.Where(l => l.Type == LogType.Log).Select(l => l.Text).ToArray();
        // A bone without a match is noted as a plain message, not an error, and the null entry is
        // passed over silently.
        Assert.Equal(new[] { "notfindHidden", "notfindLost" }, plain);
    }

    /// <summary>
    /// A destroyed renderer and a null one are treated alike: an error saying that Rig has no such
    /// component, and no exception.
    /// </summary>
    [Fact]
    public void ReplaceSkinRenderBoneWithoutRendererLogsAndStops()
    {
        var (root, skin, _, _) = Rig();
        Object.DestroyImmediate(skin);

        NimboHelper.ReplaceSkinRenderBone(root, skin);
        NimboHelper.ReplaceSkinRenderBone(root, null);

        Assert.Equal(new[] { "Rig没有SkinMeshRender组件", "Rig没有SkinMeshRender组件" }, Errors());
    }

    /// <summary>
    /// The sample's properties are given distinct values so that a forgotten copy shows up. The new
    /// object takes the sample's name, tag, local transform, mesh, materials and skin settings, but
    /// its layer comes from the argument, and it doesn't receive shadows.
    /// </summary>
    [Fact]
    public void AddSkinRenderCopiesTheSampleWithoutBonesAndShadows()
    {
        Engine.RegisterTag("Hero");
        var (root, sample, _, _) = Rig();
        sample.gameObject.tag = "Hero";
        sample.transform.localPosition = new Vector3(1, 2, 3);
        sample.transform.localRotation = Quaternion.Euler(10, 20, 30);
        sample.transform.localScale = new Vector3(2, 2, 2);
        var mesh = new Mesh();
        var materials = new[] { new Material(Shader.Find("Standard")!), new Material(Shader.Find("Standard")!) };
        sample.sharedMesh = mesh;
        sample.sharedMaterials = materials;
        sample.localBounds = new Bounds(new Vector3(0, 1, 0), new Vector3(2, 4, 2));
        sample.quality = SkinQuality.Bone2;
        sample.skinnedMotionVectors = false;
        sample.updateWhenOffscreen = true;

        GameObject made = NimboHelper.AddSkinRender(root.gameObject, sample, 5);

        Assert.Equal("Body", made.name);
        Assert.Equal("Hero", made.tag);
        Assert.Equal(5, made.layer);
        Assert.Same(root, made.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), made.transform.localPosition);
        Assert.True(Quaternion.Angle(sample.transform.localRotation, made.transform.localRotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 2), made.transform.localScale);
        SkinnedMeshRenderer copy = made.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(mesh, copy.sharedMesh);
        Assert.Equal(materials, copy.sharedMaterials);
        Assert.Equal(sample.localBounds, copy.localBounds);
        Assert.Equal(SkinQuality.Bone2, copy.quality);
        Assert.False(copy.skinnedMotionVectors);
        Assert.True(copy.updateWhenOffscreen);
        Assert.False(copy.receiveShadows);
        // The copy starts with no bones, although the sample has five; binding them to a skeleton
        // is the work of ReplaceSkinRenderBone.
        Assert.Empty(copy.bones);
    }

    /// <summary>
    /// Instantiating a tree redirects references that point inside it to the matching copies, and
    /// leaves those that point outside alone. So bones[0] becomes the copy's own child, while
    /// bones[1] is still the same outside transform.
    /// </summary>
    [Fact]
    public void CopyingASkinnedObjectRebindsBonesInsideTheCopy()
    {
        var model = new GameObject("Model");
        Transform bone = Child(model, "Bone").transform;
        var outside = new GameObject("Outside").transform;
        SkinnedMeshRenderer skin = model.AddComponent<SkinnedMeshRenderer>();
        skin.bones = new Transform?[] { bone, outside };
        skin.quality = SkinQuality.Bone4;

        SkinnedMeshRenderer copied = Object.Instantiate(model).GetComponent<SkinnedMeshRenderer>()!;

        Transform?[] bones = copied.bones;
        Assert.NotSame(bone, bones[0]);
        Assert.Same(copied.transform.GetChild(0), bones[0]);
        Assert.Same(outside, bones[1]);
        Assert.Equal(SkinQuality.Bone4, copied.quality);
        // The list read is a copy: writing into it does not rebind.
        bones[0] = null;
        Assert.NotNull(copied.bones[0]);
    }

    /// <summary>
    /// The first Boss is switched off and so skipped, which leaves the one under Minion as the
    /// first match ahead of the later Boss. A name that no tagged object has gives null, but a tag
    /// that was never registered throws.
    /// </summary>
    [Fact]
    public void FindGameObjectByTagTakesTheFirstActiveTaggedObjectOfTheName()
    {
        Engine.RegisterTag("Enemy");
        GameObject hiddenBoss = Child(world, "Boss");
        hiddenBoss.tag = "Enemy";
        hiddenBoss.SetActive(false);
        GameObject minion = Child(world, "Minion");
        minion.tag = "Enemy";
        GameObject boss = Child(minion, "Boss");
        boss.tag = "Enemy";
        Child(world, "Boss").tag = "Enemy";
        Child(world, "Untagged Boss").name = "Boss";

        Assert.Same(boss, NimboHelper.FindGameObjectByTag("Enemy", "Boss"));
        Assert.Same(minion, NimboHelper.FindGameObjectByTag("Enemy", "Minion"));
        Assert.Null(NimboHelper.FindGameObjectByTag("Enemy", "Nobody"));
        Assert.Throws<ArgumentException>(() => NimboHelper.FindGameObjectByTag("NoSuchTag", "Boss"));
    }

    /// <summary>
    /// The first angle turns about the vertical axis, starting at +z and going towards +x; the
    /// second lifts the direction towards +y. The rows fit x = sin h · cos v, y = sin v, z = cos h
    /// · cos v: for 90 and 45 degrees that is 0.7071, 0.7071 and 0. Angles are in degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 0f, 0f)]
    [InlineData(-90f, 0f, -1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f)]
    [InlineData(90f, 45f, 0.70710677f, 0.70710677f, 0f)]
    public void DirectionFromAnglesIsAUnitVector(float h, float v, float x, float y, float z)
    {
        Vector3 dir = NimboHelper.GetDirFromAngle(h, v);

        Assert.Equal(x, dir.x, 5);
        Assert.Equal(y, dir.y, 5);
        Assert.Equal(z, dir.z, 5);
        Assert.Equal(1f, dir.magnitude, 5);
    }

    [Theory]
    [InlineData("1.2.3", true)]
    [InlineData("1.2.4", true)]
    [InlineData("1.10", true)]
    [InlineData("1.2.3.0", true)]  // a missing part counts below a present one
    [InlineData("1.2", false)]
    [InlineData("1.2.2.9", false)]
    [InlineData("0.9.9.9", false)]
    public void FormalVersionComparesPartByPart(string formal, bool expected)
    {
        Application.SetVersion("1.2.3");

        Assert.Equal(expected, NimboHelper.IsFormalVersion(formal));
    }

    /// <summary>
    /// A version needs two to four non-negative whole numbers, so the rows fail for no text, too
    /// few parts, too many, a negative part and a letter. ThrowsAny is used because the exception
    /// type may differ between them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.-2")]
    [InlineData("v1.2")]
    public void FormalVersionOfATextThatIsNoVersionIsAnError(string formal)
    {
        Application.SetVersion("1.2.3");

        Assert.ThrowsAny<Exception>(() => NimboHelper.IsFormalVersion(formal));
    }

    /// <summary>
    /// Windows line ends become a single line feed, and the last line gets one even though the file
    /// has none there. A missing file or a folder given as the path yields an empty text rather
    /// than an exception.
    /// </summary>
    [Fact]
    public void DeviceDescriptionTextsEndEachLineWithALineFeedAndNeverFail()
    {
        using var folder = new TempFolder();
        string file = folder.Write("info", "MemTotal: 1 kB\r\nMemFree: 2 kB"u8.ToArray());

        Assert.Equal("MemTotal: 1 kB\nMemFree: 2 kB\n", NimboHelper.ReadLinesText(file));
        Assert.Equal(string.Empty, NimboHelper.ReadLinesText(folder["missing"]));
        Assert.Equal(string.Empty, NimboHelper.ReadLinesText(folder.Path));
        // These files exist on Linux-like systems only, so elsewhere the two device checks are
        // skipped.
        if (File.Exists("/proc/meminfo"))
            Assert.Contains("MemTotal", NimboHelper.GetAnrdoidMemInfo());
        if (File.Exists("/proc/cpuinfo"))
            Assert.EndsWith("\n", NimboHelper.GetAndroidCpuInfo());
    }

    /// <summary>
    /// The name list is static, so the leftover entry shows that the call empties it. The handle
    /// runs once, and the hierarchy can still be searched afterwards.
    /// </summary>
    [Fact]
    public void AnimatedHierarchyHandOverEmptiesTheNamesAndCallsTheHandleOnce()
    {
        NimboHelper.transNames.Add("left over");
        int calls = 0;

        NimboHelper.HandlesAnimtorOptimize(world, () => calls++);

        Assert.Equal(1, calls);
        Assert.Empty(NimboHelper.transNames);
        Assert.Same(deepTarget, NimboHelper.FindTransformRecursively(world.transform, "Target", true));
    }

    /// <summary>
    /// The list may start as null, because the helper creates it and hands it back through ref. The
    /// prefix stands once before each path, the root's own name is left out, and parents come
    /// before their children. Switched-off objects such as S1 and S2 are included.
    /// </summary>
    [Fact]
    public void ChildNamesArePathsBelowTheRootInPreOrder()
    {
        List<string> names = null!;

        NimboHelper.GetAllChildReleateName(world.transform, "p:", ref names);

        Assert.Equal(
            new[] { "p:Left", "p:Left/Target", "p:Target", "p:Slots", "p:Slots/S0", "p:Slots/S1", "p:Slots/S2" },
            names);
    }

    /// <summary>
    /// After a header line comes one line per component: a number counted from 0, two spaces and
    /// the component's text. The order is that of GetComponentsInChildren, whose default skips
    /// inactive objects, so S1 must not appear.
    /// </summary>
    [Fact]
    public void ComponentDumpListsActiveComponentsInEngineOrder()
    {
        nearTarget.gameObject.AddComponent<MeshFilter>();

        NimboGUIHelper.LogAllGoComponents(world);

        string[] lines = log.Lines.Where(l => l.Type == LogType.Log).Select(l => l.Text).ToArray();
        Component[] expected = world.GetComponentsInChildren<Component>();
        Assert.Equal("go所有组件为：", lines[0]);
        Assert.Equal(expected.Select((c, i) => i + "  " + c), lines.Skip(1));
        Assert.Contains(lines, l => l.EndsWith("  Target (NimboEngine.MeshFilter)", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("S1 ", StringComparison.Ordinal));
    }
}
