using System.IO;
using System.Text.RegularExpressions;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>Many script behaviours of a scene updated every frame by the shipped program, one failing once.</summary>
public sealed class BehaviourFrameTests
{
    private const string Ticker = """
            {
              "name": "E2E Ticker",
              "components": [
                { "type": "Lua4Nimbo.LuaBehaviour.LuaBehaviourUL", "fields": { "ClassName": "E2E.Ticker" } }
              ]
            },
        """;

    [Fact]
    public void Every_behaviour_runs_once_a_frame_in_creation_order_and_a_failing_one_is_reported_once()
    {
        using var install = ShippedInstall.WithProbe("behaviours.lua", content =>
        {
            string scene = Path.Combine(content, "scenes", "Game.json");
            File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"objects\": [", "\"objects\": [\n" + Ticker));
        });
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 60);

        Assert.True(File.Exists(Path.Combine(install.Data, "probe", "behaviours")), run.Describe());
        Assert.Equal("tickers 300\nframes 20 in order 20\nfailed 1\n", run.Read("probe/behaviours"));
        // Logged once by the failed call and once by the error screen it raised, with the standard traceback.
        Assert.Equal(2, Regex.Matches(run.LogText, Regex.Escape("e2e ticker: behaviour 150 fails once\nstack traceback")).Count);
    }
}
