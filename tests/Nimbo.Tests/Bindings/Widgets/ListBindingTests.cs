/*
 * Scripts operate panels, scroll views, recycled lists, centring components, grids and tables
 * here, and the tests compare positions, callback logs and error texts. View() builds the scroll
 * view most tests start from, and it must run before TheView, which finds that view by name. Moves
 * and layouts take effect over steps, so Ui.Step or UiWorldStep stands between an action and the
 * check of its later effects. Callbacks write to the script log, read by Log(), or to a table such
 * as shown that maps item objects to indices.
 */
using System;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Widgets;

/// <summary>Panels, scroll views, recycled lists, centring, grids and tables driven by scripts.</summary>
[Collection(BridgeHost.Collection)]
public sealed class ListBindingTests : IDisposable
{
    private readonly WidgetHost ui = new();

    public void Dispose() => ui.Dispose();

    private string Log() => ui.Eval("logged()");

    /// <summary>A vertical view 200 × 200 at the centre holding ten items 100 high, the first at its top.</summary>
    private void View(int items = 10)
    {
        // Item i has its centre at 50 - i * 100, so Item0 covers 100 down to 0 and starts at the
        // view's top edge, while Item9 ends at -900. With items = 0 the loop runs from 0 to -1,
        // which adds nothing and leaves room for a recycled list.
        ui.Run($@"
view = Ui.ScrollView('View', 200, 200, true)
viewGo = Ui.GameObjectOf(view)
for i = 0, {items - 1} do Ui.Touchable(Ui.Widget(viewGo, 'Item' .. i, 200, 100, 0, 50 - i * 100, i), true) end
Ui.Step()");
    }

    private UIScrollView TheView => GameObject.Find("View")!.GetComponent<UIScrollView>()!;

    [Fact]
    public void Clip_move_handlers_add_set_and_remove_and_receive_the_panel()
    {
        // The first move runs f twice and g once, and after one removal the second runs f and g.
        // The third changes the offset by just 0.0005, too little to notify anyone, so the log
        // ends at five entries.
        ui.Run(@"
f = function(p) note('f:' .. tostring(p == panel)) end
g = function(p) note('g') end
panel:AddOnClipMove(f) panel:AddOnClipMove(f) panel:AddOnClipMove(g)
panel:SetClipOffset(10, 0)
panel:RemoveOnClipMove(f) panel:RemoveOnClipMove(function() end)
panel:SetClipOffset(20, 0)
panel:SetClipOffset(20.0005, 0.0005)");
        Assert.Equal("f:true,f:true,g,f:true,g", Log());
        // Set replaces all earlier handlers: g is logged once and the remaining f is gone.
        ui.Run("log = {} panel:SetOnClipMove(g) panel:SetClipOffset(0, 0)");
        Assert.Equal("g", Log());
        Assert.Equal("0.0 0.0", ui.Eval("table.concat({ panel:GetClipOffset() }, ' ')"));
    }

    [Fact]
    public void Panel_values_read_back_as_set()
    {
        ui.Run("panel:SetDepth(7) panel:SetAlpha(0.5) panel:SetAnchorOffset(true) panel:SetSortingOrder(3) panel:SetClipSoftness(4, 6) panel:SetBaseClipRegion(1, 2, 300, 400)");
        Assert.Equal("7 0.5 true 3", ui.Eval("panel:GetDepth() .. ' ' .. panel:GetAlpha() .. ' ' .. tostring(panel:GetAnchorOffset()) .. ' ' .. panel:GetSortingOrder()"));
        Assert.Equal("4.0 6.0 1.0 2.0 300.0 400.0", ui.Eval("table.concat({ panel:GetClipSoftness() }, ' ') .. ' ' .. table.concat({ panel:GetBaseClipRegion() }, ' ')"));
        Assert.Equal("4", ui.Eval("select('#', panel:GetFinalClipRegion())"));
        Assert.Equal(0.5f, ui.Panel.alpha);
        Assert.EndsWith("期望：UIPanel.OnClippingMoved", ui.Fails("panel:SetOnClipMove(nil)"));
        // A vector is checked as a whole. The error points to idx 2, where the vector starts, and
        // not to the missing number; top counts the panel too, hence 2 for one number and 4 for
        // three.
        Assert.EndsWith("typr: LUA_TNUMBER / idx: 2 / top: 2 类型不匹配！期望：NimboEngine.Vector2", ui.Fails("panel:SetClipOffset(1)"));
        Assert.EndsWith("typr: LUA_TNUMBER / idx: 2 / top: 4 类型不匹配！期望：NimboEngine.Vector4", ui.Fails("panel:SetBaseClipRegion(1, 2, 3)"));
        Assert.EndsWith("期望：UIPanel", ui.Fails("I('UIPanel').GetDepth(root)"));
    }

    [Fact]
    public void A_script_drags_a_scroll_view_and_hears_its_notifications()
    {
        View();
        // The pointer goes from -30 to 90 in six moves of 20, 120 in all. The check further down
        // asks for more than 50, not for the full distance.
        ui.Run(@"
finished = function() note('finished') end
view:AddOnDragFinished(finished) view:AddOnDragFinished(finished)
view:SetOnDragMoving(function() moving = true end)
view:SetOnStoppedMoving(function() note('stopped') end)
Ui.Move(0, -30) Ui.Step() Ui.Button(true) Ui.Step()
for i = 1, 6 do Ui.Move(0, -30 + i * 20) Ui.Step() end
Ui.Button(false) Ui.Step()");
        // The function was added twice and runs twice. No 'stopped' is logged yet, because the
        // content is still moving after the release; the 200 steps below let it come to rest.
        Assert.Equal("finished,finished", Log());
        Assert.Equal("true", ui.Eval("moving"));
        Assert.True(TheView.transform.localPosition.y > 50f);
        ui.Run("view:RemoveOnDragFinished(finished) view:RemoveOnDragFinished(function() end) Ui.Step(200)");
        Assert.EndsWith("stopped", Log());
        Assert.Single(TheView.onDragFinished!.GetInvocationList());
        ui.Run("view:SetOnDragFinished(finished)");
        // Setting the function again replaces the remaining entry instead of adding a second one.
        Assert.Single(TheView.onDragFinished!.GetInvocationList());
    }

    [Fact]
    public void Scroll_view_values_moves_and_springs()
    {
        View();
        // The numbers 7 and 12 only need to be stored and read back. The next script puts working
        // values back before the view is moved.
        ui.Run("view:SetMovement(7) view:SetContentPivot(12) view:SetMsgConstraint(true) view:SetNotLoop(true) view:SetDragSpeedFactor(2.5)");
        Assert.Equal("7 12 true true 2.5", ui.Eval("view:GetMovement() .. ' ' .. view:GetContentPivot() .. ' ' .. tostring(view:GetMsgConstraint()) .. ' ' .. tostring(view:GetNotLoop()) .. ' ' .. view:GetDragSpeedFactor()"));
        UIScrollView v = TheView;
        Assert.True(v.msgConstraint && v.notLoop);
        ui.Run("view:SetMovement(1) view:SetContentPivot(0) view:SetMsgConstraint(false) view:SetNotLoop(false)");
        // The view has a panel of its own, distinct from the global one that holds it.
        Assert.Equal("true", ui.Eval("view:GetPanel() ~= nil and view:GetPanel() ~= panel"));
        ui.Run("view:MoveRelative(0, 150, 0)");
        Assert.Equal(150f, v.transform.localPosition.y, 3);
        // The clip offset moves against the content, so the visible window keeps its place on the
        // screen while the items pass through it.
        Assert.Equal(-150f, v.panel.clipOffset.y, 3);
        ui.Run("view:ResetPosition() view:Scroll(-1) view:InvalidateBounds() view:DisableSpring()");

        // A spring from where the content stands, restricted: asking for far past the end stops at the last item.
        ui.Run("view:ResetPosition() view:MoveRelative(0, 100, 0) view:SpringRelative(0, 5000, 0, 20)");
        // SpringRelative only sets the target; the content stays at 100 until steps pass.
        Assert.Equal(100f, v.transform.localPosition.y, 3);
        ui.Run("Ui.Step(100)");
        // Ten items of 100 make 1000, and the view shows 200 of that, so the content can move by
        // at most 800. The requested 5000 is cut to this.
        Assert.Equal(800f, v.transform.localPosition.y, 1);
        // The content already rests at its limit, so there is nothing to pull back and the result
        // is false.
        Assert.Equal("false", ui.Eval("view:RestrictWithinBounds(true)"));

        v.restrictWithinPanel = false;
        // A spring over no distance must hold the content where it is, also with the restriction
        // switched off.
        ui.Run("view:SpringRelative(0, 0, 0, 20) Ui.Step(50)");
        Assert.Equal(800f, v.transform.localPosition.y, 1);
        ui.Run("view:MoveAbsolute(0, 0, 0)");
        Assert.EndsWith("typr: LUA_TNUMBER / idx: 2 / top: 3 类型不匹配！期望：NimboEngine.Vector3", ui.Fails("view:MoveRelative(1, 2)"));
        Assert.EndsWith("type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：UIScrollView.OnDragNotification", ui.Fails("view:AddOnStoppedMoving(nil)"));
        Assert.EndsWith("type: LUA_TNUMBER / idx: 2 / top: 2 类型不匹配！期望：System.Action", ui.Fails("view:SetCallbackonPullUpFinish(1)"));
        Assert.EndsWith("期望：UIScrollView", ui.Fails("I('UIScrollView').ResetPosition(panel)"));
        ui.Run("view:SetCallbackonPullUpFinish(function() end) view:ClearCallbackonPullUpFinish()");
        Assert.Equal("3", ui.Eval("select('#', view:GetConstrain())"));
    }

    [Fact]
    public void A_script_fills_a_recycled_list_and_resets_it_in_place()
    {
        View(0);
        // The item callback writes into shown, so that table has to exist before the list is
        // activated and starts to report.
        ui.Run(@"
list = Ui.RecycledList(viewGo, 5, 100, 200, 50)
list:SetCallbackOnInitItem(function(go, index) shown[go] = index end)
shown = {}
Ui.Activate(Ui.GameObjectOf(list), true)
Ui.Step()
list:SetVLength(20)
Ui.Step(3)
function indices() local t = {} for _, i in pairs(shown) do t[#t + 1] = i end table.sort(t) return table.concat(t, ' ') end");
        // Five item objects serve a list of 20, and the indices given to scripts count from 1.
        Assert.Equal("1 2 3 4 5", ui.Eval("indices()"));
        // Eight moves of 100 scroll past eight items, so index 9 must be among those shown.
        ui.Run("for i = 1, 8 do view:MoveRelative(0, 100, 0) end");
        Assert.Contains("9", ui.Eval("indices()").Split(' '));
        float middle = TheView.transform.localPosition.y;
        ui.Run("list:ResetBasedOnScrollMovement(view, true)");
        // With true the reset keeps the scroll position; with false, below, it returns to the top.
        Assert.Equal(middle, TheView.transform.localPosition.y, 1);
        Assert.Equal("false", ui.Eval("list:GetLockScroll()"));
        ui.Run("list:ResetBasedOnScrollMovement(view, false)");
        Assert.Equal(0f, TheView.transform.localPosition.y, 1);
        ui.Run("list:SetItemSize(100) list:SetMinIndex(-19) list:SetMaxIndex(0) list:SetRepositionNow(true) list:SetAlwaysRestrictWithinPanel(true) list:SetFullSizeWidget(nil)");
        // From -19 to 0 are 20 entries, as many as the length set before.
        Assert.Equal("100 -19 0 true", ui.Eval("list:GetItemSize() .. ' ' .. list:GetMinIndex() .. ' ' .. list:GetMaxIndex() .. ' ' .. tostring(list:GetRepositionNow())"));

        // The recycler's own item callback replaces the list's report, and the list's report replaces it again.
        ui.Run("shown = {} list:SetOnInitializeItem(function(go, w, r) note('raw') end) list:SortBasedOnScrollMovement()");
        Assert.StartsWith("raw", Log());
        // shown was emptied first and stays empty, which proves that the list's own report no
        // longer runs beside the raw callback.
        Assert.Equal("", ui.Eval("indices()"));
        ui.Run("list:SetCallbackOnInitItem(function(go, index) shown[go] = index end) list:SortAlphabetically()");
        Assert.NotEqual("", ui.Eval("indices()"));
        Assert.EndsWith("期望：System.Action<NimboEngine.GameObject, System.Int32>", ui.Fails("list:SetCallbackOnInitItem(nil)"));
        Assert.EndsWith("期望：UIWrapContent.OnInitializeItem", ui.Fails("list:AddOnInitializeItem(nil)"));
        Assert.EndsWith("期望：System.Action", ui.Fails("list:SetVLengthInf(3, nil)"));
        Assert.EndsWith("期望：System.Action<System.Int32>", ui.Fails("list:SetCallbackOnCenterItem(false)"));
        ui.Fails("list:ResetBasedOnScrollMovement(nil, true)");
        // A reset that fails on a nil view must not leave scrolling locked.
        Assert.Equal("false", ui.Eval("list:GetLockScroll()"));
        // The script still holds its handle after the destruction, and calls through it must end
        // in an error.
        ui.Run("Ui.Destroy(list)");
        ui.Fails("list:SetVLength(3)");
        ui.Fails("list:SetVLengthInf(3, function() end)");
    }

    /// <summary>
    /// Zero and a negative count are both refused, and the loop registered before must go on
    /// working.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_looping_list_refuses_a_count_below_one_and_keeps_the_callback_it_had(int num)
    {
        View(0);
        ui.Run(@"
list = Ui.RecycledList(viewGo, 5, 100, 200, 50)
list:SetCallbackOnInitItemLoop(3, function(go, index) shown[go] = index end)
shown = {}
Ui.Activate(Ui.GameObjectOf(list), true)
Ui.Step()
list:SetVLength(20)
Ui.Step(3)
function indices() local t, seen = {}, {} for _, i in pairs(shown) do if not seen[i] then seen[i] = true t[#t + 1] = tostring(i) end end table.sort(t) return table.concat(t, ' ') end");
        // With a loop of 3, the 20 entries report only 0, 1 and 2. Five objects share these
        // numbers, so indices() drops repeats here, unlike the version in the test above.
        Assert.Equal("0 1 2", ui.Eval("indices()"));
        // The refused callback would write 'refused' into shown, so the later check of the indices
        // would reveal it if it had been installed.
        ui.Fails("list:SetCallbackOnInitItemLoop(" + num + ", function(go, index) shown[go] = 'refused' end)",
            "a looping list counts 1 or more items, not " + num);

        // The next layouts report through the loop of three as before, and divide by nothing.
        ui.Run("shown = {} for i = 1, 8 do view:MoveRelative(0, 100, 0) end Ui.Step(3)");
        Assert.Equal("0 1 2", ui.Eval("indices()"));
        // Just one exception is recorded, the refusal itself; the layouts after it add none.
        Assert.StartsWith("System.Exception: a looping list counts", Assert.Single(ui.Bindings.Host.Exceptions), StringComparison.Ordinal);
    }

    [Fact]
    public void Drag_forwarders_cross_as_handles_of_their_own_class()
    {
        View(1);
        ui.Bindings.Host.SetGlobal("forwarder", TheView.transform.Find("Item0")!.GetComponent<UIDragScrollView>()!);
        // Comparing metatables shows the exact class a handle was given, which a successful method
        // call would not prove.
        Assert.Equal("true", ui.Eval("getmetatable(forwarder) == __ImportClass['UIDragScrollView']"));
    }

    [Fact]
    public void Centring_reports_to_script_listeners_added_once_per_add()
    {
        View();
        UICenterOnChild center = TheView.gameObject.AddComponent<UICenterOnChild>();
        // A centre component centres once when it starts. This step gets that over before a
        // listener is added, so the log holds the explicit calls alone.
        UiWorldStep();
        ui.Bindings.Host.SetGlobal("center", center);
        ui.Run(@"
f = function(go) note('f') centred = go end
center:AddOnCenter(f) center:AddOnCenter(f) center:RemoveOnCenter(f)
center:CenterOn(nil, true)");
        // Two adds and one removal leave one listener, and it runs even when the view is centred
        // on nil.
        Assert.Equal("f", Log());
        Assert.Equal("nil", ui.Eval("center:GetCenteredObject()"));
        ui.Bindings.Host.SetGlobal("item3", TheView.transform.Find("Item3")!);
        ui.Run("center:SetOnCenter(function(go) note('set') end) center:CenterOn(item3, true)");
        // SetOnCenter replaced f, so centring on Item3 adds 'set' alone.
        Assert.Equal("f,set", Log());
        Assert.Same(TheView.transform.Find("Item3")!.gameObject, center.centeredObject);
        Assert.Equal("true", ui.Eval("center:GetCenteredObject() ~= nil"));
        ui.Run("center:Recenter(true)");
        Assert.EndsWith("期望：UICenterOnChild.OnCenterCallback", ui.Fails("center:AddOnCenter(nil)"));
    }

    [Fact]
    public void A_centre_function_runs_at_the_start_and_again_on_every_enable_on_nothing_after_an_activation()
    {
        View();
        UICenterOnChild center = TheView.gameObject.AddComponent<UICenterOnChild>();
        ui.Bindings.Host.SetGlobal("center", center);
        // The function is in place before the first step, so it hears the centring that happens at
        // the start. Item0 at 50 and Item1 at -50 are equally near the middle, and the first is
        // reported.
        ui.Run("centred = function(go) note(go and go:GetName() or 'nil') end center:SetOnCenter(centred) Ui.Step()");
        Assert.Equal("Item0", Log());
        ui.Run("log = {} center:SetEnabled(false) center:SetEnabled(true) Ui.Step()");
        Assert.Equal("Item0", Log());
        // Its object activated again, it centres before its items are active: on nothing.
        ui.Run("log = {} viewGo:SetActive(false) viewGo:SetActive(true) Ui.Step()");
        Assert.Equal("nil", Log());
        Assert.Equal("nil", ui.Eval("tostring(center:GetCenteredObject())"));
        // With the items active again, an explicit Recenter finds Item0.
        ui.Run("log = {} center:Recenter(true)");
        Assert.Equal("Item0", Log());
        ui.Run("log = {} Ui.Step()");
        // A further step reports nothing, so the function runs on a centring and not on every
        // frame.
        Assert.Equal("", Log());
    }

    [Fact]
    public void Grids_and_tables_lay_out_for_scripts_and_call_back_after_a_layout()
    {
        GameObject holder = TesselTools.AddChild(ui.Panel.gameObject);
        UIGrid grid = holder.AddComponent<UIGrid>();
        GameObject tableGo = TesselTools.AddChild(ui.Panel.gameObject);
        UITableEx table = tableGo.AddComponent<UITableEx>();
        for (int i = 0; i < 4; i++)
        {
            TesselTools.AddChild<UIWidget>(holder).SetDimensions(50, 50);
            TesselTools.AddChild<UIWidget>(tableGo).SetDimensions(40, 40);
        }
        // The first step lets the grid and table start before the grid is switched off, so its
        // enabled flag below depends on the script's calls.
        UiWorldStep();
        grid.enabled = false;
        ui.Bindings.Host.SetGlobal("grid", grid);
        ui.Bindings.Host.SetGlobal("tbl", table);
        ui.Run("grid:SetRepositionNow(false)");
        // Passing false must not wake the grid; passing true, below, enables it.
        Assert.False(grid.enabled);
        ui.Run("grid:SetRepositionNow(true) grid:SetCellWidth(60) grid:SetCellHeight(70) grid:SetMaxPerLine(2) grid:SetAnimateSmoothly(false) grid:Reposition()");
        Assert.True(grid.enabled);
        Assert.Equal("60.0 70.0 2 false", ui.Eval("grid:GetCellWidth() .. ' ' .. grid:GetCellHeight() .. ' ' .. grid:GetMaxPerLine() .. ' ' .. tostring(grid:GetAnimateSmoothly())"));
        // Child 3 with two per line falls in column 1 of row 1, both counted from 0: 60 to the
        // right and 70 down.
        Assert.Equal(new Vector3(60f, -70f, 0f), holder.transform.GetChild(3).localPosition);

        ui.Run(@"
Table = S('UITable')
Table.SetCallbackOnReposition(tbl, function() note('first') end)
Table.SetCallbackOnReposition(tbl, function() note('second') end)
tbl:SetPivot(4)
tbl:Reposition()");
        // The second registration replaces the first, so one layout makes one entry.
        Assert.Equal("second", Log());
        Assert.Equal("4", ui.Eval("tbl:GetPivot()"));
        Assert.EndsWith("type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：UITable.OnReposition", ui.Fails("Table.SetCallbackOnReposition(tbl, nil)"));
        ui.Run("tbl:Reposition()");
        // The callback stays registered after a layout, and the refused nil has not cleared it.
        Assert.Equal("second,second", Log());
        Assert.EndsWith("期望：UIGrid", ui.Fails("I('UIGrid').Reposition(tbl)"));
        // The UITableEx was accepted as a UITable above, whereas a grid is not related to it and
        // is refused.
        Assert.EndsWith("期望：UITable", ui.Fails("Table.SetCallbackOnReposition(grid, function() end)"));
    }

    /// <summary>
    /// Advances the UI world from C#, for tests that need a step before their scripts begin.
    /// </summary>
    private static void UiWorldStep() => Nimbo.Tests.StandIns.Tessel.UiWorld.Step();
}
