/*
 * Drives margin components, a guide event agent and a guide mask through a simulated UI world. The
 * margin tests push values with SetScreenMargin and read the anchors' absolute offsets back. The
 * guide tests click at the origin and compare a shared log, or step frames and read the material.
 * Margins live in static members, so they outlast a test unless Dispose clears them.
 */
using System.Collections.Generic;
using Lua4Nimbo;
using Nimbo.Tests.StandIns.Tessel;
using NimboEngine;
using TesselExt;
using Xunit;

namespace Nimbo.Tests.UI;

/// <summary>Screen margins pushed to anchored rectangles, and the tutorial guide's forwarding and mask.</summary>
[Collection(TesselCollection.Name)]
public sealed class MarginAndGuideTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly List<string> log = new();

    /// <summary>
    /// Zeroes the static margins first; otherwise the next test's components would wake to this
    /// test's values.
    /// </summary>
    public void Dispose()
    {
        TesselMargin.ScreenMarginLeft = TesselMargin.ScreenMarginRight = TesselMargin.ScreenMarginTop = TesselMargin.ScreenMarginBottom = 0;
        world.Dispose();
    }

    /// <summary>
    /// Finds only a non-public instance field; a wrong name makes GetField return null and the call
    /// throw.
    /// </summary>
    private static void SetPrivate(object o, string field, object value) =>
        o.GetType().GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(o, value);

    /// <summary>A widget stretched over the root, its four sides anchored to it.</summary>
    private UIWidget Stretched()
    {
        UIWidget w = world.Add<UIWidget>(0);
        w.leftAnchor.Set(world.Root.transform, 0f, 0f);
        w.rightAnchor.Set(world.Root.transform, 1f, 0f);
        w.bottomAnchor!.Set(world.Root.transform, 0f, 0f);
        w.topAnchor.Set(world.Root.transform, 1f, 0f);
        w.ResetAnchors();
        w.UpdateAnchors();
        return w;
    }

    [Fact]
    public void Margins_are_converted_by_the_root_and_a_corner_anchor_moves_inward()
    {
        Screen.SetResolution(1280, 480, false);
        UiWorld.Step();
        float adjust = world.Root.pixelSizeAdjustment;
        Assert.Equal(1.5f, adjust, 3);
        UIWidget w = world.Add<UIWidget>(0);
        // Kept inactive while the component is added, so that Side is already set when activation
        // wakes it.
        w.gameObject.SetActive(false);
        TesselAnchor a = w.gameObject.AddComponent<TesselAnchor>();
        SetPrivate(a, "Side", UIAnchor.Side.TopRight);
        w.gameObject.SetActive(true);
        TesselMargin.SetScreenMargin(0, 40, 20, 0);
        Assert.Equal((0, 60, 30, 0), (TesselMargin.ScreenMarginLeft, TesselMargin.ScreenMarginRight, TesselMargin.ScreenMarginTop, TesselMargin.ScreenMarginBottom));
        // With the 1.5 adjustment, right 40 becomes 60 and top 20 becomes 30. A top-right corner
        // moves as a whole, so left and right both get -60, top and bottom both -30.
        Assert.Equal((-60, -60, -30, -30), (w.leftAnchor.absolute, w.rightAnchor.absolute, w.topAnchor.absolute, w.bottomAnchor!.absolute));
    }

    [Fact]
    public void An_offset_anchor_shifts_by_the_change_and_leaves_ignored_edges()
    {
        UIWidget w = Stretched();
        w.gameObject.AddComponent<TesselAnchorOffset>();
        TesselMargin.SetScreenMargin(20, 10, 30, 5);
        // Right turns negative because inward is leftwards there; the top margin of 30 leaves its
        // edge at 0, the ignored one.
        Assert.Equal((20, -10, 0, 5), (w.leftAnchor.absolute, w.rightAnchor.absolute, w.topAnchor.absolute, w.bottomAnchor!.absolute));
        // Repeating the same margins is a change of 0, so left stays 20 instead of growing to 40.
        TesselMargin.SetScreenMargin(20, 10, 30, 5);
        Assert.Equal(20, w.leftAnchor.absolute);
        // Left changes by 30 - 20 = 10, taking the offset from 20 to 30, while right has no change
        // and keeps -10.
        TesselMargin.SetScreenMargin(30, 10, 30, 5);
        Assert.Equal(30, w.leftAnchor.absolute);
        Assert.Equal(-10, w.rightAnchor.absolute);
    }

    [Fact]
    public void A_component_woken_without_margins_changes_nothing_and_one_woken_later_applies_them()
    {
        UIWidget w = Stretched();
        w.gameObject.AddComponent<TesselAnchorOffset>();
        Assert.Equal(0, w.leftAnchor.absolute);
        TesselMargin.SetScreenMargin(12, 0, 0, 0);
        // Created after the margin was pushed, so its 12 can only come from the component picking
        // up the stored margin on being added.
        UIWidget later = Stretched();
        later.gameObject.AddComponent<TesselAnchorOffset>();
        Assert.Equal(12, later.leftAnchor.absolute);
    }

    /// <summary>
    /// Nothing calls these handlers directly; notifications reach them by method name, so renaming
    /// one would leave its entry out of the log.
    /// </summary>
    private sealed class Receiver : OstraBehaviour
    {
        public List<string>? Log;

        private void OnPress(bool down) => Log!.Add("press " + down);

        private void OnClick() => Log!.Add("click");

        private void OnDrag(Vector2 d) => Log!.Add("drag " + d.x);
    }

    [Fact]
    public void The_guide_agent_forwards_only_switched_on_notifications_to_a_live_object()
    {
        UIWidget w = world.Add<UIWidget>(1);
        w.gameObject.AddComponent<BoxCollider>();
        w.ResizeCollider();
        SysGuideEventAgent agent = w.gameObject.AddComponent<SysGuideEventAgent>();
        var target = new GameObject("target");
        target.AddComponent<Receiver>().Log = log;
        agent.UIObject = target;
        // No switch is on yet, so the click must leave the log empty even though a target is set.
        UiWorld.Click(0f, 0f);
        Assert.Empty(log);
        agent.EnablePress = agent.EnableClick = true;
        UiWorld.Click(0f, 0f);
        Assert.Equal(new[] { "press True", "press False", "click" }, log);
        agent.DisableAllEvent();
        UiWorld.Click(0f, 0f);
        Assert.Equal(3, log.Count);
        agent.EnableClick = true;
        // First a live object without handlers, then a destroyed one the agent still refers to:
        // both clicks must pass with the log still at three entries.
        agent.UIObject = new GameObject("deaf");
        UiWorld.Click(0f, 0f);
        Object.DestroyImmediate(agent.UIObject);
        UiWorld.Click(0f, 0f);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void The_mask_hands_its_numbers_to_the_drawn_material_and_Bind_adds_one_marker()
    {
        UITexture tex = world.Add<UITexture>(0);
        tex.mainTexture = new Texture2D(4, 4);
        SysGuideMaskUpdate mask = tex.gameObject.AddComponent<SysGuideMaskUpdate>();
        mask.SquareInfo = new Vector4(1, 2, 3, 4);
        UiWorld.Step(2);
        Assert.NotNull(mask.MaskMat);
        Assert.Equal(new Vector4(1, 2, 3, 4), mask.MaskMat!.GetVector(Shader.PropertyToID("_SysGuideSquareInfo")));
        var go = new GameObject("g");
        CtrlGroupDrawCallChecker.Bind(go);
        // The second call must find the marker already there, or the object would carry two.
        CtrlGroupDrawCallChecker.Bind(go);
        Assert.Single(go.GetComponents<CtrlGroupDrawCallChecker>());
    }
}
