using System;
using System.IO;
using System.Net;
using System.Text;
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

    /// <summary>Answers "/payload" with bytes that are no text and "/echo" with method, probe header and body.</summary>
    private sealed class PayloadServer : IDisposable
    {
        public static readonly byte[] Payload = { 0, 1, 2, 0xFF, 0xFE, (byte)'a', 0 };

        private readonly LoopbackHttp http = new(Answer);

        public string Root => http.Root;

        public void Dispose() => http.Dispose();

        private static async Task<byte[]> Answer(HttpListenerRequest request)
        {
            if (request.Url!.AbsolutePath == "/payload")
                return Payload;
            using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync().ConfigureAwait(false);
            return Encoding.UTF8.GetBytes(request.HttpMethod + " " + request.Headers["X-Probe"] + " " + body);
        }
    }
}
