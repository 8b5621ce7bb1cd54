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

    // "{file}" stands for a regular file made for the run.
    [Theory]
    [InlineData(2, "the install folder is a file, not a folder", "--headless", "--install", "{file}")]
    [InlineData(2, "the data folder is a file, not a folder", "--headless", "--data", "{file}")]
    [InlineData(2, "the data folder cannot be written", "--headless", "--data", "/proc/nimbo-data")]
    [InlineData(2, "the screenshot cannot be written under a file", "--frames", "1", "--screenshot", "{file}/shot.png")]
    [InlineData(2, "--frames is too large: at most 2147483647", "--headless", "--frames", "99999999999")]
    public void Folders_that_cannot_serve_are_refused_before_the_run(int exitCode, string reason, params string[] args)
    {
        string file = Path.GetTempFileName();
        try
        {
            DesktopProgram.Result r = DesktopProgram.Run(false, System.Array.ConvertAll(args, a => a.Replace("{file}", file)));

            Assert.Equal(exitCode, r.ExitCode);
            Assert.Contains(reason, r.Errors);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("10 click 5", ":1: expected 'click X Y', 'press X Y', 'move X Y', 'release [X Y]', 'down KEY' or 'up KEY', not 'click 5'")]
    [InlineData("# warm up\n\n10 down Banana", ":3: unknown key 'Banana'; the keys are None, Backspace, ")]
    [InlineData("soon down W", ":1: a step starts with its frame number and an action")]
    [InlineData("10 down 7", ":1: unknown key '7'; the keys are ")]
    [InlineData("10 down W,S", ":1: unknown key 'W,S'; the keys are ")]
    [InlineData("10 move 5", ":1: expected 'click X Y', 'press X Y', 'move X Y', 'release [X Y]', 'down KEY' or 'up KEY', not 'move 5'")]
    [InlineData("10 release 5", ":1: expected")]
    [InlineData("10 press 5 x", ":1: expected")]
    public void An_input_script_with_a_line_it_cannot_play_is_refused_before_the_run(string text, string reason)
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, text);
            DesktopProgram.Result r = DesktopProgram.Run(false, "--headless", "--frames", "1", "--input", file);

            Assert.Equal(2, r.ExitCode);
            Assert.Contains("the input script cannot be used: " + file + reason, r.Errors);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        DesktopProgram.Result r = DesktopProgram.Run(false, "--help");

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--headless", r.Output);
    }
}
