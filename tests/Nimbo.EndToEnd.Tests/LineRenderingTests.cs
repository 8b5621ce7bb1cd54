using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>A line made and coloured by a script shows in the shipped program's window.</summary>
public sealed class LineRenderingTests
{
    // A line with a camera of its own, far below the sample's world and on a layer only that camera draws. The
    // camera draws last over everything, so the screenshot holds only the line on black.
    private const string Prefab = """
        {
          "version": 1,
          "objects": [
            {
              "name": "ProbeLine",
              "layer": 30,
              "transform": { "position": [0, -1000, 0] },
              "components": [
                { "type": "NimboEngine.LineRenderer",
                  "fields": { "useWorldSpace": false, "positions": [[-6, 0, 0], [6, 0, 0]], "startWidth": 1, "endWidth": 1 } }
              ],
              "children": [
                {
                  "name": "ProbeLineCamera",
                  "layer": 30,
                  "transform": { "position": [0, 0, -10] },
                  "components": [
                    { "type": "NimboEngine.Camera",
                      "fields": { "clearFlags": "SolidColor", "backgroundColor": "#000000", "cullingMask": 1073741824, "depth": 1000 } }
                  ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void A_line_from_a_prefab_coloured_by_a_script_shows_its_colours_where_it_runs()
    {
        using var install = ShippedInstall.WithProbeAndPrefab("lines.lua", "ProbeLine", Prefab);
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        string shot = Path.Combine(install.Root, "shot.png");

        ProgramRun run = WindowRun.Run(install, frames: 20, shot);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(run.Read("probe/lines") == "false true 5", run.Describe());
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((WindowRun.Width, WindowRun.Height), (image.Width, image.Height));
        // Twelve units across at ten units' distance: from about x 266 to 1014, 62 pixels tall round the middle row.
        Assert.True(WindowRun.At(image, 300, 360) is { r: > 220, g: < 10, b: < 35 }, "near the start: " + WindowRun.At(image, 300, 360));
        Assert.True(WindowRun.At(image, 640, 360) is { r: > 110 and < 145, g: < 10, b: > 110 and < 145 }, "half way: " + WindowRun.At(image, 640, 360));
        Assert.True(WindowRun.At(image, 980, 360) is { r: < 35, g: < 10, b: > 220 }, "near the end: " + WindowRun.At(image, 980, 360));
        foreach ((int x, int y) in new[] { (640, 300), (640, 420), (200, 360), (1080, 360) })
            Assert.True(WindowRun.At(image, x, y) == (0, 0, 0), "off the line at " + (x, y) + ": " + WindowRun.At(image, x, y));
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));
    }
}
