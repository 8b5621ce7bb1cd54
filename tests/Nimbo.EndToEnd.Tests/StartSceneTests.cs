/*
 * Each test prepares an install, runs the program for a limited number of frames and judges the
 * returned ProgramRun by its exit status, logs, crash reports, probe files or resource samples.
 * Settings reach a probe script through environment variables, so they have to be in place before
 * Run, and its results come back as small files. EchoPeer is the network partner of the reload
 * test and answers on background threads while that test waits in Run.
 */
using System;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

public sealed class StartSceneTests
{
    /// <summary>
    /// The script receives this count and the assertions reuse it. It must stay above 5, because
    /// the sample of run 5 is the baseline for the growth checks.
    /// </summary>
    private const int Runs = 20;

    [Fact]
    public void Scripted_reloads_close_every_old_state_and_the_last_run_echoes_over_tcp_and_uses_the_data_cache()
    {
        using var install = ShippedInstall.WithProbe("reloads.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        using var echo = new EchoPeer();
        install.Environment["NIMBO_PROBE_RUNS"] = Runs.ToString();
        install.Environment["NIMBO_PROBE_PORT"] = echo.Port.ToString();

        ProgramRun run = install.Run(frames: 2000);

        // Assert.True with Describe puts the run's details in the failure message, which
        // Assert.Equal would not.
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal(Runs.ToString(), run.Read("probe/runs"));
        // Stops at run 19: the last state has no later reload to close it.
        for (int i = 1; i < Runs; i++)
            Assert.True(run.Read("probe/closed-" + i) == "1", "the state of run " + i + " was never closed\n" + run.Describe());
        Assert.True(run.Read("probe/tcp") == "ping over loopback", run.Describe());
        Assert.True(run.Read("probe/cache") == "cached payload", run.Describe());
        Assert.DoesNotContain(run.LogLines, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("ANDROID", StringComparison.Ordinal));

        // Flat from the fifth run on: a state kept alive would hold its 32 MiB of ballast.
        RunSample early = run.Samples.First(s => s.Step == "run 5");
        // The next assertion pins this sample to run 20, so sampling that stopped early cannot
        // pass as flat growth.
        RunSample late = run.Samples.Last(s => s.Step.StartsWith("run ", StringComparison.Ordinal));
        Assert.Equal("run " + Runs, late.Step);
        // The limit is 100 MiB. Fifteen states leaked since run 5 would hold 480 MiB; three (96
        // MiB) could still fit, four (128 MiB) could not.
        Assert.True(late.ResidentKiB - early.ResidentKiB < 100 * 1024, "resident memory grew: " + early + " -> " + late);
        Assert.True(late.OpenFiles <= early.OpenFiles + 2, "open files grew: " + early + " -> " + late);
        Assert.True(late.Threads <= early.Threads + 3, "threads grew: " + early + " -> " + late);
    }

    [Fact]
    public void A_failing_first_script_leaves_its_lines_one_crash_report_and_exit_status_8_after_one_reload()
    {
        using var install = ShippedInstall.WithProbe("fails.lua");

        ProgramRun run = install.Run(frames: 60);

        Assert.True(run.ExitCode == 8, run.Describe());
        string log = run.LogText;
        Assert.Contains("the game cannot start: its first script lua/the_first_cause.bytes fails: lua/E2E/probe.lua:2: e2e probe: the first script fails", log);
        // The crash reporter also keeps a record of each logged exception; the error itself is reported once.
        Assert.Single(run.CrashReports, f => File.ReadAllText(f).Contains("\"name\": \"lua error\"", StringComparison.Ordinal));
        // The run before the reload and the run after it each keep their own file.
        Assert.Equal(2, run.LogFiles.Count);
        Assert.All(run.LogFiles, f => Assert.Contains("e2e probe: the first script fails", File.ReadAllText(f)));
    }

    [Fact]
    public void The_shipped_content_runs_its_sample_game_and_script_print_lines_reach_the_log_file()
    {
        using var install = ShippedInstall.Shipped();

        ProgramRun run = install.Run(frames: 30);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("[sample] Start: Game.Sample is alive", run.LogText);
        Assert.Single(run.LogFiles);
    }

    [Fact]
    public void Behaviours_keep_their_callbacks_through_full_collections()
    {
        using var install = ShippedInstall.WithProbe("collects.lua");

        // 130 frames leave room for the frame 120 line asserted below.
        ProgramRun run = install.Run(frames: 130);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("[sample] Update: frame 120", run.LogText);
        Assert.DoesNotContain("要压栈的数据类型无效！", run.LogText);
    }

    [Fact]
    public void A_start_scene_without_an_application_wide_component_is_an_error_at_start_up()
    {
        using var install = ShippedInstall.Shipped(content =>
        {
            string scene = Path.Combine(content, "scenes", "Launcher.json");
            // Replace returns the text unchanged if the component name is absent; the scene would
            // then stay intact and the check for status 4 would expose it.
            File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"RuVev.Routine\"", "\"TaskManager\"", StringComparison.Ordinal));
        });

        ProgramRun run = install.Run(frames: 30);

        Assert.True(run.ExitCode == 4, run.Describe());
        Assert.Contains("the start scene \"Launcher\" lacks Routine", run.LogText);
    }

    /// <summary>A loopback peer that sends back whatever each client sends, until disposed.</summary>
    private sealed class EchoPeer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so parallel runs do not collide.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly Thread thread;

        public EchoPeer()
        {
            listener.Start();
            thread = new Thread(Serve) { IsBackground = true };
            thread.Start();
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        /// <summary>
        /// Stopping the listener makes the blocked accept throw, which is how this loop ends.
        /// Uncaught on this thread, the exception would bring down the test process.
        /// </summary>
        private void Serve()
        {
            try
            {
                while (true)
                {
                    Socket peer = listener.AcceptSocket();
                    new Thread(() => Echo(peer)) { IsBackground = true }.Start();
                }
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }

        private static void Echo(Socket peer)
        {
            using (peer)
            {
                try
                {
                    peer.ReceiveTimeout = 20_000;
                    var buffer = new byte[4096];
                    int n;
                    // Receive returns 0 once the client closes its sending side, and throws after
                    // 20 silent seconds. Only the n bytes just read go back, so an 18-byte "ping
                    // over loopback" is echoed correctly even if it arrives in pieces.
                    while ((n = peer.Receive(buffer)) > 0)
                        peer.Send(buffer, 0, n, SocketFlags.None);
                }
                catch (SocketException)
                {
                }
            }
        }

        /// <summary>
        /// Ends accepting only; each open connection is closed by its own Echo thread.
        /// </summary>
        public void Dispose() => listener.Stop();
    }
}
