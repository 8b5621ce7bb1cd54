using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Nimbo.TestSupport;
using StbImageSharp;

namespace Nimbo.EndToEnd.Tests;

/// <summary>Runs of the shipped program in a real window, for checks of what it draws.</summary>
internal static class WindowRun
{
    public const int Width = 1280, Height = 720;

    /// <summary>
    /// Runs the program in a window on a display of its own (a virtual one) and saves its last frame;
    /// <paramref name="options"/> go on the command line after the others. Null <paramref name="frames"/> leaves
    /// <c>--frames</c> out: the run goes on until the program ends by itself.
    /// </summary>
    public static ProgramRun Run(ShippedInstall install, int? frames, string screenshot, params string[] options)
    {
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The display's authority file lies in the run's own folder: left to itself, xvfb-run makes a temporary folder
        // for it and now and then fails to remove it when the run ends, and its exit status then hides the program's.
        foreach (string a in new[] { "-a", "-f", Path.Combine(install.Root, "Xauthority"), "-s", "-screen 0 " + Width + "x" + Height + "x24", "dotnet", Repository.DesktopProgram,
                     "--install", install.Install, "--data", install.Data, "--fixed-dt", "0.02",
                     "--screenshot", screenshot }.Concat(ShippedInstall.FramesOption(frames)))
            psi.ArgumentList.Add(a);
        foreach (string a in options)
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

    /// <summary>
    /// A prefab of a UI of its own, far below the sample's world and on a layer only its camera draws, which draws
    /// last over black: the screenshot holds only what its panel holds, one unit a pixel, the window's centre at
    /// (0, 0). Its objects are "{name}UI", "{name}Camera" and "{name}Panel", whose children are
    /// <paramref name="panelChildren"/> (the objects' JSON, separated by commas).
    /// </summary>
    public static string OverlayUiPrefab(string name, string panelChildren) => $$"""
        {
          "version": 1,
          "objects": [
            {
              "name": "{{name}}UI",
              "layer": 30,
              "transform": { "position": [0, -9000, 0] },
              "components": [
                { "type": "UIRoot", "fields": { "scalingStyle": "Flexible", "manualWidth": 1280, "manualHeight": 720 } }
              ],
              "children": [
                {
                  "name": "{{name}}Camera",
                  "layer": 30,
                  "transform": { "position": [0, 0, -100] },
                  "components": [
                    { "type": "NimboEngine.Camera",
                      "fields": { "orthographic": true, "orthographicSize": 1, "clearFlags": "SolidColor", "backgroundColor": "#000000",
                                  "cullingMask": 1073741824, "depth": 1000, "nearClipPlane": -10, "farClipPlane": 1000 } },
                    { "type": "UICamera" }
                  ]
                },
                {
                  "name": "{{name}}Panel",
                  "layer": 30,
                  "transform": { "position": [0, 0, 0] },
                  "components": [ { "type": "UIPanel" } ],
                  "children": [ {{panelChildren}} ]
                }
              ]
            }
          ]
        }
        """;

    public static (int r, int g, int b) At(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
