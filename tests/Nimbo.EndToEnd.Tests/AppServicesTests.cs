/*
 * Runs the shipped program with a Lua probe in its content and judges it from outside. The test
 * passes addresses through environment variables, the probe leaves its results as small files
 * under "probe" in the data folder, and the assertions read them once the program has ended. A
 * loopback server in the test process answers the requests.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The engine's application services as the shipped program gives them to its scripts.</summary>
public sealed class AppServicesTests
{
    /// <summary>
    /// Zero bytes and 0xFF 0xFE, which are not valid UTF-8, would be lost or altered if the
    /// download passed through text anywhere.
    /// </summary>
    private static readonly byte[] Payload = { 0, 1, 2, 0xFF, 0xFE, (byte)'a', 0 };

    [Fact]
    public void Scripts_save_preferences_and_download_into_the_data_folder_over_http()
    {
        using var server = new LoopbackHttpServer(Answer);
        using var install = ShippedInstall.WithProbe("appservices.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        install.Environment["NIMBO_PROBE_URL"] = server.Root;
        install.Environment["NIMBO_PROBE_REFUSED"] = LoopbackHttpServer.Unreachable("/payload");

        ProgramRun run = install.Run(frames: 1500);

        // Checked first, with the run's description as the message, since a crashed program would
        // leave the later reads without results.
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(run.Read("probe/get") == "true|nil", run.Describe());
        Assert.Equal(Payload, File.ReadAllBytes(Path.Combine(install.Data, "probe", "payload.bin")));
        Assert.Equal("true|POST appservices from the probe", run.Read("probe/post"));
        Assert.Equal("true|true|true", run.Read("probe/world"));

        // A status other than 200 is an answer, told by its code; only a transfer that failed sets the error flag.
        Assert.Equal("false|nil|404|false|错误码404|false|错误码404", run.Read("probe/missing"));
        // The body of a 404 must not be left behind as if it were the download.
        Assert.False(File.Exists(Path.Combine(install.Data, "probe", "missing.bin")));
        string[] refused = run.Read("probe/refused")!.Split('|');
        Assert.Equal("true", refused[0]);
        Assert.StartsWith("Cannot connect to destination host", refused[1], StringComparison.Ordinal);
        // The same seven fields as for the missing file: here the error flag is set, the status is
        // 0 because no answer came, and the one message appears three times.
        Assert.Equal(new[] { "0", "false", refused[1], "false", refused[1] }, refused[2..]);
        Assert.Equal(Path.GetFullPath(install.Data).TrimEnd('/'), run.Read("probe/datapath"));
        string prefs = File.ReadAllText(Path.Combine(install.Data, "prefs.json"));
        Assert.Contains("e2e_probe", prefs, StringComparison.Ordinal);
        Assert.Contains("kept", prefs, StringComparison.Ordinal);
    }

    /// <summary>
    /// The probe's values stay at 100|10|0.0001 throughout: five refused settings give five equal
    /// lines, so a refusal leaves the former setting in force.
    /// </summary>
    [Fact]
    public void Under_the_widest_clock_settings_the_frames_go_on_and_settings_no_game_can_use_are_refused()
    {
        using var install = ShippedInstall.WithProbe("clock.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 120);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal("100|10|0.0001", run.Read("probe/widest"));
        Assert.Equal(string.Join("\n", Enumerable.Repeat("100|10|0.0001", 5)), run.Read("probe/refused"));
        // Equal to the frames asked for, so the run reached its last frame under these settings.
        Assert.Equal("120", run.Read("probe/frame"));
        Assert.Contains("the time scale must be a number from 0 to 100", run.LogText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Answers "/payload" with bytes that are no text, "/missing" with 404 and "/echo" with method, probe header and body.
    /// </summary>
    private static LoopbackAnswer Answer(LoopbackRequest request) => request.Path switch
    {
        "/payload" => new LoopbackAnswer(200, Payload) { ContentType = null },
        "/missing" => new LoopbackAnswer(404, "nothing here") { ContentType = null },
        _ => new LoopbackAnswer(200, request.Method + " " + request.Headers.GetValueOrDefault("X-Probe") + " " + request.BodyText) { ContentType = null },
    };
}
