using System;
using System.Collections.Generic;
using System.Linq;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>What a text field's selection highlight covers: the selected characters of each line, nothing else.</summary>
[Collection(TesselCollection.Name)]
public sealed class InputSelectionTests : IDisposable
{
    private readonly UiWorld world = new();
    private readonly FixedMetricsFont font = new("Fixed", 20);

    public void Dispose() => world.Dispose();

    // Characters are 10 wide, lines 20 high with 4 between them, in a label 100 wide that grows to its lines.
    // Rectangles are "left,bottom,right,top" from the label's top-left corner, one per quad, ";" between; the
    // caret is "x,top" there.
    [Theory]
    [InlineData("abcdef", 1, 4, UIWidget.Pivot.TopLeft, TesselText.Alignment.Left, "10,-20,40,0", "40,0")]
    [InlineData("abcd\nefgh", 7, 2, UIWidget.Pivot.TopLeft, TesselText.Alignment.Left, "20,-20,40,0;0,-44,20,-24", "20,0")]
    [InlineData("abc\ndefgh\nij", 1, 12, UIWidget.Pivot.BottomLeft, TesselText.Alignment.Left, "10,-20,30,0;0,-44,50,-24;0,-68,20,-48", "20,-48")]
    [InlineData("abcd\nefgh", 1, 5, UIWidget.Pivot.TopLeft, TesselText.Alignment.Left, "10,-20,40,0", "0,-24")]
    [InlineData("abcd\nef", 2, 6, UIWidget.Pivot.Right, TesselText.Alignment.Right, "80,-20,100,0;80,-44,90,-24", "90,-24")]
    [InlineData("abcd\nef", 1, 6, UIWidget.Pivot.Center, TesselText.Alignment.Center, "40,-20,70,0;40,-44,50,-24", "50,-24")]
    [InlineData("abcd efgh ijkl", 7, 11, UIWidget.Pivot.TopLeft, TesselText.Alignment.Left, "70,-20,90,0;0,-44,10,-24", "10,-24")]
    [InlineData("abcdefghijklmn", 8, 12, UIWidget.Pivot.TopLeft, TesselText.Alignment.Left, "80,-20,100,0;0,-44,20,-24", "20,-24")]
    public void The_highlight_covers_the_selected_characters_of_each_line(string text, int start, int end, UIWidget.Pivot pivot,
        TesselText.Alignment alignment, string expected, string caret)
    {
        UIInput input = Field(pivot, alignment, text);
        input.selectionStart = start;
        input.selectionEnd = end;
        Assert.True(input.highlight!.enabled);
        Assert.Equal(expected, Quads(input));
        Assert.Equal(caret, Caret(input));

        // Back on one line, the highlight is one box over the whole widget again.
        input.selectionStart = 0;
        input.selectionEnd = 1;
        Assert.Single(Quads(input).Split(';'));
        Assert.Null(input.highlight.fillRects);
    }

    private UIInput Field(UIWidget.Pivot pivot, TesselText.Alignment alignment, string text)
    {
        UILabel label = world.Add<UILabel>(0, 100, 20);
        label.trueTypeFont = font;
        label.fontSize = 20;
        label.spacingY = 4;
        label.rawPivot = pivot;
        label.alignment = alignment;
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        label.text = "";
        UIInput input = label.gameObject.AddComponent<UIInput>();
        input.label = label;
        UiWorld.Step();
        input.value = text;
        UICamera.selectedObject = label.gameObject;
        UiWorld.Step();
        Assert.True(input.isSelected);
        return input;
    }

    /// <summary>Where the caret (2 wide, on the position) stands: its middle and top from the label's top-left corner.</summary>
    private static string Caret(UIInput input)
    {
        UITexture c = input.caret!;
        Vector4 box = input.label!.drawingDimensions;
        Vector3 at = c.cachedTransform.localPosition;
        return Round(at.x + c.width / 2f - box.x) + "," + Round(at.y + c.height - box.w);
    }

    private static string Round(float v) => MathF.Round(v).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The highlight's quads as it fills them, in the label's space from its top-left corner.</summary>
    private static string Quads(UIInput input)
    {
        UITexture hl = input.highlight!;
        Vector4 box = input.label!.drawingDimensions;
        Vector3 at = hl.cachedTransform.localPosition;
        var verts = new List<Vector3>();
        hl.OnFill(verts, new List<Vector2>(), new List<Color>());
        var quads = new List<string>();
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            float x0 = verts[i].x + at.x - box.x, y0 = verts[i].y + at.y - box.w;
            float x1 = verts[i + 2].x + at.x - box.x, y1 = verts[i + 2].y + at.y - box.w;
            quads.Add(string.Join(",", new[] { x0, y0, x1, y1 }.Select(Round)));
        }
        return string.Join(";", quads);
    }
}
