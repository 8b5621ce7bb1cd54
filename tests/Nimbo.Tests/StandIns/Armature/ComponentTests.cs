/*
 * Runs the puppet sample from the repository's content folder through the whole chain: Resources
 * loads the asset, a SkeletonAnimation is built from it, and its widget ends up as quads under a
 * UI panel. The constructor points the static Resources.Folder at that content, and Dispose clears
 * it again together with the UI world. The tests change the component or its skeleton, call
 * UiWorld.Step, and only then read the widget's quads. The last test swaps in a temporary folder
 * of broken files and checks that loading reports them in the log and returns null.
 */
using System.IO;
using System.Linq;
using Armature;
using Armature.Nimbo;
using Nimbo.TestSupport;
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Armature;

/// <summary>The sample skeleton of the content folder loaded as assets, animated by its component and handed to the UI toolkit.</summary>
[Collection(TesselCollection.Name)]
public sealed class ComponentTests : System.IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees a panel or widget
    /// left by another.
    /// </summary>
    private readonly UiWorld world = new();

    public ComponentTests()
    {
        Resources.Folder = Path.Combine(Repository.Root, "content", "resources");
    }

    public void Dispose()
    {
        // The folder is static and outlives this instance. Clearing it here also covers the test
        // that points it at a temporary folder, which is gone by then.
        Resources.Folder = null!;
        world.Dispose();
    }

    [Fact]
    public void The_sample_loads_with_its_atlas_and_plays_under_a_ui_root()
    {
        // Opened before the load, so that whatever the loader logs can serve as the failure
        // message of the next assertion.
        using var log = new LogCapture();
        SkeletonDataAsset asset = Resources.Load<SkeletonDataAsset>("armature/puppet")!;
        Assert.True(asset != null, string.Join("\n", log.Lines));
        SkeletonData data = asset.GetSkeletonData(false)!;
        Assert.Equal(5, data.bones.Count);
        Assert.Equal(new[] { "idle", "wave" }, data.animations.ConvertAll(a => a.name));
        Atlas atlas = asset.atlasAssets![0]!.GetAtlas()!;
        Assert.True(atlas.FindRegion("arm")!.rotate);
        Assert.Equal(0.2f, asset.GetAnimationStateData()!.GetMix(data.FindAnimation("idle")!, data.FindAnimation("wave")!));

        SkeletonAnimation anim = SkeletonAnimation.NewSkeletonAnimationGameObject(asset);
        Assert.True(anim.valid);
        Assert.Null(anim.AnimationName);
        anim.transform.SetParent(world.Panel.transform, false);
        anim.gameObject.layer = 5;
        anim.loop = true;
        anim.AnimationName = "idle";
        TrackEntry entry = anim.state!.GetCurrent(0)!;
        // Assigning the name that is already playing must keep the running entry, not restart it.
        // The same entry object is expected here, and its track time after three steps is checked
        // below.
        anim.AnimationName = "idle";
        Assert.Same(entry, anim.state.GetCurrent(0));
        UiWorld.Step(3);

        // Four regions of one page: one widget, four quads, drawn by the panel.
        SkeletonWidget widget = Assert.Single(anim.Widgets);
        Assert.Equal(4, widget.QuadCount);
        Assert.Same(widget.panel, world.Panel);
        Assert.NotNull(widget.drawCall);
        Assert.Equal(3 * UiWorld.Dt, entry.trackTime, 3);

        // A refused name must leave the current one in place, hence the check for "idle" after the
        // throw. The empty name is no error: it clears the animation and reads back as null.
        Assert.Throws<System.ArgumentException>(() => anim.AnimationName = "fly");
        Assert.Equal("idle", anim.AnimationName);
        anim.AnimationName = "";
        Assert.Null(anim.AnimationName);
        // Hiding one of the four attachments removes its quad, but the count is read only after a
        // step, once the widget has been rebuilt: 4 becomes 3.
        anim.skeleton!.SetAttachment("head", null);
        UiWorld.Step();
        Assert.Equal(3, widget.QuadCount);

        // A skeleton of other data is drawn but not posed by this state.
        anim.AnimationName = "wave";
        // This reader is given no atlas, so the new skeleton's attachment has no image and the
        // widget falls to 0 quads. "wave" is set first so that the state is busy with an animation
        // of the old data while the skeleton changes.
        anim.skeleton = new Skeleton(new SkeletonJson().ReadSkeletonData(StateTests.Json, "t"));
        UiWorld.Step(2);
        Assert.Equal(0, widget.QuadCount);
    }

    [Fact]
    public void Quads_are_drawn_in_the_skeletons_draw_order()
    {
        SkeletonDataAsset asset = Resources.Load<SkeletonDataAsset>("armature/puppet")!;
        SkeletonAnimation anim = SkeletonAnimation.NewSkeletonAnimationGameObject(asset);
        anim.transform.SetParent(world.Panel.transform, false);
        anim.gameObject.layer = 5;
        anim.loop = true;
        anim.AnimationName = "idle";
        UiWorld.Step();
        SkeletonWidget widget = Assert.Single(anim.Widgets);
        // Centres of the four quads in setup order, kept as the reference that later frames are
        // matched against.
        System.Collections.Generic.List<Vector3> setup = Centres(widget);
        Assert.Equal(4, setup.Count);

        // The right arm to the back: its quad comes first and the others keep their order after it. The playing
        // animation keys no order, so the order stays while it plays.
        int[] order = DrawOrderTimeline.Resolve(4, new[] { (anim.skeleton!.FindSlot("arm_r")!.data.index, -3) }, out _, out _)!;
        var timeline = new DrawOrderTimeline(1);
        timeline.SetFrame(0, 0f, order);
        timeline.Apply(anim.skeleton, 0f, 1f, MixBlend.Setup);
        UiWorld.Step();
        Assert.Equal(new[] { 3, 0, 1, 2 }, Nearest(Centres(widget), setup));
        // Resetting the slots must also restore the draw order, not only attachments and colours.
        anim.skeleton.SetSlotsToSetupPose();
        UiWorld.Step();
        Assert.Equal(new[] { 0, 1, 2, 3 }, Nearest(Centres(widget), setup));
    }

    private static System.Collections.Generic.List<Vector3> Centres(SkeletonWidget widget)
    {
        var centres = new System.Collections.Generic.List<Vector3>();
        // Each quad owns four consecutive vertices, and the first and third are opposite corners,
        // so their mean is the centre. Quad 1, for example, uses vertices 4 and 6.
        for (int q = 0; q < widget.QuadCount; q++)
            centres.Add((widget.Verts[q * 4] + widget.Verts[q * 4 + 2]) / 2f);
        return centres;
    }

    // Which setup quad each quad is: the idle's breathing moves them a little between frames.
    private static int[] Nearest(System.Collections.Generic.List<Vector3> centres, System.Collections.Generic.List<Vector3> setup) =>
        centres.ConvertAll(c => setup.IndexOf(setup.OrderBy(s => (s - c).sqrMagnitude).First())).ToArray();

    [Fact]
    public void Broken_asset_files_are_logged_and_load_as_nothing()
    {
        using var folder = new TempFolder();
        // The first file fails by an atlas path that climbs out of its folder, the second by a
        // slot on a bone that does not exist. Each has a single fault, so each log message can be
        // tied to its file.
        folder.Write("a/bad.armature", System.Text.Encoding.UTF8.GetBytes("""{ "armature": 1, "atlas": "../../x", "bones": [ { "name": "r" } ] }"""));
        folder.Write("a/worse.armature", System.Text.Encoding.UTF8.GetBytes("""{ "armature": 1, "bones": [ { "name": "r" } ], "slots": [ { "name": "s", "bone": "q" } ] }"""));
        Resources.Folder = folder.Path;
        using var log = new LogCapture();
        Assert.Null(Resources.Load<SkeletonDataAsset>("a/bad"));
        Assert.Null(Resources.Load<SkeletonDataAsset>("a/worse"));
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text.Contains("must lie in the skeleton's folder"));
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text.Contains("unknown bone \"q\""));
        // A component over an asset without data stays invalid and draws nothing.
        var go = new GameObject("empty");
        var renderer = go.AddComponent<SkeletonRenderer>();
        renderer.skeletonDataAsset = new SkeletonDataAsset();
        // Initialised by hand because this test runs no engine step.
        renderer.Initialize(true);
        Assert.False(renderer.valid);
        Assert.Null(renderer.skeleton);
    }
}
