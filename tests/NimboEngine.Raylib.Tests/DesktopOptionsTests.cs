/*
 * Checks how the desktop program reads its window size variable and its command line, by calling
 * DesktopHost and DesktopOptions directly in the test process. TryParse either returns options and
 * a null error, or returns null and a reason; the tests hold the parser to both outcomes and to
 * the exact wording of the reasons. One test also reads the README from the repository, so an
 * option added to the usage text without a row there fails here.
 */
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using NimboEngine.Raylib.Desktop;
using Nimbo.TestSupport;
using Xunit;

namespace NimboEngine.Raylib.Tests;

public class DesktopOptionsTests
{
    // The window's first size from the variable a program that starts itself again sets; anything else is the default.
    [Theory]
    [InlineData("1600x900", 1600, 900)]
    [InlineData("1x16384", 1, 16384)]
    [InlineData(null, DesktopHost.WindowWidth, DesktopHost.WindowHeight)]
    [InlineData("", DesktopHost.WindowWidth, DesktopHost.WindowHeight)]
    [InlineData("0x900", DesktopHost.WindowWidth, DesktopHost.WindowHeight)]
    [InlineData("1600x16385", DesktopHost.WindowWidth, DesktopHost.WindowHeight)]
    [InlineData("-5x900", DesktopHost.WindowWidth, DesktopHost.WindowHeight)]
    [InlineData("1600 x 900", DesktopHost.WindowWidth, DesktopHost.WindowHeight)]
    [InlineData("1600x900x2", DesktopHost.WindowWidth, DesktopHost.WindowHeight)]
    public void The_window_size_variable_gives_the_first_size_or_the_default(string? given, int width, int height) =>
        Assert.Equal((width, height), DesktopHost.WindowSize(given));

