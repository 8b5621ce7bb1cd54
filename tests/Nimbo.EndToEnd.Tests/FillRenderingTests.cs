using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>A radial fill and a label a script changes every frame show their last state in the shipped program's window.</summary>
public sealed class FillRenderingTests
{
    // The fill is a white 200 × 200 square at (300, 0), the label's left end at (-600, 0).
    private static readonly string Prefab = WindowRun.OverlayUiPrefab("ProbeFill", """
        {
          "name": "ProbeCooldown",
          "layer": 30,
          "transform": { "position": [300, 0, 0] },
          "components": [
            { "type": "UITexture",
              "fields": { "mTexture": { "asset": "ui/white" }, "color": "#FFFFFF", "width": 200, "height": 200, "depth": 1,
                          "mType": "Filled", "mFillAmount": 1 } }
          ]
        },
        {
          "name": "ProbeCounter",
          "layer": 30,
          "transform": { "position": [-600, 0, 0] },
          "components": [
            { "type": "UILabel",
              "fields": { "text": "8", "fontSize": 40, "depth": 2, "color": "#FFFFFF", "overflowMethod": "ResizeFreely", "pivot": "Left" } }
          ]
        }
        """);

    [Fact]
    public void A_fill_and_a_text_changed_every_frame_show_their_last_state()
    {
        using var install = ShippedInstall.WithProbeAndPrefab("fills.lua", "ProbeFill", Prefab);
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        string shot = Path.Combine(install.Root, "shot.png");

        ProgramRun run = WindowRun.Run(install, frames: 30, shot);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(run.Read("probe/fills") == "0.25 888", run.Describe());
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // A quarter swept clockwise from twelve o'clock: the square's top-right quarter only.
        foreach ((int x, int y, bool lit) in new[] { (990, 310, true), (890, 310, false), (890, 410, false), (990, 410, false) })
            Assert.True(WindowRun.At(image, x, y).r > 200 == lit, "fill at " + (x, y) + ": " + WindowRun.At(image, x, y));
        // "888" ends about 70 units from its left end; nothing of the longer texts before it is left.
        Assert.True(Ink(image, 40, 100, 330, 390) > 40, "no ink where the label's text is");
        Assert.Equal(0, Ink(image, 130, 620, 320, 400));
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));
    }

    /// <summary>Pixels of the box x0..x1, y0..y1 (window pixels from the top left) that are not black.</summary>
    private static int Ink(ImageResult image, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (WindowRun.At(image, x, y).r > 40)
                    count++;
        return count;
    }
}
