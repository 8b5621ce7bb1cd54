using System.Collections.Generic;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The title screen's labels as the window shows them on the very first frame after launch.</summary>
public sealed class FirstFrameTextTests
{
    // Window pixels (left, top, right, bottom) round each label of the title screen. The puppet waves between
    // the two frames; nothing else on the screen moves.
    private static readonly (string Label, int X0, int Y0, int X1, int Y1)[] Labels =
    {
        ("the heading", 470, 90, 810, 170),
        ("the English line under it", 390, 183, 890, 218),
        ("the list's title", 900, 245, 1100, 275),
        ("the start button", 280, 362, 400, 398),
        ("the quit button", 280, 472, 400, 508),
        ("the list's rows", 820, 305, 1180, 600),
        ("the hint at the bottom", 140, 645, 540, 675),
    };

    [Fact]
    public void Every_label_of_the_first_frame_looks_as_it_does_a_frame_later()
    {
        using var install = ShippedInstall.Shipped();
        ImageResult first = Shot(install, 1), second = Shot(install, 2);

        var wrong = new List<string>();
        foreach ((string label, int x0, int y0, int x1, int y1) in Labels)
        {
            int differing = 0, ink = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    (int r, int g, int b) now = WindowRun.At(first, x, y), later = WindowRun.At(second, x, y);
                    if (now != later)
                        differing++;
                    // Text is light on the dark screen and buttons: a check that the region holds a label at all.
                    if (later.r + later.g + later.b > 450)
                        ink++;
                }
            Assert.True(ink > 50, label + ": no text in " + (x0, y0, x1, y1));
            if (differing > 0)
                wrong.Add(label + ": " + differing + " pixels differ");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static ImageResult Shot(ShippedInstall install, int frames)
    {
        string shot = Path.Combine(install.Root, "frame" + frames + ".png");
        ProgramRun run = WindowRun.Run(install, frames, shot);
        Assert.True(run.ExitCode == 0, run.Describe());
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((WindowRun.Width, WindowRun.Height), (image.Width, image.Height));
        return image;
    }
}
