/*
 * Tests back-key routing and the tutorial components through scripts, with widgets placed in a
 * `UiWorld`. Back-key targets are sprites whose click listeners write their names to a list, so a
 * test can tell which one `RAB.OnEsc` reached. Blocking flags are held statically by the
 * script-visible class and outlive a test, so `Dispose` has to drain them while the script host
 * still runs. The tutorial test sets fields from scripts and reads them back from both sides.
 */
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.UiMedia;

/// <summary>Back-key routing and the tutorial relay, tag and mask from scripts.</summary>
[Collection(BridgeHost.Collection)]
public sealed class BackKeyAndGuideBindingTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly BindingHost s;

    public BackKeyAndGuideBindingTests()
    {
        // Scripts below handle a game object and a material, so the host is given classes for
        // those types where it lacks them.
        s = new BindingHost(new BindingHostOptions { Dispatcher = false, DataFolder = false }, Bindings.TypeOnlyClasses.Missing(typeof(GameObject), typeof(Material)));
        s.Run("RAB = S('ResponseAndroidBack')");
    }

    public void Dispose()
    {
        // Flags are counted, so one removal may not be enough; the loop repeats until none is
        // left. It needs the host and therefore runs before it is disposed.
        s.Run("while RAB.HasNAFlag('menu') do RAB.RemoveNAFlag('menu') end");
        s.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Builds a clickable widget at the given depth that adds its own name to `clicks`, which makes
    /// the receiver of a back action visible.
    /// </summary>
    private ResponseAndroidBack Target(string name, int depth, System.Collections.Generic.List<string> clicks)
    {
        UISprite w = world.Add<UISprite>(depth, 50, 50);
        w.gameObject.name = name;
        w.gameObject.AddComponent<BoxCollider>();
        UIEventListener.Get(w.gameObject).onClick = go => clicks.Add(go.name);
        return w.gameObject.AddComponent<ResponseAndroidBack>();
    }

    [Fact]
    public void The_back_action_clicks_the_deepest_target_unless_flagged_or_excluded()
    {
        var clicks = new System.Collections.Generic.List<string>();
        Assert.Equal("false", s.Eval("tostring(RAB.HasUnclosedUI())"));
        ResponseAndroidBack low = Target("low", 1, clicks);
        ResponseAndroidBack high = Target("high", 5, clicks);
        // A target counts only after a step has run, so both widgets exist here and the answer is
        // still false.
        Assert.Equal("false", s.Eval("tostring(RAB.HasUnclosedUI())"));
        UiWorld.Step();
        Assert.Equal("true", s.Eval("tostring(RAB.HasUnclosedUI())"));

        // Two adds and one removal leave one flag. The back action runs while both are set, so
        // nothing is clicked.
        s.Run("RAB.AddNAFlag('menu') RAB.AddNAFlag('menu') RAB.OnEsc() RAB.RemoveNAFlag('menu')");
        Assert.Empty(clicks);
        Assert.Equal("true", s.Eval("tostring(RAB.HasNAFlag('menu'))"));
        // The second removal brings the count to zero; removing a flag that was never added is
        // harmless, and the back action then goes to depth 5 over depth 1.
        s.Run("RAB.RemoveNAFlag('menu') RAB.RemoveNAFlag('absent') RAB.OnEsc()");
        Assert.Equal(new[] { "high" }, clicks);

        s.Host.SetGlobal("high", high);
        // Once `high` is moved away the back action clicks nothing: the list keeps its one earlier
        // entry, so `low` does not take over.
        s.Run("high:SetMoveAway(true) RAB.OnEsc()");
        Assert.Equal("true", s.Eval("tostring(high:GetMoveAway())"));
        Assert.Single(clicks);

        using var log = new LogCapture();
        s.Run("RAB.AddNAFlag('menu') high:ShowNAFlags() high:ShowBtns()");
        // Both reports arrive as error-level log lines, with a bar before each item; the buttons
        // are given as panel-to-target paths, the deeper one first.
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text == "flags:|menu");
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text == "btns:|" + world.Panel.name + "->high|" + world.Panel.name + "->low");
        s.Fails("__ImportClass.ResponseAndroidBack.__Instance.ShowNAFlags(nil)");
        s.Fails("RAB.AddNAFlag(nil)", BindingHost.Mismatch("LUA_TNIL", 1, 1, "LUA_TSTRING"));
        Assert.True(low);
    }

    [Fact]
    public void The_relay_tag_and_mask_store_their_fields()
    {
        var go = new GameObject("guide");
        var agent = go.AddComponent<SysGuideEventAgent>();
        var tag = go.AddComponent<SysGuideId>();
        UITexture texture = world.Add<UITexture>(0);
        var mask = texture.gameObject.AddComponent<SysGuideMaskUpdate>();
        var material = new Material(Shader.Find("Unlit/Transparent Colored")!);
        s.Host.SetGlobal("agent", agent);
        s.Host.SetGlobal("tag", tag);
        s.Host.SetGlobal("mask", mask);
        s.Host.SetGlobal("guided", texture.gameObject);
        s.Host.SetGlobal("mat", material);

        s.Run(@"agent:SetUIObject(guided) agent:SetEnablePress(true) agent:SetEnableClick(true) agent:SetEnableDrag(true)
            agent:SetEnableDragStart(true) agent:SetEnableDragEnd(true)");
        Assert.True(agent.EnablePress && agent.EnableClick && agent.EnableDrag && agent.EnableDragStart && agent.EnableDragEnd);
        s.Run("agent:DisableAllEvent()");
        // Switching the events off clears the five switches but keeps the guided object, hence the
        // final `true`.
        Assert.Equal("false false false false false true", s.Eval(@"table.concat({tostring(agent:GetEnablePress()), tostring(agent:GetEnableClick()),
            tostring(agent:GetEnableDrag()), tostring(agent:GetEnableDragStart()), tostring(agent:GetEnableDragEnd()), tostring(agent:GetUIObject() == guided)}, ' ')"));

        Assert.Equal("nil", s.Eval("tostring(tag:GetGuideId())"));
        s.Run("tag:SetGuideId('shop')");
        Assert.Equal("shop", s.Eval("tag:GetGuideId()"));
        // An id that was never set reads as nil, yet nil cannot be written back.
        s.Fails("tag:SetGuideId(nil)", BindingHost.Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING"));

        s.Run("mask:SetSquareInfo(0.5, 0.25, 1, 2) mask:SetMaskMat(mat)");
        Assert.Equal("0.5 0.25 1.0 2.0", s.Eval("table.concat({mask:GetSquareInfo()}, ' ')"));
        Assert.Equal("true", s.Eval("tostring(mask:GetMaskMat() == mat)"));
        // The four numbers form one vector at indices 2 to 5. The text in the third place fails
        // the whole read, so the error names the first index and the stored vector stays as it
        // was.
        s.Fails("mask:SetSquareInfo(1, 2, 'x', 4)", BindingHost.ClassMismatch("LUA_TNUMBER", 2, 5, "NimboEngine.Vector4"));
        Assert.Equal(new Vector4(0.5f, 0.25f, 1f, 2f), mask.SquareInfo);
        // Object fields do accept nil, unlike the string id above.
        s.Run("agent:SetUIObject(nil)");
        Assert.Null(agent.UIObject);
    }
}
