/*
 * A label that prints with a glyph sheet is set up partly in C# and partly by script, then read
 * back through the script bindings. The sheet supplies the default size, and there is no dynamic
 * font to return or to cache glyphs for.
 */
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Widgets;

/// <summary>What scripts see of a label printing with a glyph sheet: the sheet's size, and no dynamic font behind it.</summary>
[Collection(BridgeHost.Collection)]
public sealed class BitmapFontBindingTests : System.IDisposable
{
    private readonly WidgetHost ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_glyph_sheet_label_gives_its_sheets_size_no_dynamic_font_and_no_glyph_keeper()
    {
        ui.Run("l = Ui.Label(nil, 'BL', 200, 40)");
        UILabel label = ui.Panel.transform.Find("BL")!.GetComponent<UILabel>()!;
        UIFont font = new GameObject("Sheet font").AddComponent<UIFont>();
        font.glyphSheet = StandIns.Tessel.BitmapFontTests.Sheet();
        label.bitmapFont = font;
        ui.Bindings.Host.SetGlobal("target", new GameObject("target"));
        ui.Run("l:SetFontSize(20) l:SetText('ab a')");
        // The default size still reads 10 after SetFontSize(20), because it comes from the sheet
        // and not from the label's own setting.
        Assert.Equal("10 nil", ui.Eval("l:GetDefaultFontSize() .. ' ' .. tostring(l:GetTrueTypeFont())"));
        Assert.Equal("60.0 24.0", ui.Eval("table.concat({ l:GetPrintedSize() }, ' ')"));
        Assert.Equal("nil", ui.Eval("tostring(S('CacheFontText').BindLabel(target, l, 'abc'))"));
    }
}
