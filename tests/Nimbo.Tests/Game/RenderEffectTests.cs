/*
 * Checks rendering helpers by stepping a small world and reading back materials, cameras and
 * recorded frames. The mirror test follows MirrorReflection from its cameras and texture to
 * clean-up, and a separate test covers its matrix. FxMaterial and AniColor are checked by frame
 * counts against elapsed time, so their step numbers depend on the fixture's frame time. The last
 * test compares the clip rectangle that ParticleModelClip works out with the one its child's
 * material receives.
 */
using System.Linq;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Game;

public class RenderEffectTests : RenderWorld
{
    [Fact]
    public void Reflection_matrix_mirrors_points_across_its_plane()
    {
        Matrix4x4 m = Matrix4x4.zero;
        // The plane is y = 1, as its fourth component is the negated distance. A point at y 3
        // lands at 1 - 2 = -1, and one on the plane stays put.
        MirrorReflection.CalculateReflectionMatrix(ref m, new Vector4(0f, 1f, 0f, -1f));
        Assert.Equal(new Vector3(2f, -1f, 4f), m.MultiplyPoint(new Vector3(2f, 3f, 4f)));
        Assert.Equal(new Vector3(5f, 1f, -2f), m.MultiplyPoint(new Vector3(5f, 1f, -2f)));
        Assert.Equal((1f, -1f, 0f), (MirrorReflection.sgn(3f), MirrorReflection.sgn(-0.1f), MirrorReflection.sgn(0f)));
    }

    private static MirrorReflection MakeMirror()
    {
        GameObject go = GameObject.CreatePrimitive(PrimitiveType.Quad);
        go.name = "Mirror";
        // Lays the quad flat at y 0, with its local +z pointing up.
        go.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
        go.transform.localScale = new Vector3(4f, 4f, 1f);
        go.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Qarn/MirrorReflection")!);
        return go.AddComponent<MirrorReflection>();
    }

    [Fact]
    public void Mirror_gets_a_reflection_camera_per_viewing_camera_and_hands_its_texture_to_its_material()
    {
        // One step yields several frames here, and the checks below look back at them, so the
        // history must be set before stepping.
        Backend.historyLength = 8;
        MirrorReflection mirror = MakeMirror();
        // Pitched down 30 degrees from a height of 3, the view meets the mirror's plane about 5.2
        // ahead, at z -0.8, inside the 4 × 4 quad.
        Camera a = MakeCamera("A", new Vector3(0f, 3f, -6f));
        a.transform.rotation = Quaternion.Euler(30f, 0f, 0f);
        Camera b = MakeCamera("B", new Vector3(2f, 3f, -6f));
        b.transform.rotation = Quaternion.Euler(30f, 0f, 0f);
        Step();

        Assert.Equal(2, mirror.reflectionCameras.Count);
        Camera reflA = mirror.reflectionCameras[a];
        // The camera stays disabled, so it does not draw by itself as part of the normal frame.
        Assert.False(reflA.enabled);
        Assert.Equal(HideFlags.HideAndDontSave, reflA.gameObject.hideFlags);
        Assert.NotNull(reflA.GetComponent<Skybox>());
        Assert.NotNull(reflA.GetComponent<FlareLayer>());
        RenderTexture tex = mirror.reflectionTexture!;
        Assert.Equal((512, 512, 16), (tex.width, tex.height, tex.depth));
        Assert.Equal("__MirrorReflection" + mirror.GetInstanceID(), tex.name);
        Assert.Same(tex, mirror.GetComponent<Renderer>()!.sharedMaterial!.GetTexture("_ReflectionTex"));

        // Two reflection renders (one per camera), each mirrored, then the frame; no mirror inside a reflection.
        var singles = Backend.frames.Where(f => f.isSingleCamera).ToList();
        Assert.Equal(2, singles.Count);
        // Mirroring reverses the triangles' winding, so culling is inverted during the reflection
        // and must be back to normal afterwards.
        Assert.All(singles, f => Assert.True(f.cameras[0].invertCulling));
        Assert.False(GL.invertCulling);
        // The reflection camera leaves out layer 4.
        Assert.Equal(0, reflA.cullingMask & (1 << 4));

        // A new size takes effect at the next render.
        mirror.m_TextureSize = 256;
        Step();
        Assert.Equal(256, mirror.reflectionTexture!.width);

        // Disabling releases the cameras and the texture at once, with no step between. The last
        // of these checks uses the engine's bool conversion, which is false for a destroyed
        // object.
        MirrorReflection.SetAllEnable(false);
        Assert.False(mirror.enabled);
        Assert.Empty(mirror.reflectionCameras);
        Assert.Null(mirror.reflectionTexture);
        Assert.False(reflA);
        MirrorReflection.SetAllEnable(true);
        Assert.True(mirror.enabled);
        Assert.Contains(mirror, MirrorReflection.s_Instances);
        // DestroyImmediate finishes within the call, so the instance list can be checked straight
        // away.
        Object.DestroyImmediate(mirror.gameObject);
        Assert.DoesNotContain(mirror, MirrorReflection.s_Instances);
    }

