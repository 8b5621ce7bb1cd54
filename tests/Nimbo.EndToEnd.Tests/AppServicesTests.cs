using System;
using System.IO;
using System.Linq;
using System.Net;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The engine's application services as the shipped program gives them to its scripts.</summary>
public sealed class AppServicesTests
{
    [Fact]
    public void Scripts_save_preferences_and_download_into_the_data_folder_over_http()
    {
        using var server = new PayloadServer();
        using var install = ShippedInstall.WithProbe("appservices.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        install.Environment["NIMBO_PROBE_URL"] = server.Root;

        ProgramRun run = install.Run(frames: 1500);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(run.Read("probe/get") == "true|nil", run.Describe());
        Assert.Equal(PayloadServer.Payload, File.ReadAllBytes(Path.Combine(install.Data, "probe", "payload.bin")));
        Assert.Equal("true|POST appservices from the probe", run.Read("probe/post"));
        Assert.Equal("true|true|true", run.Read("probe/world"));
        Assert.Equal(Path.GetFullPath(install.Data).TrimEnd('/'), run.Read("probe/datapath"));
        string prefs = File.ReadAllText(Path.Combine(install.Data, "prefs.json"));
        Assert.Contains("e2e_probe", prefs, StringComparison.Ordinal);
        Assert.Contains("kept", prefs, StringComparison.Ordinal);
    }

    [Fact]
    public void Under_the_widest_clock_settings_the_frames_go_on_and_settings_no_game_can_use_are_refused()
    {
        using var install = ShippedInstall.WithProbe("clock.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 120);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal("100|10|0.0001", run.Read("probe/widest"));
        Assert.Equal(string.Join("\n", Enumerable.Repeat("100|10|0.0001", 5)), run.Read("probe/refused"));
        Assert.Equal("120", run.Read("probe/frame"));
        Assert.Contains("the time scale must be a number from 0 to 100", run.LogText, StringComparison.Ordinal);
    }

    /// <summary>Answers "/payload" with bytes that are no text and "/echo" with method, probe header and body.</summary>
    private sealed class PayloadServer : IDisposable
    {
        public static readonly byte[] Payload = { 0, 1, 2, 0xFF, 0xFE, (byte)'a', 0 };

        private readonly HttpListener listener = new();
        private readonly Task loop;

        public PayloadServer()
        {
            for (int attempt = 0; ; attempt++)
            {
                int port = 20000 + Random.Shared.Next(20000);
                Root = "http://127.0.0.1:" + port;
                listener.Prefixes.Clear();
                listener.Prefixes.Add(Root + "/");
                try
                {
                    listener.Start();
                    break;
                }
                catch (HttpListenerException) when (attempt < 20)
                {
                }
            }

            loop = Task.Run(Serve);
        }

        public string Root { get; private set; } = string.Empty;

        public void Dispose()
        {
            listener.Close();
            try
            {
                loop.Wait(TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
            }
        }

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync().ConfigureAwait(false);
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }

                byte[] answer;
                if (context.Request.Url!.AbsolutePath == "/payload")
                {
                    answer = Payload;
                }
                else
                {
                    using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                    string body = await reader.ReadToEndAsync().ConfigureAwait(false);
                    answer = Encoding.UTF8.GetBytes(context.Request.HttpMethod + " " + context.Request.Headers["X-Probe"] + " " + body);
                }

                context.Response.StatusCode = 200;
                await context.Response.OutputStream.WriteAsync(answer).ConfigureAwait(false);
                context.Response.Close();
            }
        }
    }
}
