/*
 * Exercises a scene-wide colour fade, which swaps registered materials to a fade shader and tints
 * both them and a global terrain colour, and also the copying of a virtual camera's pose and lens
 * to a real camera. The fade keeps its state in statics, so it is reset before and after each
 * test. Scene and Info build a component with its material entries; the tests then drive the
 * static calls and read back shaders, reference counts and colours. Entries are keyed by the id in
 * MaterialInfo, not by the scene that supplied them.
 */
using EditorSupport;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Game;

public sealed class ColorFadeTests : GameWorldFixture
{
    private static readonly Shader Lit = Shader.Register("Test/Fade/Lit", 2000);
    private static readonly Shader Faded = Shader.Register("Test/Fade/Faded", 3000, 1, "_FadeColor");
    private static readonly Shader FadedOther = Shader.Register("Test/Fade/FadedOther", 3100, 1, "_FadeColor");
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    public ColorFadeTests()
    {
        SceneColorFade.ResetAllState();
        Shader.SetGlobalColor(SceneColorFade.TerrainFadeColorKeyName, Color.white);
    }

    public override void Dispose()
    {
        SceneColorFade.ResetAllState();
        base.Dispose();
    }

    private static Color Terrain => Shader.GetGlobalColor(SceneColorFade.TerrainFadeColorKeyName);

    /// <summary>
    /// The object stays inactive until both fields are set, so the component wakes with its
    /// materials and collection in place. On an active object it would wake inside AddComponent,
    /// with neither assigned.
    /// </summary>
    private static SceneColorFade Scene(params SceneColorFade.MaterialInfo[] materials)
    {
        var go = new GameObject("scene");
        go.SetActive(false);
        var fade = go.AddComponent<SceneColorFade>();
        fade.SceneMaterials = materials;
        fade.ShaderCollection = new ShaderVariantCollection();
        go.SetActive(true);
        return fade;
    }

    private static SceneColorFade.MaterialInfo Info(int id, Material m, Shader replaced)
        => new() { InstsanceId = id, Material = m, Replaced = replaced };

    [Fact]
    public void A_material_shared_by_two_scenes_keeps_its_first_registration_until_both_are_gone()
    {
        // The queue is set by hand, so it must survive the swap to Faded and the swap back to Lit;
        // a plain shader change could lose it.
        var m = new Material(Lit) { renderQueue = 2450 };
        SceneColorFade first = Scene(Info(7, m, Faded));
        // Same id, other fade shader: the second scene only raises RefCount to 2, and the entry
        // keeps Faded from the first.
        SceneColorFade second = Scene(Info(7, m, FadedOther));
        Assert.Equal(1, SceneColorFade.MaterialCount);
        Assert.Equal(2, SceneColorFade.Materials[7].RefCount);

        SceneColorFade.EnableFade();
        Assert.Same(Faded, m.shader);
        Assert.Equal(2450, m.renderQueue);

        // The first scene going takes the count from 2 to 1, so the material stays faded. Only the
        // last release puts Lit back and drops the entry, even though the fade is still on.
        Object.DestroyImmediate(first.gameObject);
        Assert.Same(Faded, m.shader);
        Object.DestroyImmediate(second.gameObject);
        Assert.Same(Lit, m.shader);
        Assert.Equal(2450, m.renderQueue);
        Assert.Equal(0, SceneColorFade.MaterialCount);
    }

    [Fact]
    public void Colours_reach_the_terrain_at_enable_and_the_materials_during_the_fade()
    {
        var m = new Material(Lit);
        int fadeId = Shader.PropertyToID(SceneColorFade.FadeColorKeyName);
        // A blue value set beforehand shows whether a later call has written the material's fade
        // colour.
        m.SetColor(fadeId, Blue);
        Scene(Info(1, m, Faded));
        // Outside a fade the colour is only remembered: neither the terrain nor the material's
        // shader changes yet.
        SceneColorFade.SetFadeColor(Red);
        Assert.Equal(Color.white, Terrain);
        Assert.Same(Lit, m.shader);

        SceneColorFade.EnableFade();
        Assert.Equal(Red, Terrain);
        Assert.Equal(Blue, m.GetColor(fadeId));
        // The material turns red only after this pair, though the fade is already on and the
        // colour equals the stored one. An early return for "no change" in both calls would leave
        // it blue.
        SceneColorFade.EnableFade();
        SceneColorFade.SetFadeColor(Red);
        Assert.Equal(Red, m.GetColor(fadeId));

        // A scene loaded during the fade joins it at once.
        var late = new Material(Lit);
        Scene(Info(2, late, Faded));
        Assert.Same(Faded, late.shader);
        Assert.Equal(Red, late.GetColor(fadeId));

        // Switching off whitens the terrain but keeps FadeColor, so the last enable below brings
        // red back without a new SetFadeColor.
        SceneColorFade.DisableFade();
        Assert.Equal(Color.white, Terrain);
        Assert.Equal(Red, SceneColorFade.FadeColor);
        Assert.Same(Lit, m.shader);
        SceneColorFade.DisableFade();
        Assert.False(SceneColorFade.InFade);
        SceneColorFade.EnableFade();
        Assert.Equal(Red, Terrain);
    }

    [Fact]
    public void Entries_without_material_or_fade_shader_are_ignored_and_a_missing_collection_is_logged()
    {
        var go = new GameObject("bare");
        go.SetActive(false);
        var fade = go.AddComponent<SceneColorFade>();
        // One entry has a material but no fade shader, the other only an id; neither may be
        // counted. ShaderCollection is left unset on purpose, to provoke the logged error.
        fade.SceneMaterials = new[] { Info(3, new Material(Lit), null!), new SceneColorFade.MaterialInfo { InstsanceId = 4 } };
        go.SetActive(true);
        Assert.Equal(0, SceneColorFade.MaterialCount);
        Assert.Contains(Errors, e => e.StartsWith("ShaderCollection 引用无效！bare", System.StringComparison.Ordinal));
    }

    [Fact]
    public void A_virtual_camera_puts_its_pose_and_lens_on_a_camera()
    {
        var pose = new GameObject("pose");
        pose.transform.position = new Vector3(1f, 2f, 3f);
        pose.transform.eulerAngles = new Vector3(10f, 20f, 0f);
        var preset = pose.AddComponent<VirtualCamera>();
        preset.FieldOfView = 45f;
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Switched off first, so the later check proves that Apply turns it on.
        cam.orthographic = false;
        preset.Apply(cam.transform, cam);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.transform.position);
        Assert.Equal(pose.transform.rotation, cam.transform.rotation);
        Assert.True(cam.orthographic);
        // Only the field of view, 45, was set here; the size 5 and the planes 0.03 and 100 are
        // values the test never assigned.
        Assert.Equal((5f, 0.03f, 100f, 45f), (cam.orthographicSize, cam.nearClipPlane, cam.farClipPlane, cam.fieldOfView));
    }
}
