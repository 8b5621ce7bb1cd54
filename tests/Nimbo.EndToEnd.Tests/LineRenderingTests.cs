using System;
using System.Diagnostics;
using System.IO;
using System.Text;
using StbImageSharp;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>A line made and coloured by a script shows in the shipped program's window.</summary>
public sealed class LineRenderingTests
{
    private const int Width = 1280, Height = 720;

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
        using var install = ShippedInstall.WithProbe("lines.lua", content =>
        {
            Directory.CreateDirectory(Path.Combine(content, "resources", "E2E"));
            File.WriteAllText(Path.Combine(content, "resources", "E2E", "ProbeLine.json"), Prefab, new UTF8Encoding(false));
        });
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        string shot = Path.Combine(install.Root, "shot.png");

        ProgramRun run = RunInWindow(install, frames: 20, shot);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(run.Read("probe/lines") == "false true 5", run.Describe());
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        // Twelve units across at ten units' distance: from about x 266 to 1014, 62 pixels tall round the middle row.
        Assert.True(At(image, 300, 360) is { r: > 220, g: < 10, b: < 35 }, "near the start: " + At(image, 300, 360));
        Assert.True(At(image, 640, 360) is { r: > 110 and < 145, g: < 10, b: > 110 and < 145 }, "half way: " + At(image, 640, 360));
        Assert.True(At(image, 980, 360) is { r: < 35, g: < 10, b: > 220 }, "near the end: " + At(image, 980, 360));
        foreach ((int x, int y) in new[] { (640, 300), (640, 420), (200, 360), (1080, 360) })
            Assert.True(At(image, x, y) == (0, 0, 0), "off the line at " + (x, y) + ": " + At(image, x, y));
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));
    }

    /// <summary>Runs the program in a window on a display of its own (a virtual one) and saves its last frame.</summary>
    internal static ProgramRun RunInWindow(ShippedInstall install, int frames, string screenshot)
    {
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-a", "-s", "-screen 0 " + Width + "x" + Height + "x24", "dotnet", ShippedInstall.ProgramPath,
                     "--install", install.Install, "--data", install.Data, "--frames", frames.ToString(), "--fixed-dt", "0.02",
                     "--screenshot", screenshot })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (k, v) in install.Environment)
            psi.Environment[k] = v;
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("could not start xvfb-run");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end");
        }
        return new ProgramRun(p.ExitCode, output.Result, errors.Result, install.Data, Array.Empty<RunSample>());
    }

    internal static (int r, int g, int b) At(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
