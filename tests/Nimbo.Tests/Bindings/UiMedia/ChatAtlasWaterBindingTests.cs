/*
 * Runs the chat text, atlas-building and water functions from scripts. Text measuring depends on
 * static `TesselText` settings, so the constructor sets them all to known values with a
 * fixed-width font, where a character at size 20 takes 10 units; the expected positions and widths
 * follow from that. `ChatLabel` supplies the label that line cutting measures against. The atlas
 * test builds from in-memory textures, and the water test checks a static switch on two live
 * components.
 */
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.UiMedia;

/// <summary>Chat lines and spans, the runtime atlas builder and the water switch from scripts.</summary>
[Collection(BridgeHost.Collection)]
public sealed class ChatAtlasWaterBindingTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly BindingHost s;

    public ChatAtlasWaterBindingTests()
    {
        // These types are passed to or returned by the functions under test, so the host is given
        // script classes for the ones it lacks.
        s = new BindingHost(new BindingHostOptions { Dispatcher = false, DataFolder = false },
            Bindings.TypeOnlyClasses.Missing(typeof(GameObject), typeof(UILabel), typeof(UISprite), typeof(UIAtlas), typeof(Texture), typeof(Texture2D)));
        AudioHelper.OneSpaceSize = 0f;
        TesselText.dynamicFont = new FixedMetricsFont("Fixed", 20);
        TesselText.fontSize = 20;
        TesselText.fontScale = 1f;
        TesselText.pixelDensity = 1f;
        // The regions are far larger than any text used here, so measuring is not cut short by
        // wrapping or clipping.
        TesselText.regionWidth = TesselText.rectWidth = 1000000;
        TesselText.regionHeight = TesselText.rectHeight = 1000000;
        TesselText.encoding = true;
        TesselText.spacingX = TesselText.spacingY = 0;
        // Comes after the assignments so that it works from the values just set.
        TesselText.Update();
        s.Run("AH = S('AudioHelper') CA = S('AutoAtlas.CSCreatAtlas')");
    }

    public void Dispose()
    {
        // One test raises the density to 2, and as a static field it would carry over into later
        // text measuring.
        TesselText.pixelDensity = 1f;
        s.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Also publishes the label as the global `label`, so a second call with another width changes
    /// what later scripts measure against.
    /// </summary>
    private UILabel ChatLabel(int width)
    {
        UILabel label = new GameObject("measure").AddComponent<UILabel>();
        label.trueTypeFont = new FixedMetricsFont("Fixed", 20);
        label.fontSize = 20;
        label.pivot = UIWidget.Pivot.TopLeft;
        label.overflowMethod = UILabel.Overflow.ClampContent;
        label.SetDimensions(width, 20);
        label.supportEncoding = true;
        s.Host.SetGlobal("label", label);
        return label;
    }

    [Fact]
    public void Messages_are_cut_into_line_records_with_their_spans()
    {
        ChatLabel(300);
        Assert.Equal("0 0", s.Eval("(function() local n, t = AH.ComputeLine(label, '', 'Ann') return n .. ' ' .. #t end)()"));
        s.Run("n, lines = AH.ComputeLine(label, 'Hi #[40,smile,1]# there', 'Ann') sp = lines[1]:GetSpan(0)");
        // The span is replaced by blanks as wide as itself: 40 units are four spaces, and with the
        // spaces already on each side that makes six.
        Assert.Equal("1 Hi      there 1", s.Eval("n .. ' ' .. lines[1]:GetLine() .. ' ' .. lines[1]:SpanCount()"));
        // The markup gives width, sprite name and type in that order. The position is 30 because
        // `Hi` and its space take three characters of 10. Spans are indexed from 0, the line table
        // from 1.
        Assert.Equal("1 smile 40 20 30.0", s.Eval("sp:GetType() .. ' ' .. sp:GetSp_name() .. ' ' .. sp:GetWidth() .. ' ' .. sp:GetHeight() .. ' ' .. select(1, sp:GetPos())"));
        // Markup with two fields instead of three is not a span and stays in the line as ordinary
        // text.
        s.Run("n2, two = AH.ComputeLine(label, 'a #[1,x]# b', 'Ann')");
        Assert.Equal("1 a #[1,x]# b 0", s.Eval("n2 .. ' ' .. two[1]:GetLine() .. ' ' .. two[1]:SpanCount()"));
        ChatLabel(100);
        s.Run("n3, wrapped = AH.ComputeLine(label, 'aaaa bbbb cccc dddd', 'N')");
        // The 19 characters need 190 units against a width of 100, so the text must wrap. A
        // continuation line begins with the sender's name inside a colour tag; the search is a
        // plain one because square brackets are special in Lua patterns.
        Assert.Equal("true", s.Eval("tostring(n3 >= 2 and wrapped[2]:GetLine():find('[00000000]N：[-]', 1, true) == 1)"));
        s.Fails("AH.ComputeLine(nil, 'x', 'N')");
    }

    [Fact]
    public void Records_measures_and_span_objects()
    {
        s.Run("line = S('VxImageText').New() span = S('VxSpan').New()");
        Assert.Equal("0 ", s.Eval("line:SpanCount() .. ' ' .. line:GetLine()"));
        // A new record holds no spans, so even index 0 is out of range.
        s.Fails("line:GetSpan(0)");
        s.Run("line:SetLine('hey') span:SetPos(3, -20) span:SetType(7) span:SetWidth(9) span:SetHeight(4) span:SetSp_name('star')");
        Assert.Equal("hey 3.0 -20.0 7 9 4 star", s.Eval(@"line:GetLine() .. ' ' .. table.concat({span:GetPos()}, ' ') .. ' ' .. span:GetType()
            .. ' ' .. span:GetWidth() .. ' ' .. span:GetHeight() .. ' ' .. span:GetSp_name()"));
        s.Fails("span:SetPos(1, 'y')", BindingHost.ClassMismatch("LUA_TNUMBER", 2, 3, "NimboEngine.Vector2"));

        Assert.Equal("0.0 0.0 -1.0", s.Eval("table.concat({AH.VxCalculatePrintedPosition('')}, ' ')"));
        // Three characters of 10 give 30 across, and the one line of height 20 gives -20 down.
        Assert.Equal("30.0 -20.0 -1.0", s.Eval("table.concat({AH.VxCalculatePrintedPosition('abc')}, ' ')"));
        Assert.Equal("x", s.Eval("AH.StripSymbols('[b]x[/b]')"));
        Assert.Equal("30.0", s.Eval("select(1, AH.CalculatePrintedSize('abc'))"));
        TesselText.pixelDensity = 2f;
        // The size is divided by the density and halves round to the even number: 25 / 2 = 12.5
        // gives 12, while 27 / 2 = 13.5 gives 14.
        s.Run("AH.SetTesselTextFinalSize(25)");
        Assert.Equal(12, TesselText.finalSize);
        s.Run("AH.SetTesselTextFinalSize(27)");
        Assert.Equal(14, TesselText.finalSize);

        // The span's type decides which kind of object is made, and a nil parent is accepted. Type
        // 0 yields `b`, the `name_span` object used below.
        s.Run("span:SetType(3) a = AH.NewSpanObject(nil, span) span:SetType(0) b = AH.NewSpanObject(nil, span) span:SetType(2) c = AH.NewSpanObject(nil, span)");
        Assert.NotNull(GameObject.Find("span"));
        Assert.NotNull(GameObject.Find("name_span"));
        Assert.NotNull(GameObject.Find("voice_span"));
        s.Fails("AH.NewSpanObject(nil, nil)");
        s.Fails("AH.InitSpanObject(b, nil, span, nil)", BindingHost.Mismatch("LUA_TNIL", 4, 4, "System.Action"));
        // The span's size must be set before this call, since the collider is sized from it: 40 by
        // 20.
        s.Run("clicked = 0 span:SetType(0) span:SetWidth(40) span:SetHeight(20) AH.InitSpanObject(b, nil, span, function() clicked = clicked + 1 end)");
        GameObject nameSpan = GameObject.Find("name_span")!;
        // Invokes the listener directly, so no pointer input or camera is involved.
        UIEventListener.Get(nameSpan).onClick!(nameSpan);
        Assert.Equal("1", s.Eval("clicked"));
        Assert.Equal(new Vector3(40f, 20f, 0f), nameSpan.GetComponent<BoxCollider>()!.size);
        Assert.Equal("userdata userdata", s.Eval("type(AH.New()) .. ' ' .. type(CA.New())"));
    }

    [Fact]
    public void Atlases_are_built_from_textures_and_list_their_sprites()
    {
        UIAtlas atlas = new GameObject("Icons_gray").AddComponent<UIAtlas>();
        var pic = new Texture2D(30, 20) { name = "pic" };
        var px = new Color32[30 * 20];
        for (int i = 0; i < px.Length; i++)
            px[i] = new Color32(200, 10, 10, 255);
        pic.SetPixels32(px);
        pic.Apply();
        s.Host.SetGlobal("atlas", atlas);
        s.Host.SetGlobal("pic", pic);
        s.Run("CA.CreatAtlasFromTex3(atlas, pic)");
        Assert.Equal("1 pic_gray", s.Eval("(function() local n, t = CA.GetAtlasSpriteList(atlas) return n .. ' ' .. t[1] end)()"));
        // The second build replaces the content of the atlas: `pic_gray` is gone and `pic` is the
        // only sprite.
        s.Run("CA.CreatAtlasFromTex(atlas, {pic})");
        Assert.Equal("pic", Assert.Single(atlas.spriteList).name);
        // The wrong element is met at index 3, on top of the atlas and the table, and the call
        // fails before the atlas is touched.
        s.Fails("CA.CreatAtlasFromTex(atlas, {pic, atlas})", BindingHost.ClassMismatch("LUA_TUSERDATA", 3, 3, "NimboEngine.Texture"));
        Assert.Single(atlas.spriteList);
        s.Fails("CA.GetAtlasSpriteList(nil)");

        var holder = new GameObject("holder");
        s.Host.SetGlobal("holder", holder);
        // The function returns three pairs of count and table. Packing them shows that all six
        // values arrive even when nothing is found.
        Assert.Equal("6 0 0 0 0 0 0", s.Eval("(function(...) local r = table.pack(...) return r.n .. ' ' .. r[1] .. ' ' .. #r[2] .. ' ' .. r[3] .. ' ' .. #r[4] .. ' ' .. r[5] .. ' ' .. #r[6] end)(CA.GetUISpriteAndName(holder))"));
        // The sprite sits on a child, so finding it shows that the search goes below the object
        // passed in.
        UISprite sprite = TesselTools.AddChild<UISprite>(holder);
        sprite.atlas = atlas;
        sprite.spriteName = "pic";
        s.Run("n, sprites, m, names, k, atlases = CA.GetUISpriteAndName(holder)");
        Assert.Equal("1 1 1 pic Icons_gray", s.Eval("n .. ' ' .. m .. ' ' .. k .. ' ' .. names[1] .. ' ' .. atlases[1]"));
        s.Fails("CA.GetUISpriteAndName(nil)");
        // Both nil and an object without a parent give an empty path.
        Assert.Equal("", s.Eval("CA.GetGoHierarchyPath(nil) .. CA.GetGoHierarchyPath(holder)"));
    }

    [Fact]
    public void The_water_switch_reaches_every_live_water()
    {
        SelkorWater a = new GameObject("a").AddComponent<SelkorWater>();
        SelkorWater b = new GameObject("b").AddComponent<SelkorWater>();
        s.Run("S('SelkorWater').SetAllEnable(false)");
        Assert.False(a.enabled || b.enabled);
        // Both components are disabled at this point, so the switch has to reach disabled ones
        // too.
        s.Run("S('SelkorWater').SetAllEnable(true)");
        Assert.True(a.enabled && b.enabled);
    }
}
