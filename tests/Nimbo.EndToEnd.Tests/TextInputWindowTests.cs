using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>A text input and a popup list built by scripts alone, used in the window through the --input steps.</summary>
public sealed class TextInputWindowTests
{
    // Window pixels from the top-left: the field is 400 × 50 round (640, 260), the popup 200 × 40 round (640, 460),
    // its list opens under it from y 480, one item every 20 pixels.
    private const string TypeAndOpen = """
        20 click 640 260      # selects the field, its text all selected
        24 down LeftShift
        25 down a
        26 up a
        26 up LeftShift
        27 down n
        28 up n
        29 down n
        30 up n
        32 down Return
        33 up Return
        40 click 640 460      # opens the popup's list and gives up the field
        """;

    [Fact]
    public void Keys_typed_into_an_input_built_by_script_submit_its_text_and_an_opened_popup_list_reads_on_its_plate()
    {
        using var install = ShippedInstall.WithProbeAndPrefab("textinput.lua", "ProbeInput", WindowRun.OverlayUiPrefab("ProbeInput", ""));
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        string input = Path.Combine(install.Root, "type.txt");
        File.WriteAllText(input, TypeAndOpen);
        string shot = Path.Combine(install.Root, "shot.png");

        ProgramRun run = WindowRun.Run(install, frames: 50, shot, "--input", input);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(run.Read("probe/textinput") == "label preset\nsubmit Ann", run.Describe() + "\n" + run.Read("probe/textinput"));
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The field shows what was typed: light text in its box, nothing of it outside.
        Assert.True(Count(image, 440, 840, 235, 285, Light) > 150, "no text in the field");
        // The second and third items stand on the list's plate, not on the highlight: both show the plate (not
        // the black behind the list) and light text on it.
        for (int row = 1; row < 3; row++)
        {
            int top = 480 + 4 + row * 20;
            int plate = Count(image, 545, 735, top, top + 16, c => !Light(c) && c.r + c.g + c.b > 30);
            int text = Count(image, 545, 735, top, top + 16, Light);
            Assert.True(plate > 1000 && text > 30, "item " + row + ": " + plate + " pixels of plate, " + text + " of text");
        }
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));
    }

    private static bool Light((int r, int g, int b) c) => c.r + c.g + c.b > 450;

    private static int Count(ImageResult image, int x0, int x1, int y0, int y1, Func<(int r, int g, int b), bool> test)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(WindowRun.At(image, x, y)))
                    count++;
        return count;
    }
}
