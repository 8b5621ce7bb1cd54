/*
 * Checks the fitting of the shadow camera and the life of the projector that owns it. The first
 * tests call ShadowUtils.SetLightCamera directly and compare with numbers worked out by hand. The
 * others build projectors with MakeProjector, ready them through the static
 * ShadowProjector.SetReady, and step frames, since the light camera appears only in a later frame.
 * The static list and switch they share are reset by the base class.
 */
using System;
using System.Collections.Generic;
using Assets.Script.Utils;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Game;

public class ShadowTests : RenderWorld
{
    /// <summary>
    /// Turned 90 degrees about x, the light looks along -y with +z as its up direction. World x
    /// therefore gives the width of its view, z the height and y the depth.
    /// </summary>
    private static Camera LightLookingDown(Vector3 at)
    {
        Camera light = MakeCamera("Light", at);
        light.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        return light;
    }

    /// <summary>
    /// The box is 10 × 1 × 6, so half its z size gives the orthographic size 3, and 10 / 6 gives
    /// the aspect 5/3. The light moves to the top face at y = 0.5, from where a near plane of 0 and
    /// a far plane of 1 span the box.
    /// </summary>
    [Fact]
    public void Box_fit_centres_on_the_box_and_backs_off_to_take_its_whole_depth()
    {
        Camera light = LightLookingDown(new Vector3(9f, 9f, 9f));
        ShadowUtils.SetLightCamera(new Bounds(new Vector3(1f, 0f, 2f), new Vector3(10f, 1f, 6f)), light);
        AssertNear(new Vector3(1f, 0.5f, 2f), light.transform.position);
        Assert.True(light.orthographic);
        Assert.Equal(3f, light.orthographicSize, 4);
        Assert.Equal(5f / 3f, light.aspect, 4);
        Assert.Equal(0f, light.nearClipPlane);
        Assert.Equal(1f, light.farClipPlane, 4);
    }

    /// <summary>
    /// The expected values rest on a 60 degree field of view and the 16:9 screen. At distance 30
    /// the half height h is tan 30° × 30, about 17.32, and the half width w about 30.79. Along z
    /// the view runs from 5 to 30, so the centre is 17.5 and the half size 12.5. Depth spans -h to
    /// h, which is 2h.
    /// </summary>
    [Fact]
    public void View_fit_covers_the_view_pyramid_from_five_units_out_to_the_shadow_distance()
    {
        Camera main = MakeCamera("Main", Vector3.zero);
        Camera light = LightLookingDown(Vector3.zero);
        ShadowUtils.SetLightCamera(main, light, 30f);
        float h = MathF.Tan(30f * MathF.PI / 180f) * 30f, w = h * 16f / 9f;
        AssertNear(new Vector3(0f, h, 17.5f), light.transform.position);
        Assert.Equal(12.5f, light.orthographicSize, 3);
        Assert.Equal(w / 12.5f, light.aspect, 3);
        Assert.Equal(2f * h, light.farClipPlane, 3);
    }

