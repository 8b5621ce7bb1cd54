using System.IO;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>The program's runs that need no window: they must work with no window system at all.</summary>
public class DesktopProgramTests
{
    [Fact]
    public void Headless_run_of_sixty_frames_ends_cleanly_without_a_display()
    {
        string data = DesktopProgram.TempFolder();
        try
        {
            DesktopProgram.Result r = DesktopProgram.Run(false, "--headless", "--frames", "60", "--fixed-dt", "0.016", "--data", data);

            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Errors);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData(2, "unknown option '--fullscreen'", "--fullscreen")]
    [InlineData(2, "--frames needs a whole number", "--headless", "--frames", "zero")]
    [InlineData(2, "the install folder does not exist", "--headless", "--install", "/nonexistent/nimbo/install")]
    [InlineData(1, "no display to open a window on", "--frames", "1")]
    public void Unusable_runs_say_why_and_exit_with_their_code(int exitCode, string reason, params string[] args)
    {
        DesktopProgram.Result r = DesktopProgram.Run(false, args);

        Assert.Equal(exitCode, r.ExitCode);
        Assert.Contains(reason, r.Errors);
        if (exitCode == 2)
            Assert.Contains("usage: Nimbo.Desktop", r.Errors);
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        DesktopProgram.Result r = DesktopProgram.Run(false, "--help");

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--headless", r.Output);
    }
}