    [Fact]
    public void Effect_material_follows_its_curve_at_game_time_scrolls_and_removes_its_object()
    {
        GameObject go = GameObject.CreatePrimitive(PrimitiveType.Quad);
        FxMaterial fx = go.AddComponent<FxMaterial>();
        fx.life = 0.5f;
        fx.alphaCurve = AnimationCurve.Linear(0f, 0f, 10f, 1f);
        fx.UVTile = new Vector2(2f, 3f);
        fx.UVSpeed = new Vector2(1f, 0f);
        Step(10);
        Material mat = go.GetComponent<Renderer>()!.sharedMaterial!;
        Color tint = mat.GetColor("_TintColor");
        // The curve rises from 0 to 1 over 10 s and is read at Time.time; its value scales a base
        // alpha of 0.5.
        Assert.Equal(0.5f * Time.time / 10f, tint.a, 3);
        Assert.Equal(0.5f, tint.r);
        Assert.Equal(new Vector2(2f, 3f), mat.mainTextureScale);
        // Ten frames at a speed of 1 per second move the texture by 10 × Dt.
        Assert.Equal(10f * Dt, mat.mainTextureOffset.x, 3);
        // Forty frames in all must outlast the life of 0.5 s.
        Step(30);
        Assert.False(go, "the effect outlived its life");
    }

    [Fact]
    public void Gradient_colour_starts_after_its_delay_crosses_in_twenty_frames_and_stays_at_the_end_without_loop()
    {
        GameObject go = GameObject.CreatePrimitive(PrimitiveType.Quad);
        // On an active object OnEnable would run inside AddComponent, before the keys and Loop are
        // set.
        go.SetActive(false);
        AniColor ani = go.AddComponent<AniColor>();
        ani.GColor.SetKeys(new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f) });
        ani.Loop = false;
        go.SetActive(true);
        Step(5);
        Material mat = ani.m_Mat!;
        Assert.Equal(0f, ani.gTime);
        // The delay of 0.1 s ends at the sixth frame; from there each frame moves a twentieth of the way.
        Step(6);
        // Frames 6 to 11 make six moves of 0.05, or 0.3; the lower bound leaves room for a frame
        // or two of rounding in the delay.
        Assert.InRange(ani.gTime, 0.2f, 0.301f);
        Step(20);
        Assert.Equal(1f, ani.gTime);
        Assert.Equal(Color.blue, mat.GetColor("_Color"));
        Step(10);
        Assert.Equal(1f, ani.gTime);

        ani.Loop = true;
        // Switching the component off and on restarts the gradient at its first key.
        ani.enabled = false;
        ani.enabled = true;
        Assert.Equal(0f, ani.gTime);
        Assert.Equal(Color.red, mat.GetColor("_Color"));
        // Thirty frames are longer than the delay plus one crossing, so this also covers the time
        // after the first pass.
        Step(30);
        Assert.InRange(ani.gTime, 0f, 1f);
    }

    [Fact]
    public void Clipping_panel_hands_its_viewport_rectangle_to_the_mesh_renderers_below_it()
    {
        var camGo = new GameObject("UI Camera") { layer = 5 };
        camGo.transform.position = new Vector3(0f, 0f, -5f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the view's height is 90, so it shows 180 units and the panel's 90 are half of that.
        // The width of 160 is half of 320, which supposes a 16:9 view.
        cam.orthographicSize = 90f;
        camGo.AddComponent<UICamera>();
        var panelGo = new GameObject("Panel") { layer = 5 };
        UIPanel panel = panelGo.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 160f, 90f);
        ParticleModelClip clip = panelGo.AddComponent<ParticleModelClip>();
        GameObject model = GameObject.CreatePrimitive(PrimitiveType.Cube);
        model.transform.SetParent(panelGo.transform, false);
        Step();
        Assert.Same(cam, clip.uiCamera);
        // Centre in viewport units, then 2 divided by the size: 2 / 0.5 = 4 on both axes.
        Vector4 expected = new(0.5f, 0.5f, 2f / 0.5f, 2f / 0.5f);
        Assert.True((clip.panelCenterAndSize - expected).magnitude < 1e-3f, "clip rectangle " + clip.panelCenterAndSize);
        Assert.Equal(clip.panelCenterAndSize, model.GetComponent<Renderer>()!.sharedMaterial!.GetVector("_PanelCenterAndSize"));

        // A width of 0 would leave 2 / size undefined; the clip logs an error for it.
        panel.baseClipRegion = new Vector4(0f, 0f, 0f, 90f);
        Step();
        Assert.Contains("长度或者宽度为0", Errors);
    }
}
