/*
 * Checks the camera components, the shakes, the colour fade and the layer constants as scripts see
 * them. A test builds a small scene, usually with a tagged main camera, runs script calls, steps
 * frames of 1/60 s and compares the camera's position, rotation or lens values. Several script
 * functions are static but work on a component or static instance in the scene, so tests also
 * cover the call made before that exists. Dispose clears the static fade state along with the host
 * and the engine.
 */
using System;
using System.Linq;
using EditorSupport;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using Shudder;
using Xunit;
using LayerMask = EditorSupport.LayerMask;

namespace Nimbo.Tests.Bindings.GameWorld;

/// <summary>The camera components, the camera shake and the layer vocabulary, driven from scripts.</summary>
[Collection(BridgeHost.Collection)]
public sealed class CameraAndVocabularyBindingTests : IDisposable
{
    private readonly BindingHost s = GameWorldHost.Start();

    public void Dispose()
    {
        s.Dispose();
        SceneColorFade.ResetAllState();
        Engine.Reset();
    }

    /// <summary>
    /// Scripts never pass a camera to Tremor; the tag is what marks this one as the main camera.
    /// </summary>
    private static Camera MainCamera(Vector3 at)
    {
        var go = new GameObject("main camera") { tag = "MainCamera" };
        go.transform.position = at;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void The_layer_values_are_integers_in_table_order_with_three_fixed_ones()
    {
        // The sequence is compared exactly and is not alphabetical, since Tessel stands before
        // Npc, so sorting either side would break the test.
        string[] order =
        {
            "AcrossCliff", "AcrossDyn", "AcrossRole", "Attack", "CliffBlock", "CloseUp", "CrazyMonster", "Default", "DynamicBlocker",
            "Ground", "Hide", "Hit", "LowIgnore", "MirrorReflectTarget", "MonsterBody", "Tessel", "Npc", "NpcPlayer", "PlayerBody",
            "PlayerTrigger", "PushBody", "RoleShow", "ShadowReceiver", "StaticBlocker",
        };
        var classes = new ClassCollection().Ordered;
        foreach (string cls in new[] { "LayerDefine", "LayerMask" })
        {
            // Single also fails when the class is missing or registered twice.
            ClassInfo info = classes.Single(c => c.ScriptName == cls);
            Assert.Equal(order, info.StaticValues.Select(v => v.Name));
            // The qualified name is needed because System has a ValueType as well.
            Assert.All(info.StaticValues, v => Assert.Equal(Lua4Nimbo.ValueType.Int32, v.ValueType));
        }

        // A mask is 1 shifted left by its layer number: 3 gives 8, 6 gives 64 and 7 gives 128.
        Assert.Equal("3|6|7|8|64|128", s.Eval(
            "S'LayerDefine'.Npc .. '|' .. S'LayerDefine'.Hide .. '|' .. S'LayerDefine'.CloseUp .. '|' .. S'LayerMask'.Npc .. '|' .. S'LayerMask'.Hide .. '|' .. S'LayerMask'.CloseUp"));
        // These layers are looked up by engine name, which can differ from the script name:
        // RoleShow is the engine's "UI" and CliffBlock is "CliffBlocker".
        Assert.Equal(NimboEngine.LayerMask.NameToLayer("UI").ToString(), s.Eval("S'LayerDefine'.RoleShow"));
        Assert.Equal(NimboEngine.LayerMask.NameToLayer("CliffBlocker").ToString(), s.Eval("S'LayerDefine'.CliffBlock"));
        // LayerMask without a prefix is the EditorSupport class here, through the alias at the
        // top; the engine's own needs its full name.
        Assert.Equal(LayerMask.Ground.ToString(), s.Eval("S'LayerMask'.Ground"));
        Assert.Equal("integer", s.Eval("math.type(S'LayerMask'.RoleShow)"));
    }

    [Fact]
    public void A_script_shakes_the_main_camera_and_cancelling_puts_it_back()
    {
        Camera camera = MainCamera(new Vector3(1f, 2f, 3f));
        // The function is static but needs a Tremor component in the scene, and says so when there
        // is none.
        s.Fails("S'Tremor'.ShakeSimple(3, 0.5, 4, false)", "the scene has no camera shake component");
        new GameObject("shake").AddComponent<Tremor>();

        s.Run("S'Tremor'.ShakeSimple(3, 0.5, 4, false)");
        // Three swings at four a second last 0.75 s, so after five frames, about 0.08 s, the shake
        // is still running.
        GameWorldHost.Step(5);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), camera.transform.position);
        s.Run("S'Tremor'.CancelShake()");
        // No frame is stepped after the cancel, so the camera has to be back as soon as the call
        // returns.
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.transform.position);

        // Three swings at four a second are over within a second; the camera ends where it started.
        s.Run("S'Tremor'.Shake(3, 0.2, 0.2, 0.2, 5, 5, 5, 1, 4, 0.5, 1, true)");
        GameWorldHost.Step(5);
        Assert.NotEqual(Quaternion.identity, camera.transform.rotation);
        // Together with the five frames before, this makes about 1.08 s, beyond the 0.75 s of the
        // shake. The end is reached without a cancel, and position and angle are compared with a
        // small tolerance.
        GameWorldHost.Step(60);
        Assert.Equal(0, Tremor.Instance!.ShakeCount);
        Assert.True((camera.transform.position - new Vector3(1f, 2f, 3f)).magnitude < 1e-4f);
        Assert.True(Quaternion.Angle(Quaternion.identity, camera.transform.rotation) < 1e-2f);
    }

    [Fact]
    public void A_shake_of_countless_swings_at_a_huge_speed_is_over_in_one_frame()
    {
        Camera camera = MainCamera(new Vector3(1f, 2f, 3f));
        new GameObject("shake").AddComponent<Tremor>();

        // The largest int of swings divided by a speed near the top of the float range is roughly
        // 6e-30 s, far less than one frame, so a single step must finish the shake and restore the
        // camera exactly.
        s.Run("S'Tremor'.ShakeSimple(2147483647, 0.5, 3.4e38, false)");
        GameWorldHost.Step();

        Assert.Equal(0, Tremor.Instance!.ShakeCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.transform.position);
    }

    [Fact]
    public void The_simple_shake_is_the_full_shake_with_unit_moves_no_turn_no_decay()
    {
        Camera camera = MainCamera(Vector3.zero);
        new GameObject("shake").AddComponent<Tremor>();
        // Records the camera position over eight frames of one shake. Seeding the generator with
        // the same number gives both runs the same random sequence, and the cancel at the end puts
        // the camera back so that the next run starts from the same place.
        Vector3[] Trace(string call)
        {
            NimboEngine.Random.InitState(7);
            s.Run(call);
            var trace = new Vector3[8];
            for (int i = 0; i < trace.Length; i++)
            {
                GameWorldHost.Step();
                trace[i] = camera.transform.position;
            }
            s.Run("S'Tremor'.CancelShake()");
            return trace;
        }

        // The full call spells out what the short one implies: moves of 1, 1, 1, turns of 0, 0, 0,
        // then 0.3 and 6 as in the short call, with 0 and 1 before the flag.
        Assert.Equal(Trace("S'Tremor'.Shake(4, 1, 1, 1, 0, 0, 0, 0.3, 6, 0, 1, false)"), Trace("S'Tremor'.ShakeSimple(4, 0.3, 6, false)"));
        // A vector crosses as three numbers. The bad value is argument 6, but the error names 5,
        // where the second vector begins, out of 12.
        s.Fails("S'Tremor'.Shake(4, 1, 1, 1, 0, 'x', 0, 0.3, 6, 0, 1, false)",
            BindingHost.ClassMismatch("LUA_TNUMBER", 5, 12, "NimboEngine.Vector3"));
    }

    [Fact]
    public void The_jitter_component_shakes_its_camera_and_gives_it_back()
    {
        Camera camera = MainCamera(new Vector3(0f, 1f, 0f));
        s.Set("jitter", camera.gameObject.AddComponent<ScreenShake>());
        GameWorldHost.Step();
        s.Run("jitter:StartShake(0.3, 0.5, 1)");
        GameWorldHost.Step(5);
        Assert.NotEqual(new Vector3(0f, 1f, 0f), camera.transform.position);
        // The camera is away from its place after 5 frames and back after 25, about 0.42 s, with
        // no call that ends the shake.
        GameWorldHost.Step(20);
        Assert.Equal(new Vector3(0f, 1f, 0f), camera.transform.position);
    }

    [Fact]
    public void An_outline_keeps_a_point_inside_and_a_bad_entry_names_its_place()
    {
        var go = new GameObject("restrict");
        s.Set("outline", go.AddComponent<CameraRestrict2D>());
        // Restrict raises an error until an outline has been set.
        s.Fails("outline:Restrict(0, 0)");

        // A counter-clockwise square 0..10; the trailing odd number is left over.
        s.Run("outline:SetPoints({ 0, 0, 10, 0, 10, 10, 0, 10, 0, 0, 99 })");
        Assert.Equal("2|5|5", s.Near("outline:Restrict(5, 5)"));
        // A point outside moves to the nearest place on the outline: (14, 5) to the right edge at
        // (10, 5), and (-3, -4) to the corner (0, 0).
        Assert.Equal("2|10|5", s.Near("outline:Restrict(14, 5)"));
        Assert.Equal("2|0|0", s.Near("outline:Restrict(-3, -4)"));
        // Numbers are read in pairs, so 'x' belongs to the second point; the message counts points
        // from 0, hence 1/2 for the second of two.
        s.Fails("outline:SetPoints({ 1, 2, 'x', 4 })", "取 global::NimboEngine.Vector2 数组失败！LUA_TTABLE @ 2, 1/2");
        s.Fails("outline:Restrict(1)", BindingHost.ClassMismatch("LUA_TNUMBER", 2, 2, "NimboEngine.Vector2"));
    }

    [Fact]
    public void A_preset_stores_any_lens_value_and_copies_it_onto_a_camera()
    {
        var go = new GameObject("preset");
        go.transform.position = new Vector3(4f, 5f, 6f);
        s.Set("preset", go.AddComponent<VirtualCamera>());
        Assert.Equal("1|5", s.Call("preset:GetOrthographicSize()"));
        Assert.Equal("1|true", s.Call("preset:GetOrthographic()"));
        // The setters do not clamp: an orthographic size of -2 is read back unchanged and later
        // reaches the camera through Apply.
        s.Run("preset:SetOrthographicSize(-2) preset:SetNearClipPlane(0.5) preset:SetFarClipPlane(900) preset:SetOrthographic(false) preset:SetFieldOfView(75)");
        Assert.Equal("1|-2", s.Call("preset:GetOrthographicSize()"));
        Assert.Equal("1|900", s.Call("preset:GetFarClipPlane()"));

        Camera camera = MainCamera(Vector3.zero);
        s.Set("camera", camera);
        s.Set("cameraTrans", camera.transform);
        s.Run("preset:Apply(cameraTrans, camera)");
        Assert.Equal(new Vector3(4f, 5f, 6f), camera.transform.position);
        Assert.Equal((-2f, 0.5f, 900f, false, 75f),
            (camera.orthographicSize, camera.nearClipPlane, camera.farClipPlane, camera.orthographic, camera.fieldOfView));
        s.Fails("preset:Apply(cameraTrans, nil)");
        // Called with a dot, the camera stands in the receiver's place and is refused as argument
        // 1.
        s.Fails("preset.GetFieldOfView(camera)", BindingHost.ClassMismatch("LUA_TUSERDATA", 1, 1, "EditorSupport.VirtualCamera"));
    }

    [Fact]
    public void Fades_layers_and_the_focus_camera_fail_or_succeed_as_the_scene_allows()
    {
        s.Run("S'SceneColorFade'.SetFadeColor(0.5, 0.25, 1, 1)");
        Assert.False(SceneColorFade.InFade);
        // Switching on twice, and later off twice, shows that a repeated call is accepted.
        s.Run("S'SceneColorFade'.EnableFade() S'SceneColorFade'.EnableFade()");
        Assert.True(SceneColorFade.InFade);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), Shader.GetGlobalColor(SceneColorFade.TerrainFadeColorKeyName));
        s.Run("S'SceneColorFade'.DisableFade() S'SceneColorFade'.DisableFade()");
        Assert.False(SceneColorFade.InFade);
        s.Fails("S'SceneColorFade'.SetFadeColor(1, 1, 1)", BindingHost.ClassMismatch("LUA_TNUMBER", 1, 3, "NimboEngine.Color"));

        // Layers run from 0 to 31, so 32 is the first number out of range.
        s.Fails("S'LayerCollision'.AddLayer(32)");
        s.Run("S'LayerCollision'.AddLayer(S'LayerDefine'.Ground)");
        Assert.NotEqual(0, LayerCollision.LayerMasks[LayerDefine.Ground]);

        FocusCamera.instance = null;
        s.Fails("S'FocusCamera'.EnableFocus(true, nil)");
        s.Fails("S'FocusCamera'.DisableFocus()");
        // There is still no focus camera, yet the error is about the argument's type, so arguments
        // are converted before the instance is needed.
        s.Fails("S'FocusCamera'.EnableFocus(true, 5)", BindingHost.ClassMismatch("LUA_TNUMBER", 2, 2, "NimboEngine.PostProcessing.PostProcessingProfile"));
    }
}
