using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The shipped sample game played from outside: title screen, arena, a hit, a reload and the back key.</summary>
public sealed class SampleGameTests
{
    // Window pixels from the top-left of the 1280×720 screen the headless run lays its UI out on.
    internal const string Play = """
        # the title's start button
        30 click 340 380
        # right, up between the rocks, then right into the red box
        50 down D
        113 up D
        113 down W
        240 up W
        240 down D
        295 up D
        # the ground in front of the camera: the role sets off there
        310 click 640 560
        # the arena's reload button, back to the title screen
        330 click 1130 670
        # the back key asks to quit
        420 down Escape
        421 up Escape
        """;

    [Fact]
    public void A_played_round_goes_from_the_title_to_a_hit_in_the_arena_back_through_a_reload_and_out_by_the_back_key()
    {
        using var install = ShippedInstall.Shipped();
        string input = Path.Combine(install.Root, "play.txt");
        File.WriteAllText(input, Play);

        // More frames than the round needs: the back key has to end the run by itself.
        ProgramRun run = install.Run(frames: 900, dt: 0.016f, "--input", input);

        Assert.True(run.ExitCode == 0, run.Describe());
        string log = run.LogText;
        string[] expected =
        {
            "[sample] title screen built: 10 rows", "[sample] start: to the arena", "[sample] arena up",
            "[sample] hit the box: 1", "[sample] walking to", "[sample] reload asked: back to the title screen", "[sample] title screen built",
            "[sample] back key: asking to quit",
        };
        int at = 0;
        foreach (string line in expected)
        {
            int found = log.IndexOf(line, at, System.StringComparison.Ordinal);
            Assert.True(found >= 0, "missing in order: " + line + "\n" + run.Describe());
            at = found + line.Length;
        }
        Assert.Contains("reload done.", log);
        Assert.Single(Regex.Matches(log, Regex.Escape("[sample] walking to")));
        // Every part of the sample finds the script classes it needs and none of them fails.
        Assert.DoesNotContain("does without", log);
        Assert.DoesNotContain("stopped:", log);

        // The only error of a healthy run is the platform check of the bundle loader, once per start.
        string[] errors = run.LogLines.Where(l => Regex.IsMatch(l, @"^\[[^\]]*\] \[(Error|Exception|Assert)\]")).ToArray();
        Assert.Equal(2, run.LogFiles.Count);
        Assert.All(errors, e => Assert.EndsWith("[Error]\tANDROID", e));
        Assert.Equal(2, errors.Length);
    }
}
