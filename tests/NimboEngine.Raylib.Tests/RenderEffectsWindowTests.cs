/*
 * Renders small scenes in a 320 by 180 window and checks single pixels to prove that material
 * blits, blur, projected shadows, fog and the black start of each frame work. Each test goes
 * through Run, which keeps the static fog switch off around it, builds its scene, steps the
 * backend and reads a snapshot. A snapshot has to follow a step or blit to show its effect.
 * OnScreen turns world points into snapshot pixels for the shadow test; the fog test does the same
 * conversion itself.
 */
using System;
using NimboEngine.PostProcessing;
using NimboEngine.Raylib.Rendering;
using NimboEngine.Rendering;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>Image copies, post-processing, projected shadows and fog drawn in a real window, checked at pixels.</summary>
[Collection(WindowCollection.Name)]
public class RenderEffectsWindowTests
{
    /// <summary>
    /// A 16:9 window; the blur test sizes its quad with that ratio, so both must change together.
    /// </summary>
    private const int W = 320, H = 180;

    [Fact]
    public void Render_texture_copied_through_a_material_reaches_the_screen_darkened()
    {
        Run(backend =>
        {
            // A camera fills a texture with a red quad; the texture then goes to the screen through the dark pass.
            RenderTexture rt = RenderTexture.GetTemporary(64, 64, 16);
            Camera cam = MakeCamera("Texture Camera", new Vector3(0f, 0f, -5f));
            cam.targetTexture = rt;
            cam.clearFlags = CameraClearFlags.SolidColor;
            // The red comes from this clear colour alone, as the scene has no object to draw.
            cam.backgroundColor = Color.red;
            TestWindow.Step(backend, 2);
            var flip = new Material(Shader.Find("Qarn/PostEffect/Flip")!);
            flip.SetFloat("_DarkRate", 0.5f);
            // A null destination is the screen. No step follows, because a new frame would start
            // from black and wipe the copy before the snapshot.
            Graphics.Blit(rt, null, flip, 0);
            (int r, int g, int b) p = TestWindow.Snap(backend)(W / 2, H / 2);
            // Full red at a dark rate of 0.5 is 127.5, hence 128 with a tolerance of 3.
            Assert.True(Math.Abs(p.r - 128) <= 3 && p.g <= 3 && p.b <= 3, "copied pixel is " + p);
        });
    }

