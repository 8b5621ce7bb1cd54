using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Net.Http;
using Lua4Nimbo;
using NimboEngine;
using RuVev.Lua;

namespace Nimbo.Bench;

/// <summary>
/// A 50 MB body fetched from a loopback file server by a script's web request (`NewForDownload`, `Send`, frames
/// until `GetIsDone`, then `TryGetBytes` or `TryWriteBytesTo`), by the engine's web request without a script, and
/// by a plain HTTP client of the class library into a byte array (alone, and then pushed as a script string as the
/// script's reader pushes it) and into a file (streamed, and whole through the file facade's replace that the
/// script's writer uses), all interleaved in rounds of one process. Prints each one's throughput (median and range
/// over the rounds), the web request's ratios to the plain client, and for each the growth of the process's
/// resident memory over the transfer (peak during the transfer less the size before it) and the managed bytes
/// allocated. Run with the argument "webget" (`make bench ARGS=webget`; "webget N" for N rounds; "webget N
/// text,text" for the cases whose names hold one of the texts).
/// </summary>
/// <remarks>
/// A ratio of whole transfers, each a few tens of milliseconds, so it runs outside the benchmark harness. The
/// peak is read from the kernel's high-water mark of the resident set, reset before every transfer of a round of
/// its own, after which the collectors hand their free memory back (the timed rounds keep it, as a running game
/// does). Frames are stepped back to back, so the time to the frame that completes the request is what the web
/// request layer itself adds, not the frame rate of a game.
/// </remarks>
internal sealed class WebDownloadProbe : IDisposable
{
    public const int BodySize = 50_000_000;

    private readonly string root = Path.Combine(Path.GetTempPath(), "nimbo-webget-" + Environment.ProcessId);
    private readonly LoopbackFileServer server;
    private readonly BridgeBenchHost host;
    private readonly HttpClient client = new();
    private readonly string url;
    private readonly string data;

