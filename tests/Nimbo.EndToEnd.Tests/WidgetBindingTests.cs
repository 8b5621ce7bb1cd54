/*
 * Runs the shipped program end to end with a Lua probe script in its install and judges it by the
 * text the run leaves behind. Both tests take the same path: make an install, create its probe
 * folder, run ten frames, then check the exit code, the result file and the log. One covers
 * widgets built and clicked from script, the other prefab fields read back by script.
 */
using System;
using System.IO;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

public sealed class WidgetBindingTests
{
    [Fact]
    public void Scripts_of_the_shipped_program_build_a_label_and_a_button_and_receive_its_clicks_under_the_lock()
    {
        using var install = ShippedInstall.WithProbe("widgets.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 10);

        Assert.True(run.ExitCode == 0, run.Describe());
        // A missing result file counts as empty text, which splits into one line, so the count
        // check below fails with the run's description instead of a null error. A trailing newline
        // would give a seventh line and fail too.
        string[] lines = (run.Read("probe/widgets") ?? "").Split('\n');
        Assert.True(lines.Length == 6, run.Describe() + "\n" + string.Join("\n", lines));
        Assert.Equal(new[] { "label Hello FF8000FF", "text 命中 Hits: 10|命中 Hits: 10|命中 Hits: 10", "invalid a?b?|a?b?", "click 1 true", "click 2 true", "clicks 2" }, lines);
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));
    }

    // The keys of each component's fields in an order that once changed what loaded.
    private static readonly string OrderPrefab = WindowRun.OverlayUiPrefab("ProbeOrder", """
        {
          "name": "ProbeDifficulty", "layer": 30, "transform": { "position": [0, 200, 0] },
          "components": [ { "type": "UIPopupList", "fields": { "value": "Normal", "items": ["Easy", "Normal", "Hard"], "keepValue": true } } ]
        },
        {
          "name": "ProbeBar", "layer": 30, "transform": { "position": [20, 10, 0] },
          "components": [ { "type": "UIWidget", "fields": { "width": 300, "height": 30, "pivot": "Left" } } ]
        },
        {
          "name": "ProbeProgress", "layer": 30, "transform": { "position": [0, -200, 0] },
          "components": [ { "type": "UIProgressBar", "fields": { "value": 0.5, "foregroundWidget": { "ref": "fill" } } } ],
          "children": [
            { "id": "fill", "name": "ProbeFill", "layer": 30, "transform": { "position": [-187, 0, 0] },
              "components": [ { "type": "UITexture", "fields": { "width": 375, "height": 20, "pivot": "Left" } } ] }
          ]
        }
        """);

    /// <summary>
    /// The prefab puts "value" before "items" and the sizes before "pivot". The expected text
    /// follows it: popup value Normal, then the bar's pivot 3, width 300 and position 20 10, then
    /// the fill's pivot 3 and x of -187.
    /// </summary>
    [Fact]
    public void A_prefab_s_fields_in_any_key_order_load_as_the_file_describes_them_for_scripts()
    {
        using var install = ShippedInstall.WithProbeAndPrefab("fieldorder.lua", "ProbeOrder", OrderPrefab);
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 10);

        Assert.True(run.ExitCode == 0, run.Describe());
        // Pivot Left is 3: the bar and the fill stand where the file puts them, the popup keeps its value.
        Assert.True(run.Read("probe/fieldorder") == "Normal 3 300 20 10 3 -187", run.Describe() + "\n" + run.Read("probe/fieldorder"));
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));
    }
}
