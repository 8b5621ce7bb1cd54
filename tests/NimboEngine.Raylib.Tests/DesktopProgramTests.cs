/*
 * Runs the built desktop program as a separate process with the display variables removed, and
 * judges it by its exit code and by what it prints. Runs that should work end with 0; arguments,
 * folders and input scripts that cannot be used end with 2 and a reason on the error stream; a
 * windowed run without a display ends with 1. The program has to be built before these tests,
 * since DesktopProgram.Run only starts it. Each test that needs files makes temporary ones and
 * deletes them in a finally block, so a failed check leaves nothing behind.
 */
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
            // 60 frames of 0.016 seconds are 0.96 seconds of game time. The data folder is a
            // temporary one, so the run does not touch the user's own.
            DesktopProgram.Result r = DesktopProgram.Run(false, "--headless", "--frames", "60", "--fixed-dt", "0.016", "--data", data);

            // Assert.True is used for its message: a failure then shows what the program wrote to
            // its error stream, which a plain comparison of codes would hide.
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Errors);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Code 2 means the request itself is unusable, code 1 that a valid request could not be
    /// carried out here. The last case is well formed and fails only for want of a display.
    /// </summary>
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
        // The usage is expected only after a mistake in the arguments; it would not help someone
        // who has no display.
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
    [InlineData(2, "the watched folder is a file, not a folder", "--headless", "--watch", "{file}")]
    [InlineData(2, "the watched folder does not exist", "--headless", "--watch", "/nonexistent/nimbo/content")]
    public void Folders_that_cannot_serve_are_refused_before_the_run(int exitCode, string reason, params string[] args)
    {
        // GetTempFileName also creates the file, so the path exists and is not a folder, which is
        // what these cases need.
        string file = Path.GetTempFileName();
        try
        {
            // The mark is replaced inside an argument too: "{file}/shot.png" becomes a path below
            // a regular file, where no folder can be made.
            DesktopProgram.Result r = DesktopProgram.Run(false, System.Array.ConvertAll(args, a => a.Replace("{file}", file)));

            // The screenshot case asks for a window while there is no display, yet has to end with
            // 2 and not 1: the path is checked before a window is opened.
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
    [InlineData("# warm up\n\n10 down Banana", ":3: unknown key 'Banana'; the keys, in any case:\n")]
    [InlineData("soon down W", ":1: a step starts with its frame number and an action")]
    [InlineData("10 down 7", ":1: unknown key '7'; the keys")]
    [InlineData("10 down W,S", ":1: unknown key 'W,S'; the keys")]
    [InlineData("10 click 5 # 6", ":1: expected 'click X Y', 'press X Y', 'move X Y', 'release [X Y]', 'down KEY' or 'up KEY', not 'click 5'")]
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
            // The path and the reason join into "path:line: message".
            Assert.Contains("the input script cannot be used: " + file + reason, r.Errors);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void An_unknown_key_is_refused_with_every_key_name_grouped_on_lines_a_terminal_shows_whole()
    {
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "10 down Banana");
            DesktopProgram.Result r = DesktopProgram.Run(false, "--headless", "--frames", "1", "--input", file);

            Assert.Equal(2, r.ExitCode);
            // Without carriage returns the search for the heading and its line break works on
            // every platform.
            string errors = r.Errors.Replace("\r", "");
            int from = errors.IndexOf("the keys, in any case:\n", System.StringComparison.Ordinal);
            int to = errors.IndexOf("usage:", System.StringComparison.Ordinal);
            Assert.True(from >= 0 && to > from, errors);
            // The slice starts with the heading itself, which [1..] drops, leaving only the lines
            // with key names.
            string[] lines = errors[from..to].TrimEnd('\n').Split('\n')[1..];
            Assert.All(lines, l => Assert.True(l.Length <= 100, "a line of " + l.Length + ": " + l));

            // Each name stands alone or inside a range "A to Z", "F1 to F15"; together they are the engine's keys.
            var shown = new System.Collections.Generic.HashSet<string>();
            // The lines are joined with a comma so that the last name of one and the first of the
            // next stay two items.
            foreach (string item in string.Join(",", lines).Split(new[] { ',', ';' }, System.StringSplitOptions.TrimEntries | System.StringSplitOptions.RemoveEmptyEntries))
            {
                string[] ends = item.Split(" to ");
                if (ends.Length == 1)
                {
                    shown.Add(ends[0]);
                    continue;
                }
                // For "F1 to F15" the prefix is "F" and the numbers run from 1 to 15, both
                // included. "A to Z" goes through the characters instead.
                string prefix = ends[0].TrimEnd("0123456789".ToCharArray());
                if (ends[0].Length == 1)
                    for (char c = ends[0][0]; c <= ends[1][0]; c++)
                        shown.Add(c.ToString());
                else
                    for (int n = int.Parse(ends[0][prefix.Length..]); n <= int.Parse(ends[1][prefix.Length..]); n++)
                        shown.Add(prefix + n);
            }
            // The expected names come from the enum, so a key added there has to appear in the
            // message as well. None is no key and must not be shown.
            var keys = new System.Collections.Generic.HashSet<string>(System.Enum.GetNames<KeyCode>());
            keys.Remove(nameof(KeyCode.None));
            Assert.True(keys.SetEquals(shown), "not shown: " + string.Join(" ", System.Linq.Enumerable.Except(keys, shown)) +
                "; shown but no key: " + string.Join(" ", System.Linq.Enumerable.Except(shown, keys)));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void An_input_script_takes_a_comment_after_a_step_as_on_a_line_of_its_own()
    {
        string file = Path.GetTempFileName();
        string data = DesktopProgram.TempFolder();
        try
        {
            // The raw string loses the indentation of its closing quotes, so each step starts at
            // the first column. The last step is at frame 5, and the run of 6 frames leaves room
            // for it.
            File.WriteAllText(file, """
                # a drag, then a key
                1 press 100 200   # on the list
                2 move 100 180# no space before it
                3 release	# the button let go, where it is
                4 down uparrow #
                5 up UpArrow # key names in any case
                """);
            DesktopProgram.Result r = DesktopProgram.Run(false, "--headless", "--frames", "6", "--data", data, "--input", file);

            // Only acceptance is checked: a comment read as part of a step would make the program
            // refuse the script with code 2.
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Errors);
        }
        finally
        {
            File.Delete(file);
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Help that was asked for goes to the standard output with code 0, unlike the usage after a
    /// mistake, which goes to the error stream with code 2.
    /// </summary>
    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        DesktopProgram.Result r = DesktopProgram.Run(false, "--help");

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--headless", r.Output);
    }
}
