using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace NimboEngine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowTests
{
    // The start scene's background colour, #1A2640.
    private static readonly (int r, int g, int b) Clear = (0x1A, 0x26, 0x40);

    [Fact]
    public void Start_scene_shows_the_lit_cube_in_the_middle_on_the_clear_colour()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("This test opens a window and needs a display: run it under xvfb-run (make test does).");

        string dir = DesktopProgram.TempFolder();
        try
        {
            string shot = Path.Combine(dir, "shots", "last.png");
            DesktopProgram.Result r = DesktopProgram.Run(true, "--frames", "30", "--screenshot", shot, "--data", Path.Combine(dir, "data"));
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Errors);

            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);

            (int r, int g, int b) corner = Pixel(image, 4, 4);
            Assert.True(Close(corner, Clear), "corner is " + corner + ", not the clear colour " + Clear);

            // The cube is orange (#E6662A) lit from above: whatever its shading, red leads and blue trails.
            (int r, int g, int b) middle = Pixel(image, image.Width / 2, image.Height / 2);
            Assert.False(Close(middle, Clear), "the middle shows the clear colour: no cube drawn");
            Assert.True(middle.r > 90 && middle.r > middle.g + 30 && middle.g > middle.b, "middle is " + middle + ", not the cube's orange");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static (int r, int g, int b) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static bool Close((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Abs(a.r - b.r) <= 2 && Math.Abs(a.g - b.g) <= 2 && Math.Abs(a.b - b.b) <= 2;
}