    [Fact]
    public void Blur_profile_softens_a_hard_edge_and_switched_off_leaves_it_hard()
    {
        Run(backend =>
        {
            Camera cam = MakeCamera("Main Camera", new Vector3(0f, 0f, -10f));
            cam.gameObject.tag = "MainCamera";
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            // A white quad over the left half of the view: the edge runs down the middle.
            GameObject quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
            quad.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = Color.white };
            // Half the view's height at distance 10, for a vertical field of view of 60 degrees:
            // about 5.77 units. Times 16/9, half the width is about 10.26.
            float halfHeight = 10f * MathF.Tan(30f * MathF.PI / 180f);
            quad.transform.localScale = new Vector3(halfHeight * 16f / 9f, halfHeight * 2f, 1f);
            // The quad is 10.26 wide and centred at -5.13, so its right edge falls on x = 0,
            // column 160.
            quad.transform.position = new Vector3(-halfHeight * 16f / 9f / 2f, 0f, 0f);

            PostProcessingBehaviour post = cam.gameObject.AddComponent<PostProcessingBehaviour>();
            var profile = new PostProcessingProfile();
            // Bloom and vignette would change brightness around the edge too, so only the blur is
            // left on.
            profile.bloom!.enabled = false;
            profile.vignette!.enabled = false;
            profile.qarnBlur!.enabled = true;
            profile.qarnBlur.settings = new QarnBlurModel.Settings
            {
                blur = new QarnBlurModel.BlurSetting { iterations = 4, blurSpread = 1.5f, blurTime = 0f, darkRate = 1f },
            };
            post.profile = profile;

            TestWindow.Step(backend, 3);
            Func<int, int, (int r, int g, int b)> blurred = TestWindow.Snap(backend);
            // Three pixels into the black half, an in-between value can only come from white
            // spread over the edge.
            Assert.True(blurred(W / 2 + 3, H / 2).r is > 20 and < 235, "right of the edge: " + blurred(W / 2 + 3, H / 2));
            // Column 80 is 80 pixels from the edge, so it must stay white; this catches a blur
            // that darkens the whole picture.
            Assert.True(blurred(W / 4, H / 2).r > 240, "well inside the white: " + blurred(W / 4, H / 2));

            // The same profile object stays assigned, so the behaviour has to notice the switch
            // while running.
            profile.qarnBlur.enabled = false;
            TestWindow.Step(backend, 2);
            Func<int, int, (int r, int g, int b)> sharp = TestWindow.Snap(backend);
            Assert.True(sharp(W / 2 + 3, H / 2).r < 5, "right of the edge without blur: " + sharp(W / 2 + 3, H / 2));
            Assert.True(sharp(W / 2 - 3, H / 2).r > 250, "left of the edge without blur: " + sharp(W / 2 - 3, H / 2));
        });
    }

    [Fact]
    public void Projected_shadow_darkens_the_ground_under_its_caster()
    {
        Run(backend =>
        {
            Camera cam = MakeCamera("Main Camera", new Vector3(0f, 6f, -6f));
            cam.gameObject.tag = "MainCamera";
            // From (0, 6, -6), 45 degrees down points the view at the origin, where the caster
            // hovers.
            cam.transform.rotation = Quaternion.Euler(45f, 0f, 0f);
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            // Ground and caster sit on different layers so that the shadow pass can tell what
            // receives a shadow from what casts one.
            int receiverLayer = EditorSupport.LayerDefine.ShadowReceiver;
            int casterLayer = EditorSupport.LayerDefine.RoleShow;

            GameObject ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
            ground.layer = receiverLayer;
            ground.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = Color.white };
            // A slab hovering just above the ground, inside the one-unit-high box the light is fitted to.
            GameObject caster = GameObject.CreatePrimitive(PrimitiveType.Cube);
            caster.layer = casterLayer;
            caster.transform.position = new Vector3(0f, 0.4f, 0f);
            // At height 0.4 and 0.2 thick, the slab fills y 0.3 to 0.5, and x and z from -0.5 to
            // 0.5.
            caster.transform.localScale = new Vector3(1f, 0.2f, 1f);
            caster.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = Color.red };
            var player = new GameObject("Player");

            var lightGo = new GameObject("Shadow Light");
            // Turned to shine straight down, so the shadow falls right under the slab.
            lightGo.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
            Projector projector = lightGo.AddComponent<Projector>();
            projector.orthographic = true;
            projector.material = new Material(Shader.Find("Qarn/Projector/Shadow")!);
            ShadowProjector shadows = lightGo.AddComponent<ShadowProjector>();
            shadows.shadowReplaceShader = Shader.Find("Qarn/Shadow/Caster");
            // Player, readiness and the projector switch are set through static methods of
            // ShadowProjector, and the first two come before stepping.
            ShadowProjector.SetPlayer(player.transform);
            ShadowProjector.SetReady(true, 8f);

            TestWindow.Step(backend, 8);
            Func<int, int, (int r, int g, int b)> pixel = TestWindow.Snap(backend);
            // The ground just in front of the slab lies in its shadow and is not hidden by it from this camera.
            (int r, int g, int b) under = OnScreen(pixel, cam, new Vector3(0f, 0f, -0.4f));
            (int r, int g, int b) away = OnScreen(pixel, cam, new Vector3(2f, 0f, -2f));
            Assert.True(away.r > 240 && away.b > 240, "open ground is " + away);
            // Near-equal red and blue mean darkened white ground; the caster's own red would have
            // a large difference.
            Assert.True(under.r < 180 && Math.Abs(under.r - under.b) < 10, "ground under the caster is " + under);
            ShadowProjector.SetProjectorEnabled(false);
            TestWindow.Step(backend, 2);
            Assert.True(OnScreen(TestWindow.Snap(backend), cam, new Vector3(0f, 0f, -0.4f)).r > 240, "shadows switched off still darken");
        });
    }

    /// <summary>
    /// Finds the snapshot pixel of a world point. Screen y counts from the bottom and snapshot rows
    /// from the top, so y is flipped: 90 becomes 180 - 1 - 90 = 89. The point has to be inside the
    /// view, as nothing is clamped here.
    /// </summary>
    private static (int r, int g, int b) OnScreen(Func<int, int, (int r, int g, int b)> pixel, Camera cam, Vector3 world)
    {
        Vector3 p = cam.WorldToScreenPoint(world);
        return pixel((int)p.x, H - 1 - (int)p.y);
    }

    [Fact]
    public void Fog_turns_a_far_object_towards_the_fog_colour_and_leaves_a_near_one()
    {
        Run(backend =>
        {
            Camera cam = MakeCamera("Main Camera", new Vector3(0f, 0f, 0f));
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            var red = new Material(Shader.Find("Unlit/Color")!) { color = Color.red };
            GameObject near = GameObject.CreatePrimitive(PrimitiveType.Cube);
            near.transform.position = new Vector3(-1.5f, 0f, 5f);
            near.GetComponent<Renderer>()!.sharedMaterial = red;
            GameObject far = GameObject.CreatePrimitive(PrimitiveType.Cube);
            // Far and near cube lie on opposite sides of the view, so neither hides the other.
            far.transform.position = new Vector3(12f, 0f, 40f);
            far.transform.localScale = new Vector3(8f, 8f, 8f);
            far.GetComponent<Renderer>()!.sharedMaterial = red;

            TestWindow.Step(backend, 2);
            // The middle of the front face: the cube is 8 deep around z 40, so its face is at 36.
            // For the near cube, 1 deep around 5, it is 4.5.
            Vector3 farOnScreen = cam.WorldToScreenPoint(new Vector3(12f, 0f, 36f));
            Vector3 nearOnScreen = cam.WorldToScreenPoint(new Vector3(-1.5f, 0f, 4.5f));
            (int fx, int fy) = ((int)farOnScreen.x, H - 1 - (int)farOnScreen.y);
            (int nx, int ny) = ((int)nearOnScreen.x, H - 1 - (int)nearOnScreen.y);
            // Taken before fog is switched on, to prove the point really hits the red cube.
            Assert.True(TestWindow.Snap(backend)(fx, fy).r > 240, "far cube without fog: " + TestWindow.Snap(backend)(fx, fy));

            RenderSettings.fog = true;
            RenderSettings.fogColor = Color.blue;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogStartDistance = 10f;
            RenderSettings.fogEndDistance = 40f;
            TestWindow.Step(backend, 2);
            Func<int, int, (int r, int g, int b)> pixel = TestWindow.Snap(backend);
            // Linear fog at depth 36 is (36 - 10) / (40 - 10), about 0.87, which gives blue near
            // 221 and red near 34.
            Assert.True(pixel(fx, fy).b > 200 && pixel(fx, fy).r < 40, "far cube in fog: " + pixel(fx, fy));
            // At depth 4.5 the cube is closer than the fog's start at 10, so its red must stay
            // untouched.
            Assert.True(pixel(nx, ny).r > 240 && pixel(nx, ny).b < 10, "near cube in fog: " + pixel(nx, ny));
        });
    }

    // A scene that is gone leaves nothing behind a camera that clears only depth, or nothing; within one frame such a
    // camera still draws over the cameras before it.
    [Theory]
    [InlineData(CameraClearFlags.Depth)]
    [InlineData(CameraClearFlags.Nothing)]
    public void Every_frame_starts_from_black_before_its_cameras_draw(CameraClearFlags flags)
    {
        Run(backend =>
        {
            Camera sky = MakeCamera("Sky Camera", new Vector3(0f, 0f, -10f));
            sky.clearFlags = CameraClearFlags.SolidColor;
            sky.backgroundColor = Color.red;
            TestWindow.Step(backend, 1);
            // Proves that red was on screen first; otherwise the later check for black would show
            // nothing.
            Assert.True(TestWindow.Snap(backend)(4, 4).r > 240, "the sky camera's red is " + TestWindow.Snap(backend)(4, 4));

            Object.Destroy(sky.gameObject);
            Camera late = MakeCamera("Late Camera", new Vector3(0f, 0f, -10f));
            late.clearFlags = flags;
            // The higher depth makes this camera draw after the blue one added below, although it
            // was created earlier.
            late.depth = 10f;
            GameObject quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
            quad.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = Color.white };
            TestWindow.Step(backend, 2);
            Func<int, int, (int r, int g, int b)> alone = TestWindow.Snap(backend);
            // The one-unit quad covers only about 16 pixels in the middle, so the corner shows
            // what the frame began with: black, not the last frame's red.
            Assert.True(alone(4, 4) == (0, 0, 0), "the corner after the sky camera went: " + alone(4, 4));
            Assert.True(alone(W / 2, H / 2).r > 240, "the quad in the middle: " + alone(W / 2, H / 2));

            Camera below = MakeCamera("Blue Camera", new Vector3(0f, 0f, -10f));
            below.clearFlags = CameraClearFlags.SolidColor;
            below.backgroundColor = Color.blue;
            TestWindow.Step(backend, 1);
            Func<int, int, (int r, int g, int b)> over = TestWindow.Snap(backend);
            // The late camera clears no colour, so the blue drawn before it in the same frame must
            // remain.
            Assert.True(over(4, 4).b > 240 && over(4, 4).r < 10, "the corner under the late camera: " + over(4, 4));
            Assert.True(over(W / 2, H / 2).r > 240, "the quad over the blue: " + over(W / 2, H / 2));
        });
    }

    private static Camera MakeCamera(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.AddComponent<Camera>();
    }

    private static void Run(Action<RaylibRenderBackend> body)
    {
        // Fog is static, so it is switched off before the body as well as in the clean-up: a value
        // left by another test would tint the colours checked here.
        RenderSettings.fog = false;
        TestWindow.Run(W, H, "effects test", body, () => RenderSettings.fog = false);
    }
}
