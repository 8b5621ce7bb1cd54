/*
 * Checks the toolkit's static helpers from Lua: particle switches, scroll centring, corners,
 * sounds, camera events, screen margins and coordinate conversion. The constructor stores two
 * class tables in the Lua globals TT and CAM, and the snippets call their functions with a dot
 * because no instance is involved. Tests build a small scene in UiWorld, publish objects with
 * SetGlobal and compare returned values as text, or read the C# state afterwards. Margins and
 * sound volume are static state that outlives a test, so they are set back, the margins in Dispose
 * and the volume at the end of its test.
 */
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using TesselExt;
using Xunit;

namespace Nimbo.Tests.Bindings.UiMedia;

/// <summary>The UI toolkit's static tools, its cameras' switches and touch state, and the screen margins, from scripts.</summary>
[Collection(BridgeHost.Collection)]
public sealed class ToolkitHelperBindingTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly BindingHost s;

    public ToolkitHelperBindingTests()
    {
        s = new BindingHost(new BindingHostOptions { Dispatcher = false, DataFolder = false },
            Bindings.TypeOnlyClasses.Missing(typeof(GameObject), typeof(Transform), typeof(AudioClip), typeof(AudioSource), typeof(Component), typeof(UISprite), typeof(UIScrollView), typeof(UIPanel)));
        s.Run("TT = S('TesselTools') CAM = S('UICamera')");
    }

    public void Dispose()
    {
        TesselMargin.ScreenMarginLeft = TesselMargin.ScreenMarginRight = TesselMargin.ScreenMarginTop = TesselMargin.ScreenMarginBottom = 0;
        s.Dispose();
        world.Dispose();
    }

    [Fact]
    public void Particle_switches_stop_at_the_nearest_particle_system_of_each_branch()
    {
        // root ─ a (particles) ─ a1 (particles)
        //      ├ b ─ b1 (particles)
        //      └ c
        var root = new GameObject("root");
        // Adds one node under the given parent, with a particle system if asked, so the tree drawn
        // above can be built in one statement.
        GameObject Child(string name, GameObject parent, bool particles)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            if (particles)
                go.AddComponent<ParticleSystem>();
            return go;
        }
        GameObject a = Child("a", root, true), a1 = Child("a1", a, true), b = Child("b", root, false), b1 = Child("b1", b, true), c = Child("c", root, false);
        // The root goes in as a GameObject and the others as transforms, because the functions
        // ending in Go take the object and their counterparts take the transform.
        s.Host.SetGlobal("root", root);
        s.Host.SetGlobal("c", c.transform);
        s.Host.SetGlobal("a", a.transform);
        // False means that no particle system was found on the branch, so nothing was switched.
        Assert.Equal("false", s.Eval("tostring(TT.DisableParticalSystem(c))"));
        Assert.Equal("true", s.Eval("tostring(TT.DisableParticalSystemGo(root))"));
        // The search stops at a, so a1 keeps its own active flag, but it passes through b, which
        // has no particles, and switches off b1. activeSelf is compared because it is an object's
        // own flag and ignores inactive parents.
        Assert.Equal((true, false, true, true, false, true), (root.activeSelf, a.activeSelf, a1.activeSelf, b.activeSelf, b1.activeSelf, c.activeSelf));
        Assert.Equal(0, s.Eval("select('#', TT.EnableParticalSystemGo(root))").Length - 1);
        Assert.True(a.activeSelf && b1.activeSelf);
        // The starting node is examined too: beginning at a switches off a itself and goes no
        // deeper.
        Assert.Equal("true", s.Eval("tostring(TT.DisableParticalSystem(a))"));
        Assert.False(a.activeSelf);
        Assert.True(a1.activeSelf);
        s.Run("TT.EnableParticalSystem(a)");
        Assert.True(a.activeSelf);
        s.Fails("TT.DisableParticalSystem(nil)");
    }

    [Fact]
    public void A_vertical_view_centres_on_a_target_at_once_and_stops_its_spring()
    {
        UIPanel panel = TesselTools.AddChild<UIPanel>(world.Root.gameObject);
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 200f);
        panel.depth = 1;
        UIScrollView view = panel.gameObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        UIWidget target = null!;
        for (int i = 0; i < 6; i++)
        {
            // Items are 100 high and 100 apart, so number 3 sits at 50 - 300 = -250. The x offset
            // of 30 would show up as sideways movement if the view did not hold to its vertical
            // axis.
            UIWidget w = world.Add<UIWidget>(i, 200, 100, 30f, 50f - i * 100f, panel.gameObject);
            if (i == 3)
                target = w;
        }
        UiWorld.Step();
        // This spring pulls the panel towards y = 50. Centring must disable it, or later frames
        // would drag the panel away from the target.
        SpringPanel spring = SpringPanel.Begin(panel.gameObject, new Vector3(0f, 50f, 0f), 8f);
        s.Host.SetGlobal("view", view);
        s.Host.SetGlobal("target", target.transform);
        s.Run("TT.ScrollViewCenterTo(view, target)");
        // The item at y = -250 comes to the centre: the panel moves up by 250 and only vertically.
        Assert.Equal(0f, panel.transform.localPosition.x);
        Assert.Equal(250f, panel.transform.localPosition.y, 3);
        Assert.False(spring.enabled);
        // Centring on an item that is already centred must not add the offset again.
        s.Run("TT.ScrollViewCenterTo(view, target)");
        Assert.Equal(250f, panel.transform.localPosition.y, 3);
        // The offset is a vector and reaches Lua as three separate numbers.
        Assert.Equal("3", s.Eval("select('#', TT.ScrollViewCalculateConstrainOffset(view))"));
    }

    [Fact]
    public void Corners_components_sounds_and_volume()
    {
        UISprite sprite = world.Add<UISprite>(0, 40, 20, 100f, 0f);
        s.Host.SetGlobal("sprite", sprite);
        s.Host.SetGlobal("go", sprite.gameObject);
        // Corners come back as a count and one flat table, three numbers a corner. The sprite is
        // 40 by 20 around (100, 0), so the first corner is (80, -10, 0), and entry 7, the x of the
        // third corner, is 100 + 20 = 120.
        s.Run("n, corners = TT.GetReferCorners(sprite, nil)");
        Assert.Equal("4 12 80.0 -10.0 0.0 120.0", s.Eval("string.format('%d %d %.1f %.1f %.1f %.1f', n, #corners, corners[1], corners[2], corners[3], corners[7])"));

        s.Host.SetGlobal("panel", world.Panel);
        Assert.Equal("true", s.Eval("TT.FindInParents(go, __NimboString('UIPanel')) == panel"));
        // A nil starting object yields nil and no error, while a class name that cannot be found
        // is an error naming argument 2.
        Assert.Equal("true", s.Eval("TT.FindInParents(nil, __NimboString('UIPanel')) == nil"));
        s.Fails("TT.FindInParents(go, __NimboString('No.Such.Class'))", "参数 2 类型不存在！No.Such.Class");
        // The argument check expects a number in this place, so a class name has to go through
        // __NimboString and a bare Lua string is refused.
        s.Fails("TT.FindInParents(go, 'UIPanel')", BindingHost.Mismatch("LUA_TSTRING", 2, 2, "LUA_TNUMBER"));

        var sourceGo = new GameObject("ui audio");
        // The tag is registered before an object is given it. PlaySound then plays through the
        // AudioSource on the tagged object, which is why it returns source.
        Engine.RegisterTag(TesselTools.UIAudioSourceTag);
        sourceGo.tag = TesselTools.UIAudioSourceTag;
        AudioSource source = sourceGo.AddComponent<AudioSource>();
        var clip = AudioClip.Create("click", 441, 1, 44100, false);
        s.Host.SetGlobal("clip", clip);
        s.Host.SetGlobal("source", source);
        s.Run("TT.SetSoundVolume(0.5)");
        // Both calls are made without a clock step between them: the first returns the source and
        // the repeat of the same clip returns nil.
        Assert.Equal("0.5 true true", s.Eval("TT.GetSoundVolume() .. ' ' .. tostring(TT.PlaySound(clip) == source) .. ' ' .. tostring(TT.PlaySound(clip) == nil)"));
        Assert.Equal("nil", s.Eval("tostring(TT.PlaySound(nil))"));
        s.Run("TT.SetSoundVolume(1)");
    }

    [Fact]
    public void Cameras_switch_events_and_multi_touch_and_report_no_touch()
    {
        world.UICamera.eventReceiverMask = 1 << 5;
        s.Run("CAM.DisableUIEvent()");
        Assert.Equal(0, (int)world.UICamera.eventReceiverMask);
        // Enabling sets all mask bits, -1, and does not bring back the 1 << 5 that was there
        // before DisableUIEvent.
        s.Run("CAM.EnableUIEvent() CAM.SetAllUICameraAllowMultiTouch(false)");
        Assert.Equal(-1, (int)world.UICamera.eventReceiverMask);
        Assert.False(world.UICamera.allowMultiTouch);
        // With no touch in progress the position is zero, the count is 0 and the touch ID is -100;
        // none of the calls raises an error.
        Assert.Equal("0.0 0.0 0.0", s.Eval("table.concat({CAM.GetCurrentTouchPos()}, ' ')"));
        Assert.Equal("0 -100", s.Eval("CAM.GetActiveTouchesCount() .. ' ' .. CAM.GetCurrentTouchID()"));
        // The mouse is given relative to the middle of the screen, while the event position counts
        // from its corner: 640 + 10 = 650 and 360 + 20 = 380.
        UiWorld.MouseMove(10f, 20f);
        UiWorld.Step();
        Assert.Equal("650.0 380.0", s.Eval("table.concat({CAM.GetLastEventPosition()}, ' ')"));

        var go = new GameObject("listener");
        var probe = go.AddComponent<NotifyProbe>();
        s.Host.SetGlobal("listener", go);
        // A nil receiver is ignored, but the method name is required, as the failing call below
        // shows.
        s.Run("CAM.Notify(listener, 'OnPing', listener) CAM.Notify(nil, 'OnPing', nil)");
        Assert.Same(go, probe.Got);
        s.Fails("CAM.Notify(listener, nil, nil)", BindingHost.Mismatch("LUA_TNIL", 2, 3, "LUA_TSTRING"));
    }

    [Fact]
    public void Margins_scale_by_the_root_and_positions_convert_to_a_transform()
    {
        // The arguments run left, right, top, bottom; with four different numbers a swapped pair
        // would be noticed.
        s.Run("S('TesselMargin').SetScreenMargin(10, 20, 30, 40)");
        Assert.Equal((10, 20, 30, 40), (TesselMargin.ScreenMarginLeft, TesselMargin.ScreenMarginRight, TesselMargin.ScreenMarginTop, TesselMargin.ScreenMarginBottom));
        s.Host.SetGlobal("panel", world.Panel.transform);
        // (640, 360) is the middle of the screen and the panel sits there, so the result is zero
        // on both axes.
        Assert.Equal("0.0 0.0", s.Eval("table.concat({S('TesselMath').ScreenToPixels(640, 360, panel)}, ' ')"));
        s.Fails("S('TesselMath').ScreenToPixels(640, 'y', panel)", BindingHost.ClassMismatch("LUA_TNUMBER", 1, 3, "NimboEngine.Vector2"));
        // Enumeration tables work both ways: a name gives its number and a number gives its name.
        Assert.Equal("4 Center", s.Eval("S('TesselText.Alignment').Justified .. ' ' .. S('TesselText.Alignment')[2]"));
        // Without a UI root the pixels are taken as units rather than failing.
        Object.DestroyImmediate(world.Root.gameObject);
        s.Run("S('TesselMargin').SetScreenMargin(1, 2, 3, 4)");
        Assert.Equal((1, 4), (TesselMargin.ScreenMarginLeft, TesselMargin.ScreenMarginBottom));
    }
}

/// <summary>Records what the UI camera's notification delivers.</summary>
public sealed class NotifyProbe : OstraBehaviour
{
    public object? Got;

    /// <summary>
    /// Found by its name, since the test passes 'OnPing' to Notify as a string; renaming one
    /// without the other breaks the delivery.
    /// </summary>
    private void OnPing(object? value) => Got = value;
}
