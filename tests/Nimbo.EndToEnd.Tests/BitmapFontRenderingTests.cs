using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>A label of the sample glyph-sheet font, made from a prefab and set by a script, in the shipped program's window.</summary>
public sealed class BitmapFontRenderingTests
{
    // The label's top-left is at (-600, 100): window pixel (40, 260).
    private static readonly string Prefab = WindowRun.OverlayUiPrefab("ProbeDigits", """
        {
          "name": "ProbeDigitsFont",
          "id": "digits",
          "layer": 30,
          "components": [ { "type": "UIFont", "fields": { "mResourcePath": "ui/digits" } } ]
        },
        {
          "name": "ProbeDigitsLabel",
          "layer": 30,
          "transform": { "position": [-600, 100, 0] },
          "components": [
            { "type": "UILabel",
              "fields": { "mBitmapFont": { "ref": "digits" }, "fontSize": 64, "depth": 2, "color": "#FFFF00",
                          "overflowMethod": "ResizeFreely", "mPivot": "TopLeft" } }
          ]
        }
        """);

    [Fact]
    public void A_glyph_sheet_label_set_by_a_script_shows_its_glyphs_and_tells_the_sheets_size()
    {
        using var install = ShippedInstall.WithProbeAndPrefab("bitmapfont.lua", "ProbeDigits", Prefab);
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        string shot = Path.Combine(install.Root, "shot.png");

        ProgramRun run = WindowRun.Run(install, frames: 20, shot);

        Assert.True(run.ExitCode == 0, run.Describe());
        // Drawn at 16, printed at 64: two advances of 48 (the Z is not on the sheet), lines of 18 × 4.
        Assert.True(run.Read("probe/bitmapfont") == "16 nil 96.0 72.0", run.Describe() + " " + run.Read("probe/bitmapfont"));
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // Each font pixel is 8 window pixels, a glyph 4 right of its pen and 4 below the line's top.
        foreach ((int x, int y, bool lit, string what) in new[]
        {
            (64, 268, true, "top bar of the first 8"), (64, 276, false, "upper hole of the first 8"),
            (48, 276, true, "left side of the first 8"), (112, 268, true, "top bar of the second 8"),
        })
        {
            (int r, int g, int b) = WindowRun.At(image, x, y);
            Assert.True((r > 200 && g > 200 && b < 60) == lit, what + " at " + (x, y) + ": " + (r, g, b));
        }
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));
    }
}