    // A value set but unusable is said once, in the program's words; unset or empty is the default without a word.
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("1600x900", null)]
    [InlineData("abc", "abc")]
    [InlineData("0x0", "0x0")]
    [InlineData("-5x10", "-5x10")]
    [InlineData("99999x99999", "99999x99999")]
    [InlineData("800x", "800x")]
    public void An_unusable_window_size_is_told_with_the_size_the_window_opens_at(string? given, string? shown) =>
        Assert.Equal(
            shown == null ? null : "NIMBO_WINDOW_SIZE is \"" + shown + "\", not WIDTHxHEIGHT with each from 1 to 16384; the window opens at 1280x720",
            DesktopHost.UnusableWindowSize(given));

    /// <summary>
    /// An option that was not given stays null rather than taking a default value, so the caller
    /// can tell the two apart; flags are simply false.
    /// </summary>
    [Fact]
    public void No_arguments_open_a_window_and_run_until_quit()
    {
        DesktopOptions o = DesktopOptions.TryParse(new string[0], out string? error)!;

        Assert.Null(error);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.FixedDeltaTime);
        Assert.Null(o.DataDirectory);
        Assert.Null(o.InstallDirectory);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.WatchDirectory);
        Assert.False(o.Gizmos);
        Assert.False(o.ShowHelp);
    }

    /// <summary>
    /// The usage text is the source of the list: an option counts when it is the first thing on an
    /// indented line, so one only mentioned inside a description is not looked for. --help is left
    /// out and needs no row.
    /// </summary>
    [Fact]
    public void The_READMEs_options_list_has_every_option_of_the_usage()
    {
        string[] options = Regex.Matches(DesktopOptions.Usage, @"^\s+(--[a-z-]+)", RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Where(o => o != "--help").ToArray();
        string readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));

        // Assert.All passes on an empty list, so without this line a new layout of the usage text
        // that the pattern misses would turn the test into one that checks nothing.
        Assert.NotEmpty(options);
        // A row has to start with the option in backticks, and the character after the name must
        // be a space or the closing backtick. A row for a longer option that merely begins with
        // the same letters therefore does not count.
        Assert.All(options, o => Assert.True(Regex.IsMatch(readme, @"^\| `" + o + "[ `]", RegexOptions.Multiline),
            "the README's options list lacks " + o));
    }

    /// <summary>
    /// A value may be the next argument or follow an equals sign. The values with a space in them,
    /// such as "d dir", show that one argument is kept whole and not split again.
    /// </summary>
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        DesktopOptions a = DesktopOptions.TryParse(new[]
        {
            "--frames", "30", "--fixed-dt", "0.02", "--data", "d dir", "--install", "inst", "--screenshot", "shot.png",
            "--input", "steps.txt", "--stats", "frames.tsv", "--watch", "my content",
        }, out _)!;
        DesktopOptions b = DesktopOptions.TryParse(new[]
        {
            "--frames=30", "--fixed-dt=0.02", "--data=d dir", "--install=inst", "--screenshot=shot.png", "--input=steps.txt",
            "--stats=frames.tsv", "--watch=my content",
        }, out _)!;

        // Both results go through the same checks, so a spelling that drops or changes a value
        // fails on that property.
        foreach (DesktopOptions o in new[] { a, b })
        {
            Assert.Equal(30, o.Frames);
            Assert.Equal(0.02f, o.FixedDeltaTime);
            Assert.Equal("d dir", o.DataDirectory);
            Assert.Equal("inst", o.InstallDirectory);
            Assert.Equal("shot.png", o.ScreenshotPath);
            Assert.Equal("steps.txt", o.InputScriptPath);
            Assert.Equal("frames.tsv", o.StatsPath);
            Assert.Equal("my content", o.WatchDirectory);
        }
    }

    [Fact]
    public void Headless_and_help_are_flags_and_a_repeated_option_keeps_its_last_value()
    {
        // --help stands before --gizmos to show that parsing goes on after it, and --frames comes
        // twice so that 60 has to replace 5.
        DesktopOptions o = DesktopOptions.TryParse(new[] { "--headless", "--frames", "5", "--frames", "60", "--help", "--gizmos" }, out _)!;

        Assert.True(o.Headless);
        Assert.True(o.Gizmos);
        Assert.True(o.ShowHelp);
        Assert.Equal(60, o.Frames);
    }

    /// <summary>
    /// The reason comes first because the params array has to be last. An argument that is itself
    /// an option is not taken as a value: "--data --headless" lacks its value, while in "--frames
    /// -3" the -3 is taken and refused as a number. An empty value, as in "--install=", counts as
    /// missing. In the last case each option is fine alone and only the pair is refused.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unexpected argument 'Launcher'", "Launcher")]
    [InlineData("option --frames needs a value", "--frames")]
    [InlineData("option --data needs a value", "--data", "--headless")]
    [InlineData("option --install needs a value", "--install=")]
    [InlineData("option --watch needs a value", "--watch", "--headless")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a whole number of at least 1, not '2.5'", "--frames", "2.5")]
    [InlineData("--frames is too large: at most 2147483647, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--fixed-dt needs seconds above 0 and at most 10, not '0'", "--fixed-dt", "0")]
    [InlineData("--fixed-dt needs seconds above 0 and at most 10, not 'NaN'", "--fixed-dt", "NaN")]
    [InlineData("--fixed-dt needs seconds above 0 and at most 10, not '11'", "--fixed-dt", "11")]
    [InlineData("--fixed-dt needs seconds above 0 and at most 10, not '0,5'", "--fixed-dt", "0,5")]
    [InlineData("option --headless takes no value", "--headless=yes")]
    [InlineData("option --gizmos takes no value", "--gizmos=on")]
    [InlineData("--screenshot needs a window and cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    public void Unusable_arguments_are_refused_with_a_reason(string reason, params string[] args)
    {
        DesktopOptions? o = DesktopOptions.TryParse(args, out string? error);

        // No options come back with an error, so a caller cannot go on with a half-read command
        // line.
        Assert.Null(o);
        Assert.Equal(reason, error);
    }

    /// <summary>
    /// The exit code that DesktopProgramTests expects from the real process when its arguments are
    /// refused.
    /// </summary>
    [Fact]
    public void Usage_errors_exit_with_code_2()
    {
        Assert.Equal(2, DesktopOptions.UsageExitCode);
        Assert.Contains("--screenshot FILE", DesktopOptions.Usage);
    }
}
