/*
 * Checks the Lua functions of the widget classes from both sides of the bridge. Each test runs a
 * snippet through ui.Run, then reads results back as text with ui.Eval or looks at the C#
 * component that Named finds; ui.Fails runs a call that must fail and returns its error text.
 * Script globals set in one Run stay for the later calls of the same test, so the order of the
 * snippets matters. Results are compared as text, so number formats count: a float prints as 1.0
 * and an integer as 1.
 */
using System.Linq;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Widgets;

/// <summary>Widgets, sprites, labels and texture widgets built and changed by scripts in a UI world.</summary>
[Collection(BridgeHost.Collection)]
public sealed class WidgetBindingTests : System.IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each data row, so globals and
    /// widgets do not carry over through this field.
    /// </summary>
    private readonly WidgetHost ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Looks through the scene first and then among the panel's children. A name that neither knows
    /// ends in a NullReferenceException, which fails the test at that line.
    /// </summary>
    private GameObject Named(string name) => GameObject.Find(name) ?? ui.Panel.transform.Find(name)!.gameObject;

    [Fact]
    public void A_script_builds_a_window_of_a_frame_an_icon_a_title_and_a_picture()
    {
        // MakePixelPerfect has to follow SetSpriteName and SetMainTexture, because it takes the
        // size from what is shown: the 10 × 10 icon becomes 40 × 40 from its atlas record, and the
        // 10 × 10 picture becomes 64 × 32 from its texture.
        ui.Run(@"
atlas = Ui.Atlas('Icons', { 'sword', 'shield' })
win = Ui.Widget(nil, 'Window', 400, 300)
local winGo = Ui.GameObjectOf(win)
icon = Ui.Sprite(winGo, 'Icon', 10, 10, -150, 100, 2)
icon:SetAtlas(atlas)
icon:SetSpriteName('shield')
icon:MakePixelPerfect()
icon:SetType(S('UIBasicSprite.Type').Sliced)
title = Ui.Label(winGo, 'Title', 300, 40, 40, 100, 3)
title:SetText('Hello')
title:SetColor24(0xFF8000)
title:SetPivot(S('UIWidget.Pivot').Left)
pic = Ui.Texture(winGo, 'Picture', 10, 10, 0, -60, 1)
pic:SetMainTexture(Ui.NewTexture('photo', 64, 32))
pic:MakePixelPerfect()
win:SetDimensions(420, 320)
Ui.Step()");

        var icon = Named("Window").transform.Find("Icon")!.GetComponent<UISprite>()!;
        Assert.Equal("shield", icon.spriteName);
        Assert.Equal((40, 40), (icon.width, icon.height));
        Assert.Equal(UIBasicSprite.Type.Sliced, icon.type);
        var title = Named("Window").transform.Find("Title")!.GetComponent<UILabel>()!;
        Assert.Equal("Hello", title.text);
        // 0xFF8000 splits into the bytes 255, 128 and 0; the 24-bit form carries no alpha, and the
        // colour comes out opaque.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), title.color);
        Assert.Equal(UIWidget.Pivot.Left, title.pivot);
        var pic = Named("Window").transform.Find("Picture")!.GetComponent<UITexture>()!;
        Assert.Equal((64, 32), (pic.width, pic.height));
        Assert.Equal("photo", pic.mainTexture!.name);
        Assert.Equal("420 320", ui.Eval("win:GetWidth() .. ' ' .. win:GetHeight()"));
        // The 'and' guards the read: without an atlas record the expression gives nil and the
        // comparison fails, instead of an error on indexing nil.
        Assert.Equal("shield 40", ui.Eval("icon:GetAtlasSprite() and icon:GetSpriteName() .. ' ' .. icon:GetAtlasSprite():GetWidth()"));
        Assert.Equal("true", ui.Eval("pic:GetMainTexture() ~= nil"));
    }

    [Fact]
    public void A_window_made_with_the_scene_bindings_takes_its_widgets_and_its_clicks()
    {
        ui.Run(@"
local GO, GOI, TR = S('NimboEngine.GameObject'), I('NimboEngine.GameObject'), I('NimboEngine.Transform')
local function child(parent, name, x, y)
  local go = GO.New(name)
  GOI.AddChild(parent, go)
  GOI.SetLayer(go, 5)
  TR.SetLocalPosition(GOI.GetTransform(go), x, y, 0)
  return go
end
win = child(Ui.GameObjectOf(panel), 'Shop', 0, 0)
title = GOI.AddComponent(child(win, 'Title', 0, 100), __NimboString('UILabel'))
title:SetText('Shop')
title:SetFontSize(24)
okGo = child(win, 'Ok', 0, -100)
ok = GOI.AddComponent(okGo, __NimboString('UISprite'))
ok:SetAtlas(Ui.Atlas('A', { 'button' }))
ok:SetDimensions(160, 60)
GOI.AddComponent(okGo, __NimboString('NimboEngine.BoxCollider'))
ok:ResizeCollider()
Listener.AddCallbackOnClick(win, okGo, function(lock, active) note('ok ' .. tostring(active)) lock:Unlock() end)
Ui.Click(30, -110)
Ui.Click(-30, -90)");
        // One entry per click, so a lost or doubled click changes the text.
        Assert.Equal("ok true,ok true", ui.Eval("logged()"));
        Assert.Equal("true button", ui.Eval("tostring(select(1, title:GetPrintedSize()) > 0) .. ' ' .. ok:GetSpriteName()"));
        Assert.Equal("Shop", Named("Shop").transform.Find("Title")!.GetComponent<UILabel>()!.text);
    }

    /// <summary>
    /// Channels are clamped to 0..1 before they are packed as red, green, blue, alpha from the top
    /// byte down. In the last row 2 becomes FF, -1 becomes 00, and 0.25 × 255 = 63.75 is cut to 63,
    /// which is 3F.
    /// </summary>
    [Theory]
    // r, g, b, a of the widget, and the colour integer it reads as (0.5 truncates to 127; the top bit set stays positive)
    [InlineData(1f, 0.5f, 0f, 1f, 0xFF7F00FFL)]
    [InlineData(0f, 0f, 0f, 0f, 0L)]
    [InlineData(2f, -1f, 1f, 0.25f, 0xFF00FF3FL)]
    public void The_colour_integer_packs_truncated_bytes_and_never_reads_negative(float r, float g, float b, float a, long expected)
    {
        ui.Run("w = Ui.Widget(nil, 'W', 10, 10)");
        // Set on the component and not by script, so values outside 0..1 reach the widget without
        // passing through a script setter.
        Named("W").GetComponent<UIWidget>()!.color = new Color(r, g, b, a);
        Assert.Equal(expected.ToString(), ui.Eval("w:GetColor32()"));
    }

    [Fact]
    public void Colour_integers_survive_the_round_trip_and_ignore_the_bits_they_do_not_use()
    {
        ui.Run("w = Ui.Widget(nil, 'W', 10, 10)");
        // Eval takes an expression, so the statement that sets the colour is wrapped in a function
        // that is called on the spot. The values include ones with bit 31 set, which would read
        // negative as a signed 32-bit number.
        foreach (long v in new[] { 0L, 1L, 0x80000000L, 0xFFFFFFFFL, 0x12345678L, 0xDEADBEEFL })
            Assert.Equal(v.ToString(), ui.Eval($"(function() w:SetColor32({v}); return w:GetColor32() end)()"));
        // The low 32 bits of -1 are all ones, so each channel, alpha included, is full.
        ui.Run("w:SetColor32(-1)");
        Assert.Equal(Color.white, Named("W").GetComponent<UIWidget>()!.color);
        // Bits above the low 32 are dropped: 0x7F00000012345678 leaves 0x12345678.
        ui.Run("w:SetColor32(0x7F00000012345678)");
        Assert.Equal(0x12345678L.ToString(), ui.Eval("w:GetColor32()"));
        // The 24-bit setter ignores the top byte, so 0x00102030 and 0x7F102030 must give the same
        // colour, with FF as alpha.
        ui.Run("w:SetColor24(0x00102030) a = w:GetColor32() w:SetColor24(0x7F102030)");
        Assert.Equal(ui.Eval("a"), ui.Eval("w:GetColor32()"));
        Assert.Equal(0x102030FFL.ToString(), ui.Eval("a"));
        Assert.Equal("1.0 0.0 0.0 1.0", ui.Eval("(function() w:SetColor(1, 0, 0, 1); return table.concat({ w:GetColor() }, ' ') end)()"));
    }

    [Fact]
    public void Corners_and_root_positions_come_in_the_flat_forms_the_scripts_read()
    {
        ui.Run(@"
w = Ui.Widget(nil, 'W', 100, 50)
n, t = w:GetLocalCorners()
wn, wt = w:GetWorldCorners()
Widget = nil
p = Ui.Widget(nil, 'P', 10, 10, 2.25, -0.5)");
        Assert.Equal("4 12", ui.Eval("n .. ' ' .. #t"));
        // Corners run bottom left, top left, top right, bottom right, three numbers each. A
        // centred 100 × 50 widget therefore reads ±50 across and ±25 up.
        Assert.Equal("-50.0 -25.0 0.0 -50.0 25.0 0.0 50.0 25.0 0.0 50.0 -25.0 0.0", ui.Eval("table.concat(t, ' ')"));
        Assert.Equal("4 12", ui.Eval("wn .. ' ' .. #wt"));
        // 2.25 + 0.25 lands on 2.5 and -0.5 stays: both round to even, z is left as it is.
        ui.Run("x, y, z = p:Local2TesselPosition(0.25, 0, 0.75)");
        // y is compared with 0 and not printed, since -0.5 rounds to a negative zero that would
        // show as -0.0. z is not rounded, so it gets a small tolerance.
        Assert.Equal("2.0 true true", ui.Eval("x .. ' ' .. tostring(y == 0) .. ' ' .. tostring(math.abs(z - 0.75) < 1e-5)"));
        // 2.25 + 1.25 is 3.5, which goes up to 4, while 2.5 above went down to 2; together they
        // tell rounding to even from always rounding halves one way.
        ui.Run("x, y = p:Local2TesselPosition(1.25, 0, 0)");
        Assert.Equal("4.0", ui.Eval("x"));
        ui.Run("loose = Ui.Widget(Ui.Child(nil, 'x'), 'Loose', 10, 10)");
        var loose = Named("Loose");
        // Detaching the parent 'x' takes the widget out from under the UI root, so GetRoot has
        // nothing to find, and the position call further down must fail for the same lack.
        loose.transform.parent!.SetParent(null, false);
        Assert.Equal("nil", ui.Eval("loose:GetRoot()"));
        Assert.NotEqual("nil", ui.Eval("w:GetRoot()"));
        Assert.Equal("720", ui.Eval("w:GetRoot():GetActiveHeight()"));
        ui.Fails("loose:Local2TesselPosition(0, 0, 0)");
        // The mismatch names the type found, the stack index, the stack top and the class wanted.
        // The widget itself is index 1, so two numbers make the top 3, one short of the three a
        // vector takes.
        ui.Fails("w:Local2TesselPosition(1, 2)", BindingHost.ClassMismatch("LUA_TNUMBER", 2, 3, "NimboEngine.Vector3"));
    }

    [Fact]
    public void A_new_pivot_moves_the_transform_and_leaves_the_rectangle_where_it_was()
    {
        // The loop keeps the largest shift among the twelve corner numbers, so one moved
        // coordinate is enough to fail the check.
        ui.Run(@"
w = Ui.Widget(nil, 'W', 100, 50, 10, 20)
n, before = w:GetWorldCorners()
w:SetPivot(S('UIWidget.Pivot').TopLeft)
n, after = w:GetWorldCorners()
moved = 0
for i = 1, 12 do moved = math.max(moved, math.abs(after[i] - before[i])) end");
        Assert.Equal("true", ui.Eval("moved < 1e-6"));
        Vector3 p = Named("W").transform.localPosition;
        // The transform goes to the top left corner of the unmoved rectangle: 10 - 100 / 2 = -40
        // and 20 + 50 / 2 = 45.
        Assert.Equal((-40f, 45f), (System.MathF.Round(p.x, 3), System.MathF.Round(p.y, 3)));
        // Entries 1 and 2 are the bottom left corner, 7 and 8 the top right. Measured from the top
        // left pivot they are (0, -50) and (100, 0); the zero's sign shows in the text.
        Assert.Equal("-0.0 -50.0 100.0 0.0", ui.Eval("(function() local _, c = w:GetLocalCorners() return c[1] .. ' ' .. c[2] .. ' ' .. c[7] .. ' ' .. c[8] end)()"));
    }

    /// <summary>A 200 × 200 widget "Frame" in the panel and the script's widget w ("W", 50 × 50) to anchor to it.</summary>
    private (UIWidget Target, UIWidget W) FrameAndWidget()
    {
        // Built from C#, so scripts have no variable for it, while w is both a script global and
        // the returned component. Both are centred on the panel, so the frame's edges lie at ±100.
        var target = TesselTools.AddChild<UIWidget>(ui.Panel.gameObject);
        target.name = "Frame";
        target.SetDimensions(200, 200);
        ui.Run("w = Ui.Widget(nil, 'W', 50, 50)");
        return (target, Named("W").GetComponent<UIWidget>()!);
    }

    [Fact]
    public void The_bottom_anchor_point_is_the_rects_own_and_moves_it_at_the_next_update()
    {
        var (target, w) = FrameAndWidget();
        // Each of the four sides needs the target; the offsets below then pull each edge 10
        // inwards from the frame.
        foreach (UIRect.AnchorPoint side in new[] { w.leftAnchor, w.rightAnchor, w.bottomAnchor!, w.topAnchor })
            side.target = target.transform;
        w.leftAnchor.absolute = w.bottomAnchor!.absolute = 10;
        w.rightAnchor.absolute = w.topAnchor.absolute = -10;
        w.UpdateAnchors();
        // Transform position plus the bottom left corner gives the edge in the parent's space,
        // whatever the pivot is.
        float bottom = w.cachedTransform.localPosition.y + w.localCorners[0].y;
        // The offset goes from 10 to 40 on the object the getter returned. The edge rising by 30
        // shows that the script holds the widget's own anchor point and no copy.
        ui.Run("a = w:GetBottomAnchor() a:SetAbsolute(a:GetAbsolute() + 30) w:UpdateAnchors()");
        Assert.Equal(bottom + 30f, w.cachedTransform.localPosition.y + w.localCorners[0].y, 3);
        Assert.Equal("true", ui.Eval("w:GetBottomAnchor() == a"));
        ui.Run("other = Ui.Widget(nil, 'O', 5, 5) other:SetBottomAnchor(a)");
        // The setter stores the reference, so the two widgets now share one anchor point and a
        // change through either is seen by both.
        Assert.Same(w.bottomAnchor, Named("O").GetComponent<UIWidget>()!.bottomAnchor);
    }

    [Fact]
    public void A_rect_whose_bottom_anchor_point_a_script_took_away_keeps_its_other_anchors_and_updates_without_failing()
    {
        var (target, w) = FrameAndWidget();
        w.leftAnchor.target = target.transform;
        w.leftAnchor.absolute = 10;

        // Two frames run with the point gone, so an update that fails on the missing anchor would
        // leave an entry in ui.Errors.
        ui.Run("w:SetBottomAnchor(nil) Ui.Step() Ui.Step()");

        Assert.Equal("nil", ui.Eval("w:GetBottomAnchor()"));
        Assert.Empty(ui.Errors);
        // The left anchor still has its target, which keeps the widget anchored, though no longer
        // vertically.
        Assert.True(w.isAnchored);
        Assert.False(w.isAnchoredVertically);
        target.SetDimensions(300, 200);
        ui.Run("w:UpdateAnchors()");
        // The frame, now 300 wide, has its left edge at -150, and the offset of 10 puts the
        // widget's edge at -140.
        Assert.Equal(-140f, w.cachedTransform.localPosition.x + w.localCorners[0].x, 3);
    }

    [Fact]
    public void Sprites_labels_and_textures_answer_the_widget_functions_through_their_bases()
    {
        ui.Run(@"
atlas = Ui.Atlas('A', { 'box' })
s = Ui.Sprite(nil, 'S', 40, 40, 0, 0, 4)
s:SetAtlas(atlas)
l = Ui.Label(nil, 'L', 200, 40)
l:SetText('abc')
tex = Ui.Texture(nil, 'T', 10, 10)");
        // select(1, ...) passes on all the corner results, but as an operand of the concatenation
        // it counts for its first value, the corner count 4.
        Assert.Equal("4 1.0 4", ui.Eval("s:GetDepth() .. ' ' .. s:GetFillAmount() .. ' ' .. select(1, s:GetWorldCorners())"));
        ui.Run("s:SetColor32(0x00FF00FF) tex:SetFillAmount(0.5) l:SetDepth(9)");
        Assert.Equal(Color.green, Named("S").GetComponent<UISprite>()!.color);
        Assert.Equal(0.5f, Named("T").GetComponent<UITexture>()!.fillAmount);
        // The label's own local size is the processed one: a resize-freely label measures its text.
        Named("L").GetComponent<UILabel>()!.overflowMethod = UILabel.Overflow.ResizeFreely;
        // Three letters of 10 give 30, not the 200 the label was made with.
        Assert.Equal("30.0 20.0", ui.Eval("table.concat({ l:GetLocalSize() }, ' ')"));
        Assert.Equal("9", ui.Eval("l:GetDepth()"));
    }

    [Fact]
    public void Materials_set_where_the_widget_type_takes_one()
    {
        ui.Run(@"
atlas = Ui.Atlas('A', { 'box' })
s = Ui.Sprite(nil, 'S', 40, 40)
s:SetAtlas(atlas)
l = Ui.Label(nil, 'L', 200, 40)
m = Ui.NewMaterial('Glow')");
        // The sprite has no material of its own here: it answers with the one from its atlas.
        Assert.Equal("true", ui.Eval("s:GetMaterial() == atlas:GetSpriteMaterial()"));
        // Sprite and plain widget share the inherited setter, which fails with the name of the
        // object's real class; the label below accepts a material.
        Assert.Equal("UISprite has no material setter", ui.Fails("s:SetMaterial(m)"));
        Assert.Equal("UIWidget has no material setter", ui.Fails("Ui.Widget(nil, 'W', 1, 1):SetMaterial(m)"));
        ui.Run("l:SetMaterial(m)");
        Assert.Equal("true", ui.Eval("l:GetMaterial() == m"));
        // nil is a valid argument here and takes the material off again, unlike the atlas below, a
        // live object of the wrong class.
        ui.Run("l:SetMaterial(nil)");
        Assert.Equal("false", ui.Eval("l:GetMaterial() == m"));
        ui.Fails("l:SetMaterial(atlas)", BindingHost.ClassMismatch("LUA_TUSERDATA", 2, 2, "NimboEngine.Material"));
    }

    [Fact]
    public void Sprite_and_atlas_functions_work_on_the_atlas_records_themselves()
    {
        ui.Run(@"
atlas = Ui.Atlas('A', { 'box', 'star' })
s = Ui.Sprite(nil, 'S', 40, 40)
s:SetAtlas(atlas)
Type = S('UIBasicSprite.Type')
Flip = S('UIBasicSprite.Flip')");
        // No sprite name was set, so the sprite has taken the first record of its atlas.
        Assert.Equal("box", ui.Eval("s:GetSpriteName()"));
        // The fill amount is clamped to 1, while the enumeration values are stored as given and
        // read back as integers.
        ui.Run("s:SetFillAmount(1.5) s:SetType(Type.MirroredSliced) s:SetFlip(Flip.Both)");
        Assert.Equal("1.0 5 3 7 8", ui.Eval("s:GetFillAmount() .. ' ' .. s:GetType() .. ' ' .. s:GetFlip() .. ' ' .. Type.Advanced .. ' ' .. Type.MirroredVerticalSliced"));
        // An unknown name gives nil and no error; tostring is needed because Lua cannot
        // concatenate nil.
        Assert.Equal("nil nil", ui.Eval("tostring(atlas:GetSprite('')) .. ' ' .. tostring(atlas:GetSprite('missing'))"));
        // rec is the record the atlas holds, not a copy, so the new width and x show up through
        // atlas:GetSprite and in the C# atlas as well.
        ui.Run("rec = s:GetAtlasSprite() rec:SetWidth(64) rec:SetX(3)");
        Assert.Equal("true 64 3", ui.Eval("tostring(atlas:GetSprite('box') == rec) .. ' ' .. rec:GetWidth() .. ' ' .. atlas:GetSprite('box'):GetX()"));
        Assert.Equal(64, Named("A").GetComponent<UIAtlas>()!.GetSprite("box")!.width);
        Assert.Equal("0 0 0 0", ui.Eval("(function() local d = S('UISpriteData').New() return d:GetX() .. ' ' .. d:GetY() .. ' ' .. d:GetWidth() .. ' ' .. d:GetHeight() end)()"));
        Assert.Equal("true", ui.Eval("atlas:GetTexture() ~= nil and s:GetAtlas() == atlas"));
        // The atlas reads its texture from its material, and a material from NewMaterial has none,
        // so the texture turns nil.
        ui.Run("m = Ui.NewMaterial('Other') atlas:SetSpriteMaterial(m)");
        Assert.Equal("true", ui.Eval("atlas:GetSpriteMaterial() == m and atlas:GetTexture() == nil"));
        ui.Run("s:SetSpriteName('')");
        Assert.Equal("", ui.Eval("s:GetSpriteName() or 'nil'"));
    }

    [Fact]
    public void Label_functions_clamp_and_measure_as_the_toolkit_does()
    {
        ui.Run("l = Ui.Label(nil, 'L', 200, 40) l:SetText('Hi there')");
        // Font sizes are held within 0 to 256. The first result is kept in 'big' because the
        // second call overwrites it.
        ui.Run("l:SetFontSize(300) big = l:GetFontSize() l:SetFontSize(-5)");
        Assert.Equal("256 0", ui.Eval("big .. ' ' .. l:GetFontSize()"));
        ui.Run("l:SetFontSize(20) l:SetAlignment(3) l:SetEffectColor(0, 0, 1, 0.5) l:SetSpacingY(4) l:SetOverflowWidth(120)");
        Assert.Equal("3 0.0 0.0 1.0 0.5 4 120", ui.Eval("l:GetAlignment() .. ' ' .. table.concat({ l:GetEffectColor() }, ' ') .. ' ' .. l:GetSpacingY() .. ' ' .. l:GetOverflowWidth()"));
        Assert.Equal("Hi there", ui.Eval("l:GetProcessedText()"));
        // 'Hi there' has eight characters of 10 each, which fits on one line under the overflow
        // width of 120.
        Assert.Equal("80.0 20.0", ui.Eval("table.concat({ l:GetPrintedSize() }, ' ')"));
        Assert.Equal("20", ui.Eval("l:GetDefaultFontSize()"));
        Assert.Equal("nil", ui.Eval("l:GetUrlContent()"));
        // The font goes last, since the sizes above are measured with it. Without a font the
        // default size falls from the font's own 20 to 16.
        ui.Run("l:UpdateTesselText() l:SetTrueTypeFont(nil)");
        Assert.Equal("16", ui.Eval("l:GetDefaultFontSize()"));
        Assert.Equal("nil", ui.Eval("l:GetTrueTypeFont()"));
        ui.Run("l:SetText('')");
        Assert.Equal("", ui.Eval("l:GetText()"));
    }

    /// <summary>
    /// The doubled backslash lets Lua, not C#, read the escape, so the script passes raw bytes.
    /// Each byte that is no valid UTF-8 becomes one question mark: \xff stands nowhere in UTF-8,
    /// and \xe5 opens a sequence that the text ends too soon.
    /// </summary>
    [Theory]
    // what the script hands over, and the label's text
    [InlineData("'Hi there'", "Hi there")]
    [InlineData("'命中 Hits: ' .. 10", "命中 Hits: 10")]
    [InlineData("'😀 é'", "😀 é")]
    [InlineData("string.rep('Score 1234 ', 12)", "Score 1234 Score 1234 Score 1234 Score 1234 Score 1234 Score 1234 Score 1234 Score 1234 Score 1234 Score 1234 Score 1234 Score 1234 ")]
    [InlineData("'a\\xffb\\xe5'", "a?b?")]
    [InlineData("''", "")]
    public void A_labels_text_set_by_a_script_is_the_text_the_script_reads_and_the_label_prints_and_set_again_changes_nothing(
        string value, string expected)
    {
        // Wide enough that the longest text prints on one line.
        ui.Run("l = Ui.Label(nil, 'L', 2000, 40) l:SetText('before') l:SetText(" + value + ")");
        UILabel label = Named("L").GetComponent<UILabel>()!;
        Assert.Equal(expected, label.text);
        Assert.Equal(expected, label.processedText);
        Assert.Equal(expected, ui.Eval("l:GetText()"));
        Assert.Equal(expected, ui.Eval("l:GetProcessedText()"));

        string held = label.text;
        // Cleared by hand, so a set flag afterwards can come from nothing but the second SetText.
        label.mChanged = false;
        ui.Run("l:SetText(" + value + ")");
        Assert.False(label.mChanged);
        // Same instance, not just equal text: setting an equal text must not replace the string
        // the label holds.
        Assert.Same(held, label.text);
        Assert.Equal(0, ProxyHelper.CharsTaken);
    }

    [Fact]
    public void A_labels_text_is_made_a_string_once_per_change_and_the_same_text_again_changes_nothing()
    {
        ui.Run("l = Ui.Label(nil, 'L', 400, 40) l:SetText('命中 Hits: 9')");
        UILabel label = Named("L").GetComponent<UILabel>()!;
        string nine = label.text;
        Assert.Equal("命中 Hits: 9", nine);
        Assert.Same(nine, label.text);
        // Each of the two Chinese characters is 20 wide and each of the eight others 10, so 40 +
        // 80 = 120; the extra digit of the next text makes it 130.
        Assert.Equal("120.0 20.0", ui.Eval("table.concat({ l:GetPrintedSize() }, ' ')"));
        label.mChanged = false;

        // The script builds the text anew from a number, so the comparison has to go by content.
        ui.Run("l:SetText('命中 Hits: ' .. 9)");
        Assert.False(label.mChanged);
        Assert.Same(nine, label.text);

        ui.Run("l:SetText('命中 Hits: ' .. 10)");
        Assert.True(label.mChanged);
        Assert.Equal("130.0 20.0", ui.Eval("table.concat({ l:GetPrintedSize() }, ' ')"));
        string ten = label.text;
        Assert.Equal("命中 Hits: 10", ten);
        Assert.Same(ten, label.text);
        // Nothing in the text needs processing, so the processed text is the very same string.
        Assert.Same(ten, label.processedText);
    }

    [Fact]
    public void A_script_setting_a_text_the_host_set_changes_nothing_and_its_own_text_after_the_hosts_is_a_change()
    {
        ui.Run("l = Ui.Label(nil, 'L', 400, 40) l:SetText('script')");
        UILabel label = Named("L").GetComponent<UILabel>()!;
        // Set past the script, so the binding has to compare with what the label holds now and not
        // with the last text a script gave.
        label.text = "host 命中";
        label.mChanged = false;
        ui.Run("l:SetText('host 命中')");
        Assert.False(label.mChanged);

        ui.Run("l:SetText('script')");
        Assert.True(label.mChanged);
        label.text = "host";
        label.mChanged = false;
        // This equals the script's own last text, but the label has held 'host' since, so it must
        // count as a change.
        ui.Run("l:SetText('script')");
        Assert.True(label.mChanged);
        Assert.Equal("script", label.text);

        // Other bytes that no UTF-8 either decode to the same text: nothing changes.
        ui.Run("l:SetText('a\\xffb')");
        label.mChanged = false;
        // \xfe decodes to the same question mark as \xff, so the comparison is between decoded
        // texts and not between bytes.
        ui.Run("l:SetText('a\\xfeb')");
        Assert.False(label.mChanged);
        Assert.Equal("a?b", label.text);
    }

    [Fact]
    public void Texture_widgets_and_the_draw_call_mode()
    {
        ui.Run("tex = Ui.Texture(nil, 'T', 10, 10) DrawCall = S('UIDrawCall')");
        Assert.Equal("nil", ui.Eval("tex:GetMainTexture()"));
        // The widget still refers to the destroyed texture, and the getter must turn that into
        // nil.
        ui.Run("t2 = Ui.NewTexture('t', 8, 8) tex:SetMainTexture(t2) Ui.Destroy(t2)");
        Assert.Equal("nil", ui.Eval("tex:GetMainTexture()"));
        // In Lua 0 counts as true, so this switches the mode on; the call without an argument
        // below reads as false.
        ui.Run("DrawCall.SetDestroyMeshMode(0)");
        Assert.True(UIDrawCall.DestroyMeshMode);
        Assert.Equal("true", ui.Eval("DrawCall.GetDestroyMeshMode()"));
        ui.Run("DrawCall.SetDestroyMeshMode()");
        Assert.False(UIDrawCall.DestroyMeshMode);
        ui.Run("DrawCall.ReleaseInactive()");
        Assert.Empty(UIDrawCall.inactiveList);
    }

    [Fact]
    public void Enumerations_carry_their_values()
    {
        // Pivots count row by row from the top left, which puts the centre at 4 and the bottom
        // right at 8.
        Assert.Equal("0 4 8", ui.Eval("S('UIWidget.Pivot').TopLeft .. ' ' .. S('UIWidget.Pivot').Center .. ' ' .. S('UIWidget.Pivot').BottomRight"));
        Assert.Equal("0 3", ui.Eval("S('UIBasicSprite.Flip').Nothing .. ' ' .. S('UIBasicSprite.Flip').Both"));
        Assert.Equal("1 3", ui.Eval("S('UIScrollView.Movement').Vertical .. ' ' .. S('UIScrollView.Movement').Custom"));
    }

    /// <summary>
    /// idx is the place of the bad argument, with the object itself at 1, and top is the number of
    /// values passed: w:SetColor(1, 0, 0) has top 4 and lacks the alpha. Class mismatches start
    /// with 'typr' and plain type mismatches with 'type', and the spelling is part of the expected
    /// text. Numbers are not turned into strings. SetSpriteNameWithCheck refuses even a good name,
    /// but tests the argument's type first.
    /// </summary>
    [Theory]
    // a call with a wrong argument, and the family's text for it
    [InlineData("w:SetColor(1, 0, 0)", "typr: LUA_TNUMBER / idx: 2 / top: 4 类型不匹配！期望：NimboEngine.Color")]
    [InlineData("I('UIWidget').GetDepth(panel)", "typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：UIWidget")]
    [InlineData("I('UIRect').GetRoot(root)", "typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：UIRect")]
    [InlineData("I('UIRoot').GetActiveHeight(w)", "typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：UIRoot")]
    [InlineData("I('UIRect.AnchorPoint').GetAbsolute(w)", "typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：UIRect+AnchorPoint")]
    [InlineData("w:SetBottomAnchor(w)", "typr: LUA_TUSERDATA / idx: 2 / top: 2 类型不匹配！期望：UIRect+AnchorPoint")]
    [InlineData("I('UISprite').GetSpriteName(w)", "typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：UISprite")]
    [InlineData("s:SetSpriteName(nil)", "type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("s:SetAtlas(w)", "typr: LUA_TUSERDATA / idx: 2 / top: 2 类型不匹配！期望：UIAtlas")]
    [InlineData("atlas:GetSprite(nil)", "type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("atlas:SetSpriteMaterial(w)", "typr: LUA_TUSERDATA / idx: 2 / top: 2 类型不匹配！期望：NimboEngine.Material")]
    [InlineData("I('UIBasicSprite').GetFlip(w)", "typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：UIBasicSprite")]
    [InlineData("I('UISpriteData').GetX(w)", "typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：UISpriteData")]
    [InlineData("I('UIAtlas').GetTexture(w)", "typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：UIAtlas")]
    [InlineData("s:SetSpriteNameWithCheck('box')", "当前环境不支持该操作！")]
    [InlineData("s:SetSpriteNameWithCheck(nil)", "type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("l:SetText(nil)", "type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("l:SetText(42)", "type: LUA_TNUMBER / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("l:SetText({})", "type: LUA_TTABLE / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("l:SetEffectColor(1, 1)", "typr: LUA_TNUMBER / idx: 2 / top: 3 类型不匹配！期望：NimboEngine.Color")]
    [InlineData("l:SetTrueTypeFont(w)", "typr: LUA_TUSERDATA / idx: 2 / top: 2 类型不匹配！期望：NimboEngine.Font")]
    [InlineData("I('UILabel').GetText(w)", "typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：UILabel")]
    [InlineData("I('UITexture').GetMainTexture(s)", "typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：UITexture")]
    [InlineData("tex:SetMainTexture(w)", "typr: LUA_TUSERDATA / idx: 2 / top: 2 类型不匹配！期望：NimboEngine.Texture")]
    public void Wrong_arguments_end_in_the_error_return_with_the_familys_text(string call, string text)
    {
        ui.Run(@"
w = Ui.Widget(nil, 'W', 10, 10)
atlas = Ui.Atlas('A', { 'box' })
s = Ui.Sprite(nil, 'S', 10, 10)
s:SetAtlas(atlas)
l = Ui.Label(nil, 'L', 10, 10)
tex = Ui.Texture(nil, 'T', 10, 10)");
        // Only the end is compared, so the error may carry a prefix.
        Assert.EndsWith(text, ui.Fails(call));
        // Whichever call failed, the sprite name and the label text must be as the setup left
        // them.
        Assert.Equal("box", Named("S").GetComponent<UISprite>()!.spriteName);
        Assert.Equal("", Named("L").GetComponent<UILabel>()!.text);
    }

    /// <summary>
    /// The function is taken from its class table because nil cannot stand before a colon call.
    /// Further arguments follow the nil and count towards top, which is why SetAbsolute with its 3
    /// reports top 2.
    /// </summary>
    [Theory]
    [InlineData("UIWidget", "GetDepth", "", "The UIWidget argument is nil.")]
    [InlineData("UIRect", "UpdateAnchors", "", "The UIRect argument is nil.")]
    [InlineData("UIRoot", "GetActiveHeight", "", "The UIRoot argument is nil.")]
    [InlineData("UIRect.AnchorPoint", "SetAbsolute", ", 3", "LUA_TNIL / idx: 1 / top: 2 类型不匹配！期望：UIRect+AnchorPoint")]
    [InlineData("UISprite", "GetSpriteName", "", "The UISprite argument is nil.")]
    [InlineData("UIBasicSprite", "SetFillAmount", ", 0.5", "The UIBasicSprite argument is nil.")]
    [InlineData("UIAtlas", "GetSprite", ", 'box'", "The UIAtlas argument is nil.")]
    [InlineData("UISpriteData", "GetX", "", "LUA_TNIL / idx: 1 / top: 1 类型不匹配！期望：UISpriteData")]
    [InlineData("UILabel", "SetText", ", 'x'", "The UILabel argument is nil.")]
    [InlineData("UITexture", "MakePixelPerfect", "", "The UITexture argument is nil.")]
    public void A_nil_object_ends_in_the_error_return(string cls, string function, string args, string text)
    {
        // A nil engine object is stopped by the liveness test with its class; a nil plain object by the reader.
        Assert.EndsWith(text, ui.Fails("I('" + cls + "')." + function + "(nil" + args + ")"));
    }

    [Fact]
    public void Destroyed_objects_come_back_as_nil()
    {
        // The script keeps its own references, and the widgets theirs, when the objects are
        // destroyed, so the getters meet dead objects and not cleared fields.
        ui.Run(@"
atlas = Ui.Atlas('A', { 'box' })
s = Ui.Sprite(nil, 'S', 10, 10)
s:SetAtlas(atlas)
l = Ui.Label(nil, 'L', 10, 10)
font = l:GetTrueTypeFont()
m = Ui.NewMaterial('M')
l:SetMaterial(m)
Ui.Destroy(font)
Ui.Destroy(m)
Ui.Destroy(atlas)");
        Assert.Equal("nil nil", ui.Eval("tostring(s:GetAtlas()) .. ' ' .. tostring(l:GetTrueTypeFont())"));
        // Compared with m and not with nil, since the label may answer with another material once
        // its own is gone.
        Assert.Equal("true", ui.Eval("l:GetMaterial() ~= m"));
        // Destroying the root takes the widgets below it along, so this has to be the last step.
        // The script's w outlives its object, and its error text differs from the one for a nil
        // argument.
        ui.Run("w = Ui.Widget(Ui.Child(nil, 'Gone'), 'W', 10, 10) Ui.Destroy(Ui.Root())");
        Assert.EndsWith("The UIWidget object has been destroyed but is still being used.", ui.Fails("w:GetRoot()"));
    }
}
