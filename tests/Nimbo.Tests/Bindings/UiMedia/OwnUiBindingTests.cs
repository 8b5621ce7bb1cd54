/*
 * Runs Lua snippets against the program's own UI components and checks both what the scripts get
 * back and what changes on the C# objects. xUnit builds a new instance for each test, so each one
 * has its own UiWorld for the scene and its own BindingHost for the scripts. A test creates
 * components in C#, publishes them with SetGlobal, then uses Run for statements, Eval for an
 * expression compared as text and Fails for a call that must raise an error. Lua globals assigned
 * in one Run are read by later snippets of the same test, so the order of the calls matters.
 */
using Lua4Nimbo;
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.UiMedia;

/// <summary>The program's own list, table, glyph-cache, chat-label, draw-call and voice components from scripts.</summary>
[Collection(BridgeHost.Collection)]
public sealed class OwnUiBindingTests : System.IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before the script
    /// host is built.
    /// </summary>
    private readonly UiWorld world = new();
    private readonly BindingHost s;

    public OwnUiBindingTests()
    {
        s = new BindingHost(new BindingHostOptions { Dispatcher = false, DataFolder = false },
            Bindings.TypeOnlyClasses.Missing(typeof(GameObject), typeof(Transform), typeof(UILabel), typeof(UIWidget)));
    }

    public void Dispose()
    {
        // Reverse of construction: the host closes while the scene objects its globals refer to
        // still exist.
        s.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_node_list_round_trips_with_its_empty_entries_and_a_bad_entry_keeps_the_old_list()
    {
        UITableByList table = TesselTools.AddChild<UITableByList>(world.Panel.gameObject);
        var a = TesselTools.AddChild(table.gameObject).transform;
        var b = TesselTools.AddChild(table.gameObject).transform;
        s.Host.SetGlobal("tbl", table);
        s.Host.SetGlobal("a", a);
        s.Host.SetGlobal("b", b);
        // GetNodeList returns two values, a count and a table. The inline function is there
        // because Eval takes an expression, and an expression cannot hold a local statement.
        Assert.Equal("0 0", s.Eval("(function() local n, t = tbl:GetNodeList() return n .. ' ' .. #t end)()"));
        // The hole in the middle is why the count is returned separately: Lua's # operator is not
        // reliable on a table with nil entries, while n must be 3.
        s.Run("tbl:SetNodeList({a, nil, b}) n, t = tbl:GetNodeList()");
        Assert.Equal(new[] { a, null, b }, table.NodeList);
        Assert.Equal("3 true nil true", s.Eval("n .. ' ' .. tostring(t[1] == a) .. ' ' .. tostring(t[2]) .. ' ' .. tostring(t[3] == b)"));
        // Entry 2 is a table component instead of a Transform. The length of 3 checked next shows
        // that the list was not replaced by a partly converted one of two entries.
        s.Fails("tbl:SetNodeList({a, tbl})", BindingHost.ClassMismatch("LUA_TUSERDATA", 3, 3, "NimboEngine.Transform"));
        Assert.Equal(3, table.NodeList.Length);
        s.Fails("tbl:SetNodeList(a)", BindingHost.Mismatch("LUA_TUSERDATA", 2, 2, "LUA_TTABLE"));
        Assert.Equal(3, table.NodeList.Length);
        // The pivot is passed through as a plain number without a range check, so 42 comes back as
        // 42. It is set to 0 again before Reposition uses it.
        s.Run("tbl:SetNodeList({b, a}) tbl:SetPivot(42)");
        Assert.Equal("42", s.Eval("tbl:GetPivot()"));
        s.Run("tbl:SetPivot(0) tbl:Reposition()");
        Assert.Equal(new[] { b, a }, table.NodeList);
        s.Run("tbl:SetNodeList({})");
        Assert.Empty(table.NodeList);

        UITableLayout layout = world.Panel.gameObject.AddComponent<UITableLayout>();
        s.Host.SetGlobal("layout", layout);
        // Clears what earlier calls logged, so that the check on Thrown concerns this Reposition
        // alone.
        s.Host.ClearLog();
        s.Run("layout:Reposition()");
        Assert.Empty(s.Host.Thrown);
    }

    [Fact]
    public void A_page_builder_returns_the_page_and_its_items()
    {
        UIPanel panel = TesselTools.AddChild<UIPanel>(world.Root.gameObject);
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 400f, 300f);
        panel.gameObject.AddComponent<UIScrollView>();
        GameObject listGo = TesselTools.AddChild(panel.gameObject);
        UIWrapContent wrap = listGo.AddComponent<UIWrapContent>();
        // Both templates hang under the panel and not under the wrap object, so they do not count
        // among its children when the created pages are counted below.
        UIWidget pageT = world.Add<UIWidget>(0, 300, 200, 0f, 0f, panel.gameObject);
        UIWidget itemT = world.Add<UIWidget>(0, 100, 50, 0f, 0f, panel.gameObject);
        ScrollViewItemPage pages = panel.gameObject.AddComponent<ScrollViewItemPage>();
        pages.PageParent = wrap;
        pages.PageTemplate = pageT;
        pages.ItemTemplate = itemT;
        pages.ColumnSize = 3;
        pages.RowSize = 2;
        s.Host.SetGlobal("pages", pages);
        Assert.Equal("400 300", s.Eval("table.concat({pages:GetPageSize()}, ' ')"));
        // Three columns by two rows give 6 items, reported both as the count n and as the length
        // of the items table. The two calls must build distinct pages, each placed under
        // PageParent, hence the child count of 2.
        s.Run("page, n, items = pages:CreatePage() page2 = pages:CreatePage()");
        Assert.Equal("6 6 true true", s.Eval("n .. ' ' .. #items .. ' ' .. tostring(items[6] ~= nil) .. ' ' .. tostring(page ~= page2)"));
        Assert.Equal(2, listGo.transform.childCount);

        // There is no UIScrollView on this object, so the size cannot be worked out. The error
        // ends with the name of the game object, which tells a script author where to look.
        var bare = new GameObject("bare").AddComponent<ScrollViewItemPage>();
        s.Host.SetGlobal("bare", bare);
        Assert.Equal("找不到UIScrollView组件！bare", s.Fails("bare:GetPageSize()"));
    }

    [Fact]
    public void Glyph_keepers_chat_labels_and_draw_call_markers()
    {
        UILabel label = world.Add<UILabel>(0);
        var target = new GameObject("target");
        s.Host.SetGlobal("label", label);
        s.Host.SetGlobal("target", target);
        // No TrueType font has been assigned to the label yet: BindLabel returns nil and leaves
        // the target without a CacheFontText.
        s.Run("CFT = S('CacheFontText') none = CFT.BindLabel(target, label, 'abc')");
        Assert.Equal("nil", s.Eval("tostring(none)"));
        Assert.Null(target.GetComponent<CacheFontText>());
        var font = new FixedMetricsFont("Fixed", 20);
        label.trueTypeFont = font;
        // With a font on the label the keeper is created and takes over that same font object;
        // SetSample then replaces sample text and size together.
        s.Run("keeper = CFT.BindLabel(target, label, '') keeper:SetSample('xyz', 24)");
        CacheFontText keeper = target.GetComponent<CacheFontText>()!;
        Assert.Equal(("xyz", 24), (keeper.Sample, keeper.Size));
        Assert.Same(font, keeper.Font);
        s.Fails("CFT.BindLabel(target, label, nil)", BindingHost.Mismatch("LUA_TNIL", 3, 3, "LUA_TSTRING"));

        // The getters are static and need a live ChatHandler; before one exists the call raises an
        // error.
        s.Fails("S('ChatHandler').getHandlerUILabel_786()");
        var holderGo = new GameObject("chat");
        // The object stays inactive while the component is added and its label assigned, so
        // activation happens with mChatLabel_620 already in place.
        holderGo.SetActive(false);
        ChatHandler holder = holderGo.AddComponent<ChatHandler>();
        holder.mChatLabel_620 = label;
        holderGo.SetActive(true);
        // A handler that exists but has no label in a slot gives nil for it, unlike the missing
        // handler above.
        s.Run("l620 = S('ChatHandler').getHandlerUILabel_620() l552 = S('ChatHandler').getHandlerUILabel_552()");
        Assert.Equal("true nil", s.Eval("tostring(l620 == label) .. ' ' .. tostring(l552)"));

        // Binding twice must leave one marker on the object, so callers may repeat the call.
        s.Run("S('CtrlGroupDrawCallChecker').Bind(target) S('CtrlGroupDrawCallChecker').Bind(target)");
        Assert.Single(target.GetComponents<CtrlGroupDrawCallChecker>());
        s.Fails("S('CtrlGroupDrawCallChecker').Bind(nil)");
    }

    [Fact]
    public void A_voice_bubble_sets_its_parts_and_one_without_parts_takes_the_calls_quietly()
    {
        UIVoice bare = new GameObject("voice").AddComponent<UIVoice>();
        s.Host.SetGlobal("bare", bare);
        s.Run("bare:SetState(0) bare:SetDepth(3) bare:SetTime('0:03') bare:SetState(2)");
        Assert.Empty(s.Host.Thrown);

        UIVoice voice = TesselTools.AddChild(world.Panel.gameObject).AddComponent<UIVoice>();
        voice.sp = world.Add<UISprite>(0);
        voice.icon_sp = world.Add<UISprite>(0);
        voice.time = world.Add<UILabel>(0);
        voice.tween = voice.icon_sp.gameObject.AddComponent<TweenColor>();
        // Switched off first, so that finding it enabled later can be put down to SetState(2).
        voice.tween.enabled = false;
        s.Host.SetGlobal("voice", voice);
        // The depth given goes to the background, and the parts are stacked above it: 10 for sp,
        // 11 for icon_sp and 12 for time.
        s.Run("voice:SetDepth(10) voice:SetTime('0:07') voice:SetState(0)");
        Assert.Equal((10, 11, 12, "0:07"), (voice.sp.depth, voice.icon_sp.depth, voice.time.depth, voice.time.text));
        Assert.False(voice.tween.enabled);
        s.Run("voice:SetState(2)");
        Assert.True(voice.tween.enabled);
        // Leaving state 2 has to stop the tween and also put the icon back to white, since the
        // tween may have left it in a colour between its ends.
        s.Run("voice:SetState(0)");
        Assert.False(voice.tween.enabled);
        Assert.Equal(Color.white, voice.icon_sp.color);
        // Going through the class table lets a script pass nil as the instance, which the colon
        // syntax could not do.
        s.Fails("__ImportClass.UIVoice.__Instance.SetDepth(nil, 1)");
    }
}
