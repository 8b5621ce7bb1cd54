using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>The shipped sample game in its window, played through the program's input script.</summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    // Colours of the sample's scenes and widgets.
    private static readonly (int r, int g, int b) TitleBand = (0x1D, 0x35, 0x57);
    private static readonly (int r, int g, int b) StartButton = (0x2F, 0x6F, 0xD0);
    private static readonly (int r, int g, int b) ArenaClear = (0x2B, 0x3A, 0x55);

    // The title's start button, in window pixels from the top-left.
    private const string ClickStart = "30 click 340 380\n";

    [Fact]
    public void The_sample_shows_its_title_screen_then_the_arena_where_the_keys_walk_the_role_towards_the_box()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("This test opens a window and needs a display: run it under xvfb-run (make test does).");

        string dir = DesktopProgram.TempFolder();
        try
        {
            ImageResult title = Shot(dir, "title", 40, "");
            Assert.True(Close(Pixel(title, 20, 100), TitleBand), "title band is " + Pixel(title, 20, 100));
            Assert.True(Close(Pixel(title, 200, 360), StartButton), "start button is " + Pixel(title, 200, 360));
            // The heading is gold text on the band: the scripts built it.
            Assert.True(Count(title, 90, 170, IsGold).n > 500, "no heading on the title band");

            ImageResult still = Shot(dir, "still", 130, ClickStart);
            // D walks the role right for a second; the camera catches up before the picture.
            ImageResult moved = Shot(dir, "moved", 190, ClickStart + "50 down D\n110 up D\n");
            foreach (ImageResult arena in new[] { still, moved })
                Assert.True(Close(Pixel(arena, 4, 4), ArenaClear), "corner is " + Pixel(arena, 4, 4) + ", not the arena");

            (double x, double y, int n) roleStill = Count(still, 80, 600, IsRole), roleMoved = Count(moved, 80, 600, IsRole);
            (double x, double y, int n) boxStill = Count(still, 80, 600, IsBox), boxMoved = Count(moved, 80, 600, IsBox);
            Assert.True(roleStill.n > 300 && roleMoved.n > 300, "role pixels: " + roleStill.n + ", " + roleMoved.n);
            Assert.True(boxStill.n > 100 && boxMoved.n > 100, "box pixels: " + boxStill.n + ", " + boxMoved.n);
            // The camera follows the role, so the world moves on the screen: the box came about three units nearer.
            double gapStill = boxStill.x - roleStill.x, gapMoved = boxMoved.x - roleMoved.x;
            Assert.True(gapStill - gapMoved > 60, "role to box on the screen: " + gapStill + " px, then " + gapMoved + " px");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static ImageResult Shot(string dir, string name, int frames, string input)
    {
        string inputFile = Path.Combine(dir, name + ".txt");
        File.WriteAllText(inputFile, input);
        string shot = Path.Combine(dir, name + ".png");
        DesktopProgram.Result r = DesktopProgram.Run(true, "--frames", frames.ToString(), "--fixed-dt", "0.016",
            "--input", inputFile, "--screenshot", shot, "--data", Path.Combine(dir, "data-" + name));
        Assert.True(r.ExitCode == 0, name + ": exit " + r.ExitCode + "\n" + r.Errors);
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        return image;
    }

    // The role's orange body in any light; the target box's red; the heading's gold.
    private static bool IsRole((int r, int g, int b) c) => c.r > 120 && c.r > c.g + 40 && c.g > c.b + 25 && c.g > 0.5 * c.r && c.g < 0.8 * c.r;

    private static bool IsBox((int r, int g, int b) c) => c.r > 110 && c.g < 0.45 * c.r && c.b < 0.5 * c.r;

    private static bool IsGold((int r, int g, int b) c) => c.r > 200 && c.g > 160 && c.b < 140;

    /// <summary>How many pixels of the rows match, and their centre.</summary>
    private static (double x, double y, int n) Count(ImageResult image, int fromRow, int toRow, Func<(int r, int g, int b), bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (!match(Pixel(image, x, y)))
                    continue;
                sx += x;
                sy += y;
                n++;
            }
        }
        return n == 0 ? (0, 0, 0) : (sx / n, sy / n, n);
    }

    private static (int r, int g, int b) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static bool Close((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Abs(a.r - b.r) <= 3 && Math.Abs(a.g - b.g) <= 3 && Math.Abs(a.b - b.b) <= 3;
}