    public WebDownloadProbe()
    {
        string served = Path.Combine(root, "served");
        data = Path.Combine(root, "data");
        Directory.CreateDirectory(served);
        Directory.CreateDirectory(data);
        var body = new byte[BodySize];
        new System.Random(50).NextBytes(body);
        File.WriteAllBytes(Path.Combine(served, "body.bin"), body);
        server = new LoopbackFileServer(served);
        url = server.UrlOf("body.bin");
        host = new BridgeBenchHost();
        Application.SetPersistentDataPath(data);
        host.Run(@"
            local Web = __ImportClass['NimboEngine.Networking.NimboWebRequest'].__Static
            function WebStart(url) R = Web.NewForDownload(url) R:Send() end
            function WebPoll() DONE = R:GetIsDone() end
            function WebToMemory()
              local ok, bytes, err = R:TryGetBytes()
              R:Dispose() R = nil
              if not ok then error(err) end
              LENGTH = #bytes
            end
            function WebToFile(path)
              local ok, err = R:TryWriteBytesTo(path)
              R:Dispose() R = nil
              if not ok then error(err) end
            end");
    }

    public string FilePath => Path.Combine(data, "dl", "body.bin");

    /// <param name="only">When given, only the cases whose names hold one of these texts (separated by commas) run.</param>
    public static void Run(int rounds, string? only = null)
    {
        using var probe = new WebDownloadProbe();
        var cases = new (string Name, Action Body)[]
        {
            (PlainToMemory, probe.ClientToMemory),
            (EngineToMemory, probe.EngineRequestToMemory),
            (ScriptToMemory, probe.WebRequestToMemory),
            (PlainToScriptString, probe.ClientToScriptString),
            (PlainToFile, probe.ClientToFile),
            (PlainToFileReplaced, probe.ClientToFileReplaced),
            (ScriptToFile, probe.WebRequestToFile),
        };
        if (only != null)
            cases = cases.Where(c => only.Split(',').Any(o => c.Name.Contains(o, StringComparison.Ordinal))).ToArray();
        foreach ((string _, Action body) in cases)
            body();
        var seconds = cases.ToDictionary(c => c.Name, _ => new List<double>());
        var peaks = cases.ToDictionary(c => c.Name, _ => new List<long>());
        var allocated = cases.ToDictionary(c => c.Name, _ => new List<long>());
        for (int round = 0; round < rounds; round++)
        {
            // Each round in another order, so that no case always follows the same one. Timed rounds run as a
            // program that has downloaded before: the collector keeps the memory it has. The files written before
            // are flushed first, so that no case waits for the disk on another's behalf.
            for (int k = 0; k < cases.Length; k++)
            {
                (string name, Action body) = cases[(k + round) % cases.Length];
                Settle(probe, false);
                var watch = Stopwatch.StartNew();
                body();
                seconds[name].Add(watch.Elapsed.TotalSeconds);
            }

            // The memory a transfer needs shows only in a process that kept none from the one before: give it back.
            foreach ((string name, Action body) in cases)
            {
                Settle(probe, true);
                long before = ResetPeak();
                long managed = GC.GetTotalAllocatedBytes(true);
                body();
                allocated[name].Add(GC.GetTotalAllocatedBytes(true) - managed);
                peaks[name].Add(Status("VmHWM:") - before);
            }
        }

        static double Rate(double s) => BodySize / s / 1e6;
        static T Median<T>(IEnumerable<T> v) => v.OrderBy(x => x).ElementAt(v.Count() / 2);
        Console.WriteLine(FormattableString.Invariant($"{rounds} rounds of a {BodySize / 1e6:F0} MB body; load average {File.ReadAllText("/proc/loadavg").Trim()}"));
        Console.WriteLine("case                                              MB/s median (range)   resident growth MB median (range)   managed MB");
        foreach ((string name, Action _) in cases)
        {
            List<double> s = seconds[name];
            List<long> p = peaks[name];
            Console.WriteLine(FormattableString.Invariant(
                $"{name,-49} {Rate(Median(s)),5:F0} ({Rate(s.Max()):F0}-{Rate(s.Min()):F0})      {Median(p) / 1e6,4:F0} ({p.Min() / 1e6:F0}-{p.Max() / 1e6:F0})                       {allocated[name].Average() / 1e6:F0}"));
        }

        // The ratio within each round, so that a slow stretch of the machine meets both sides of it.
        foreach ((string web, string plain) in new[] { (EngineToMemory, PlainToMemory), (ScriptToMemory, PlainToMemory), (ScriptToMemory, PlainToScriptString), (ScriptToFile, PlainToFile), (ScriptToFile, PlainToFileReplaced) })
        {
            if (!seconds.ContainsKey(web) || !seconds.ContainsKey(plain))
                continue;
            double[] ratios = seconds[web].Zip(seconds[plain], (w, p) => p / w).OrderBy(x => x).ToArray();
            Console.WriteLine(FormattableString.Invariant(
                $"{web} / {plain}: {ratios[ratios.Length / 2]:F2}x the throughput (rounds {ratios[0]:F2}-{ratios[^1]:F2})"));
        }
    }

    private static void Settle(WebDownloadProbe probe, bool giveBack)
    {
        probe.host.Run("collectgarbage()");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        if (giveBack)
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        sync();
    }

    private const string PlainToMemory = "plain client, into memory";
    private const string EngineToMemory = "web request, into its handler (no script)";
    private const string ScriptToMemory = "script's web request, TryGetBytes";
    private const string PlainToScriptString = "plain client, then pushed as a script string";
    private const string PlainToFile = "plain client, streamed into a file";
    private const string PlainToFileReplaced = "plain client, then the file facade's replace";
    private const string ScriptToFile = "script's web request, TryWriteBytesTo";

    public void ClientToMemory()
    {
        byte[] body = client.GetByteArrayAsync(url).GetAwaiter().GetResult();
        if (body.Length != BodySize)
            throw new InvalidOperationException("short body");
    }

    public void ClientToFile()
    {
        using HttpResponseMessage response = client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        using (FileStream file = File.Create(FilePath))
            response.Content.CopyTo(file, null, default);
        if (new FileInfo(FilePath).Length != BodySize)
            throw new InvalidOperationException("short file");
    }

    /// <summary>The body into memory, then the same push into a script string that the script's reader makes.</summary>
    public void ClientToScriptString()
    {
        byte[] body = client.GetByteArrayAsync(url).GetAwaiter().GetResult();
        lua.luaA_pushbytes(host.L, body, body.Length);
        lua.luaA_settop(host.L, 0);
    }

    /// <summary>The body into memory, then the same atomic, flushed replace that the web request's writer makes.</summary>
    public void ClientToFileReplaced() => IOEx.WriteAllBytes(FilePath, client.GetByteArrayAsync(url).GetAwaiter().GetResult());

    public void EngineRequestToMemory()
    {
        using var request = NimboEngine.Networking.NimboWebRequest.Get(url);
        AsyncOperation operation = request.SendWebRequest();
        while (!operation.isDone)
            Engine.Step(0.016f);
        if (request.downloadHandler!.data!.Length != BodySize)
            throw new InvalidOperationException("short body");
    }

    public void WebRequestToMemory()
    {
        Fetch();
        host.Run("WebToMemory()");
        lua.luaA_getglobal(host.L, "LENGTH");
        long length = lua.luaA_tointeger(host.L, -1);
        lua.luaA_settop(host.L, 0);
        host.Run("LENGTH = nil");
        if (length != BodySize)
            throw new InvalidOperationException("short body: " + length);
    }

    public void WebRequestToFile()
    {
        Fetch();
        host.Run("WebToFile('dl/body.bin')");
        if (new FileInfo(FilePath).Length != BodySize)
            throw new InvalidOperationException("short file");
    }

    public void Dispose()
    {
        host.Dispose();
        client.Dispose();
        server.Dispose();
        Application.SetPersistentDataPath(null);
        Directory.Delete(root, true);
    }

    private void Fetch()
    {
        host.Run("WebStart('" + url + "')");
        while (true)
        {
            Engine.Step(0.016f);
            host.Run("WebPoll()");
            lua.luaA_getglobal(host.L, "DONE");
            bool done = lua.luaA_toboolean(host.L, -1) != 0;
            lua.luaA_settop(host.L, 0);
            if (done)
                return;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern void sync();

    /// <summary>Resets the kernel's high-water mark of the resident set to the present size, and gives that size.</summary>
    private static long ResetPeak()
    {
        File.WriteAllText("/proc/self/clear_refs", "5");
        return Status("VmRSS:");
    }

    private static long Status(string field)
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }

        throw new InvalidOperationException("no " + field + " in /proc/self/status");
    }
}