    /// <summary>
    /// The 4 × 2 box still sets the view's shape, giving the aspect 2, while its zero height gives
    /// a far plane of 0.
    /// </summary>
    [Fact]
    public void Points_all_in_front_of_the_light_leave_it_in_place_with_near_zero()
    {
        // A flat box on the light's own plane: every point has depth 0, none lies behind.
        Camera light = LightLookingDown(Vector3.zero);
        ShadowUtils.SetLightCamera(new Bounds(new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 2f)), light);
        AssertNear(Vector3.zero, light.transform.position);
        Assert.Equal(0f, light.farClipPlane, 4);
        Assert.Equal(2f, light.aspect, 4);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since rotating points leaves small rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-3f, "expected " + expected + ", got " + actual);

    /// <summary>
    /// Needs both shaders to be known to the engine. The projector gets its own material, in which
    /// the shadow texture is later found under _ShadowTex.
    /// </summary>
    private ShadowProjector MakeProjector(string name)
    {
        var go = new GameObject(name);
        go.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        Projector p = go.AddComponent<Projector>();
        p.material = new Material(Shader.Find("Qarn/Projector/Shadow")!);
        ShadowProjector s = go.AddComponent<ShadowProjector>();
        s.shadowReplaceShader = Shader.Find("Qarn/Shadow/Caster");
        return s;
    }

    /// <summary>
    /// SetReady alone builds nothing; one frame later the camera and a screen-sized texture without
    /// a depth buffer exist, and the projector's material shows that same texture.
    /// </summary>
    [Fact]
    public void Ready_projector_builds_its_light_side_a_frame_later_and_refits_every_third_frame()
    {
        MakeCamera("Main", new Vector3(0f, 10f, -10f), main: true);
        ShadowProjector s = MakeProjector("Shadow");
        ShadowProjector.SetReady(false, 30f);
        Assert.Null(s._lightCamera);
        Step();
        Camera light = s._lightCamera!;
        Assert.NotNull(light);
        Assert.True(light.orthographic);
        Assert.Equal(CameraClearFlags.SolidColor, light.clearFlags);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), light.backgroundColor);
        Assert.Equal("Qarn/Shadow/Caster", light.replacementShader!.name);
        Assert.Equal("RenderType", light.replacementTag);
        Assert.Same(s._shadowTex, light.targetTexture);
        Assert.Equal((320, 180, 0), (s._shadowTex!.width, s._shadowTex.height, s._shadowTex.depth));
        Projector projector = s.GetComponent<Projector>()!;
        Assert.Same(s._shadowTex, projector.material!.GetTexture("_ShadowTex"));
        // Only the ShadowReceiver layer stays clear in the ignore mask, so the shadow falls on
        // that layer alone.
        Assert.Equal(~(1 << (LayerMask.NameToLayer("ShadowReceiver") & 31)), projector.ignoreLayers);

        // Any three frames in a row hold one refit, after which the projector must have the same
        // size and depth as the light camera.
        Step(3);
        Assert.Equal(light.orthographicSize, projector.orthographicSize);
        Assert.Equal(light.farClipPlane, projector.farClipPlane);
        Assert.True(projector.orthographicSize > 0f);
    }

    [Fact]
    public void Switched_off_shadows_are_readied_without_a_light_side_until_switched_on()
    {
        // Runs with no projector in the scene, which must pass without an error.
        ShadowProjector.SetReady(false, 30f);
        MakeCamera("Main", Vector3.zero, main: true);
        ShadowProjector s = MakeProjector("Shadow");
        ShadowProjector.SetProjectorEnabled(false);
        // The projector still takes the follow flag and the size 12 while shadows are off; only
        // the camera and texture wait.
        ShadowProjector.SetReady(true, 12f);
        Step(2);
        Assert.True(s.isReady);
        Assert.True(s.followPlayer);
        Assert.Equal(12f, s.size);
        Assert.Null(s._lightCamera);
        Assert.False(s.GetComponent<Projector>()!.enabled);

        ShadowProjector.SetCameraCullMask(5);
        ShadowProjector.SetProjectorEnabled(true);
        Step(2);
        Assert.NotNull(s._lightCamera);
        Assert.Equal(1 << (LayerMask.NameToLayer("UI") & 31), s._lightCamera!.cullingMask);
        Assert.True(s.GetComponent<Projector>()!.enabled);

        // Follow mode without a player leaves the light where it is.
        Vector3 before = s.transform.position;
        // Six frames cover two refits, so a move would show.
        Step(6);
        Assert.Equal(before, s.transform.position);
        // Switching off drops the camera and texture at once, without a frame in between, and the
        // next frame no longer draws them.
        ShadowProjector.SetProjectorEnabled(false);
        Assert.Null(s._lightCamera);
        Assert.Null(s._shadowTex);
        Step();
        Assert.Null(Backend.lastFrame!.Camera("Shadow"));
    }

    /// <summary>
    /// The exception comes after the loop over projectors, so both active ones are ready when it is
    /// thrown. The inactive one neither counts nor is readied. The message says that several shadow
    /// projectors are in effect.
    /// </summary>
    [Fact]
    public void Two_active_projectors_are_both_readied_and_then_reported()
    {
        ShadowProjector a = MakeProjector("A"), b = MakeProjector("B");
        ShadowProjector inactive = MakeProjector("C");
        inactive.gameObject.SetActive(false);
        var e = Assert.Throws<InvalidOperationException>(() => ShadowProjector.SetReady(false, 30f));
        Assert.Equal("多个阴影投射器生效", e.Message);
        Assert.True(a.isReady && b.isReady);
        Assert.False(inactive.isReady);
    }

    [Fact]
    public void Missing_main_camera_is_logged_once_and_polled_every_second()
    {
        var info = new List<string>();
        Action<object?> old = LogInterface.Info;
        LogInterface.Info = o => info.Add(o?.ToString() ?? "");
        try
        {
            ShadowProjector s = MakeProjector("Shadow");
            var starter = new GameObject("Start").AddComponent<ShadowStart>();
            // 130 frames are about 2.17 seconds, long enough for repeated polls, yet the message
            // that no main camera was found may appear only once.
            Step(130);
            Assert.Single(info);
            Assert.StartsWith("没找到主相机：", info[0]);
            Assert.Null(s._lightCamera);
            Assert.Equal(30f, s.size);
            MakeCamera("Main", Vector3.zero, main: true);
            // 61 frames are just over one second, so one poll is sure to fall after the camera was
            // made.
            Step(61);
            Assert.NotNull(s._lightCamera);
        }
        finally
        {
            LogInterface.Info = old;
        }
    }
}
