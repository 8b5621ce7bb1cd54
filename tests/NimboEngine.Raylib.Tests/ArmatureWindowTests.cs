using System;
using System.IO;
using Armature.Nimbo;
using Nimbo.TestSupport;
using StbImageSharp;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>The sample skeleton of the content folder, posed and drawn through the UI toolkit in a real window.</summary>
[Collection(WindowCollection.Name)]
public class ArmatureWindowTests
{
    private static readonly Color32 Background = new(0x10, 0x10, 0x10, 0xFF);

    [Fact]
    public void A_posed_skeleton_shows_its_regions_where_its_bones_put_them()
    {
        TestWindow.Run(1280, 720, "Armature test", backend =>
        {
            Resources.Folder = Path.Combine(Repository.Root, "content", "resources");
            UIPanel panel = UiWindowTests.BuildScene();
            SkeletonDataAsset asset = Resources.Load<SkeletonDataAsset>("armature/puppet")!;
            Assert.NotNull(asset);
            // Three screen pixels per skeleton unit, the root bone 100 below the centre, mirrored, in the setup pose
            // but for the right arm, turned to point straight up, and the green head skin.
            SkeletonAnimation anim = SkeletonAnimation.NewSkeletonAnimationGameObject(asset);
            anim.gameObject.layer = 5;
            anim.transform.SetParent(panel.transform, false);
            anim.transform.localPosition = new Vector3(0f, -200f, 0f);
            anim.transform.localScale = new Vector3(3f, 3f, 1f);
            anim.depth = 20;
            anim.skeleton!.FindBone("arm_r")!.rotation = 180f;
            anim.skeleton.SetSkin("green");
            anim.skeleton.FlipX = true;
            TestWindow.Step(backend, 3);
            ImageResult image = TestWindow.Capture(backend);

            // Torso centre: bone at 20, attachment 20 above it: 40 units, 120 pixels above the root.
            AssertPixel(image, 0, -200 + 120, new Color32(40, 80, 220, 255), "torso");
            // Head at 20 + 52 = 72 units, in its green skin.
            AssertPixel(image, 0, -200 + 216, new Color32(40, 200, 80, 255), "head");
            AssertPixel(image, 0, -200 + 216 + 80, Background, "above the head");
            // The right arm (mirrored: on the left of the screen) hangs from 36 units up, 16 across, turned to point
            // up, so its middle is 24 units above the shoulder.
            AssertPixel(image, -48, -200 + 3 * (20 + 36 + 24), new Color32(220, 40, 40, 255), "raised arm");
            // The left arm hangs down: there the head shows.
            AssertPixel(image, 48, -200 + 3 * (20 + 36 + 24), new Color32(40, 200, 80, 255), "head beside the raised arm");

            // The left arm's top half lies under the torso's edge, 20 units across and 33 up; moved to the front of
            // the draw order, it shows over the torso there.
            AssertPixel(image, 60, -200 + 99, new Color32(40, 80, 220, 255), "torso over the left arm");
            var order = new global::Armature.DrawOrderTimeline(1);
            order.SetFrame(0, 0f, global::Armature.DrawOrderTimeline.Resolve(4, new[] { (0, 3) }, out _, out _));
            order.Apply(anim.skeleton, 0f, 1f, global::Armature.MixBlend.Setup);
            TestWindow.Step(backend, 2);
            image = TestWindow.Capture(backend);
            AssertPixel(image, 60, -200 + 99, new Color32(220, 40, 40, 255), "left arm in front of the torso");
        }, () => Resources.Folder = null!);
    }

    private static void AssertPixel(ImageResult image, int x, int y, Color32 expected, string what, int tolerance = 6) =>
        TestWindow.AssertUiPixel(image, x, y, expected, what, tolerance);
}
