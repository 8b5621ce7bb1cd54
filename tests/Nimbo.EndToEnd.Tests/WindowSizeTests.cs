using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The size the shipped program's window opens at, as <c>NIMBO_WINDOW_SIZE</c> gives it.</summary>
public sealed class WindowSizeTests
{
    // A size the variable gives opens the window at it without a word; one it cannot give opens 1280×720 and says so.
    [Theory]
    [InlineData("1000x600", 1000, 600, false)]
    [InlineData("abc", 1280, 720, true)]
    [InlineData("0x0", 1280, 720, true)]
    [InlineData("99999x99999", 1280, 720, true)]
    public void The_window_opens_at_the_size_the_variable_gives_or_says_why_not(string size, int width, int height, bool warned)
    {
        using var install = ShippedInstall.Shipped();
        install.Environment["NIMBO_WINDOW_SIZE"] = size;
        string shot = Path.Combine(install.Root, "frame.png");
        ProgramRun run = WindowRun.Run(install, 2, shot);
        Assert.True(run.ExitCode == 0, run.Describe());

        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        string line = "NIMBO_WINDOW_SIZE is \"" + size + "\", not WIDTHxHEIGHT with each from 1 to 16384; the window opens at 1280x720";
        Assert.True(warned == (run.Output + run.Errors).Contains(line, StringComparison.Ordinal), run.Describe());
    }
}
