/*
 * Plays a scripted drag and a key press into the shipped program and judges them by two traces:
 * the list heights a probe script writes per frame, and the program's log. The step numbers in the
 * script and the frames looked up in the test belong together, so moving a step means moving the
 * frames checked as well.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The program's --input steps driving the shipped sample from outside.</summary>
public sealed class InputScriptTests
{
    // Window pixels from the top-left: the title screen's list stands at x 810 to 1190, y 300 to 600.
    private const string DragTheList = """
        # the list is built by frame 5; the button is held over its lower rows and dragged 200 pixels up
        20 press 1000 560    # a comment may follow a step
        21 move 1000 540
        22 move 1000 520
        23 move 1000 500
        24 move 1000 480
        25 move 1000 460
        26 move 1000 440
        27 move 1000 420
        28 move 1000 400
        29 move 1000 380
        30 move 1000 360
        31 release 1000 360
        # key names in any case: return starts the game
        80 down return# it needs no space before it
        81 up RETURN
        """;

    [Fact]
    public void A_drag_of_press_move_and_release_steps_scrolls_the_title_screens_list_and_key_names_take_any_case()
    {
        using var install = ShippedInstall.WithProbe("scrolllist.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        string input = Path.Combine(install.Root, "drag.txt");
        File.WriteAllText(input, DragTheList);

        ProgramRun run = install.Run(frames: 100, dt: 0.016f, "--input", input);

        Assert.True(run.ExitCode == 0, run.Describe());
        // Each line holds a frame number and a height; a frame written twice would make
        // ToDictionary throw.
        var heights = (run.Read("probe/list") ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ')).ToDictionary(p => int.Parse(p[0], CultureInfo.InvariantCulture), p => float.Parse(p[1], CultureInfo.InvariantCulture));
        Assert.True(heights.ContainsKey(19) && heights.ContainsKey(31) && heights.ContainsKey(75), run.Describe());
        // Frame 19 is the last before the press at frame 20, so it gives the resting height.
        float before = heights[19];
        // While the button is held the list follows the pointer up; after the release it stays scrolled.
        Assert.InRange(heights[31] - before, 150f, 210f);
        // The upper bound is wider than at frame 31, leaving room for the list to travel on after
        // the release.
        Assert.InRange(heights[75] - before, 150f, 300f);
        // Frames the probe has no line for are skipped; those it has must match the resting height
        // exactly.
        Assert.All(Enumerable.Range(1, 18).Where(heights.ContainsKey), f => Assert.Equal(before, heights[f]));
        // Shows that the key step was read despite its lower case and the comment joined to it.
        Assert.Contains("[sample] start: to the arena", run.LogText);
    }
}
