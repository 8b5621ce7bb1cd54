/*
 * Selects text across a line break in a UIInput and checks the colours at the middle of single
 * character boxes. BuildField makes the field with fixed-size glyphs so that each character's
 * place is known in advance. The field is stepped, selected, given its selection range and stepped
 * again before the snapshot is read through At, and AssertNear compares each pixel with a small
 * tolerance.
 */
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>A text field's selection over two lines drawn in a real window.</summary>
[Collection(WindowCollection.Name)]
public class InputSelectionWindowTests
{
    private static readonly Color32 Background = new(0x10, 0x10, 0x10, 0xFF);

    [Fact]
    public void A_selection_over_two_lines_shows_on_the_selected_characters_and_not_between_the_lines()
    {
        TestWindow.Run(1280, 720, "Input selection test", backend =>
        {
            UIInput input = BuildField();
            Engine.Step(1f / 60f);
            UICamera.selectedObject = input.gameObject;
            TestWindow.Step(backend, 2);
            Assert.True(input.isSelected);
            // "cd" of the first line and "ef" of the second.
            input.selectionStart = 2;
            // The end is exclusive and the line break counts as a character: in "abcd\nefgh" index
            // 2 is "c", 4 the break, 5 "e" and 7 "g", so "g" stays unselected.
            input.selectionEnd = 7;
            TestWindow.Step(backend, 2);
            var pixel = TestWindow.Snap(backend);
            (int r, int g, int b) At(int x, int y) => pixel(640 + x, 360 - y);
            var green = (0, 255, 0);
            var white = (255, 255, 255);
            var background = (Background.r, Background.g, Background.b);

            // Boxes are 10 wide, so x 25 is the middle of the third one, "c", and y 90 the middle
            // of the first line.
            AssertNear(green, At(25, 90), "the selected end of the first line");
            AssertNear(green, At(35, 90), "the first line's last character");
            AssertNear(green, At(5, 50), "the selected start of the second line");
            // y 70 is halfway through the gap from 60 to 80, where a highlight as high as the line
            // pitch would show.
            AssertNear(background, At(5, 70), "between the lines under the second line's selection");
            AssertNear(background, At(25, 70), "between the lines under the first line's selection");
            AssertNear(white, At(15, 90), "the unselected start of the first line");
            AssertNear(white, At(35, 50), "the unselected end of the second line");
        }, () => UICamera.ResetState());
    }

    /// <summary>
    /// A field at (0, 100), top left, over the two lines "abcd" and "efgh" of boxes 10 wide and 20 high, 20 apart:
    /// the first line covers y 80 to 100, the second 40 to 60.
    /// </summary>
    private static UIInput BuildField()
    {
        GameObject rootGo = TestWindow.UiRoot(Background);
        UIPanel panel = TesselTools.AddChild<UIPanel>(rootGo);
        UILabel label = TesselTools.AddChild<UILabel>(panel.gameObject);
        label.trueTypeFont = new FixedMetricsFont("Fixed", 20);
        label.fontSize = 20;
        // Added to the 20-pixel font this gives a line pitch of 40, which leaves a 20-pixel gap to
        // test.
        label.spacingY = 20;
        label.rawPivot = UIWidget.Pivot.TopLeft;
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        label.SetDimensions(200, 20);
        label.text = "";
        label.transform.localPosition = new Vector3(0f, 100f, 0f);
        UIInput input = label.gameObject.AddComponent<UIInput>();
        input.label = label;
        input.activeTextColor = Color.white;
        input.selectionColor = new Color(0f, 1f, 0f, 1f);
        input.value = "abcd\nefgh";
        return input;
    }

    private static void AssertNear((int r, int g, int b) expected, (int r, int g, int b) got, string what)
    {
        // Three steps of 255 per channel allow for rounding in blending and read-back.
        bool ok = System.Math.Abs(got.r - expected.r) <= 3 && System.Math.Abs(got.g - expected.g) <= 3 && System.Math.Abs(got.b - expected.b) <= 3;
        Assert.True(ok, what + ": " + got + ", expected " + expected);
    }
}
