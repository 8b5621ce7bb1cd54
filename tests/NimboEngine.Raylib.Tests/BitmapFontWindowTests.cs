using System.IO;
using Nimbo.TestSupport;
using StbImageSharp;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>The content folder's sample glyph-sheet font printing a label in a real window.</summary>
[Collection(WindowCollection.Name)]
public class BitmapFontWindowTests
{
    private static readonly Color32 Background = new(0x10, 0x10, 0x10, 0xFF);
    private static readonly Color32 Yellow = new(0xFF, 0xFF, 0x00, 0xFF);

    [Fact]
    public void A_glyph_sheet_label_inks_its_glyphs_font_pixel_by_font_pixel_and_skips_what_the_sheet_lacks()
    {
        TestWindow.Run(1280, 720, "Bitmap font test", backend =>
        {
            Resources.Folder = Path.Combine(Repository.Root, "content", "resources");
            GameObject rootGo = TestWindow.UiRoot(Background);
            UIPanel panel = TesselTools.AddChild<UIPanel>(rootGo);
            UIFont font = new GameObject("Digits").AddComponent<UIFont>();
            Assert.True(font.LoadFromResources("ui/digits"));
            UILabel label = TesselTools.AddChild<UILabel>(panel.gameObject);
            label.bitmapFont = font;
            label.pivot = UIWidget.Pivot.TopLeft;
            label.overflowMethod = UILabel.Overflow.ResizeFreely;
            // Drawn at 16, printed at 64: each font pixel (two sheet pixels) is 8 screen pixels; Z is not on the sheet.
            label.fontSize = 64;
            label.text = "8Z8";
            label.color = new Color(1f, 1f, 0f, 1f);
            label.transform.localPosition = new Vector3(-100f, 100f, 0f);
            TestWindow.Step(backend, 3);
            ImageResult image = TestWindow.Capture(backend);

            // The middle of the font pixel in column c, row r of the glyph whose pen starts at x: a glyph sits one
            // sheet pixel right of its pen and below the line's top, and advances 12 sheet pixels.
            void Dot(float penX, int c, int r, Color32 expected, string what) =>
                TestWindow.AssertUiPixel(image, (int)(-100 + penX + 4 + c * 8 + 4), 100 - 4 - r * 8 - 4, expected, what, 8);
            Dot(0, 2, 0, Yellow, "top bar of the first 8");
            Dot(0, 2, 1, Background, "upper hole of the first 8");
            Dot(0, 0, 1, Yellow, "left side of the first 8");
            Dot(0, 2, 3, Yellow, "waist of the first 8");
            Dot(48, 2, 0, Yellow, "top bar of the second 8, one advance on: the Z took no room");
            Dot(48, 2, 5, Background, "lower hole of the second 8");
            Assert.Equal(0, TestWindow.InkPixels(image, -100 + 96, 100 - 64, -100 + 160, 100, Background));
        }, () => Resources.Folder = null!);
    }
}
