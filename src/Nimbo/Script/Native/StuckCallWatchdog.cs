using System;
using System.Diagnostics;
using System.Text;
using System.Threading;
using Lua4Nimbo;
using Debug = NimboEngine.Debug;

namespace RuVev.Lua;

/// <summary>
/// The watchdog of a watched run: a thread of its own that tells the watcher of the content, once for each, of a call
/// of the host's into the scripts that has not returned for <see cref="StuckSeconds"/> seconds (while it runs no
/// frame does), with where the script is and the means to interrupt it. It reads only the call counter the depth
/// guards keep (<see cref="CallDepth.Calls"/>); an unwatched run starts none, and its calls cost what they did.
/// <para>
/// A call that runs is told of once the process has also spent that long on the processor since it began: a call
/// that only waits for a busy machine to let it run is no script that does not return, and a save must not interrupt
/// it. A call that spends no time on the processor (one that waits in a host function) is told of after
/// <see cref="WaitingFactor"/> times as long.
/// </para>
/// </summary>
internal static unsafe class StuckCallWatchdog
{
    /// <summary>How long a call runs before the watcher is told.</summary>
    internal const int StuckSeconds = 3;

    // How often the counter is looked at, and how long the running code has to say where it is.
    private static readonly TimeSpan Pace = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan LocateLimit = TimeSpan.FromSeconds(2);

    /// <summary>How many times as long a call that does not run is let wait before the watcher is told.</summary>
    internal const int WaitingFactor = 10;

    private const int WhereBytes = 512;

    private static Thread? started;

    /// <summary>
    /// When the run is watched (the wiring has a watcher): makes the hooks of the new state <paramref name="state"/> the
    /// watch's (a request reaches whatever thread the script runs on; a script's <c>debug.sethook</c> cannot keep it
    /// out; until one, no hook costs the scripts anything), and starts the process's
    /// watchdog, once.
    /// </summary>
    internal static void WatchWhenWatched(IntPtr state)
    {
        if (!HostWiring.Current.Watched)
            return;
        // A failure (no memory) is logged by the library; the calls on the state's own thread are watched all the same.
        _ = lua.luaA_stuck_watch(state);
        started ??= Start(() => HostWiring.Current.Watch, TimeSpan.FromSeconds(StuckSeconds), CancellationToken.None);
    }

    /// <summary>
    /// A watchdog telling the watcher <paramref name="watch"/> gives (none: nobody) of calls that run longer than
    /// <paramref name="after"/>, until <paramref name="stop"/>.
    /// </summary>
    internal static Thread Start(Func<IContentWatch?> watch, TimeSpan after, CancellationToken stop)
    {
        var thread = new Thread(() => Run(watch, after, stop)) { IsBackground = true, Name = "script call watchdog" };
        thread.Start();
        return thread;
    }

    private static void Run(Func<IContentWatch?> watch, TimeSpan after, CancellationToken stop)
    {
        int seen = Volatile.Read(ref *CallDepth.Calls);
        long since = Stopwatch.GetTimestamp();
        TimeSpan ran = Environment.CpuUsage.TotalTime;
        int? told = null;
        while (!stop.WaitHandle.WaitOne(Pace))
        {
            int call = Volatile.Read(ref *CallDepth.Calls);
            if (call != seen)
            {
                seen = call;
                since = Stopwatch.GetTimestamp();
                ran = Environment.CpuUsage.TotalTime;
                continue;
            }
            TimeSpan waited = Stopwatch.GetElapsedTime(since);
            if (Volatile.Read(ref CallDepth.DepthCount) == 0 || call == told || waited < after ||
                (Environment.CpuUsage.TotalTime - ran < after && waited < after * WaitingFactor) || watch() is not { } watcher)
                continue;
            told = call;
            IntPtr state = Volatile.Read(ref CallDepth.Entered);
            var stuck = new StuckCall(state, call, Locate(state, call), (int)Stopwatch.GetElapsedTime(since).TotalSeconds);
            try
            {
                watcher.ScriptCallStuck(stuck);
            }
            // The watchdog outlives whatever the watcher does with the news.
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    // Where the running code is, as it notes it at its next step; null when it takes no step (a host function runs).
    private static string? Locate(IntPtr state, int call)
    {
        if (lua.luaA_stuck_locate(state, CallDepth.Calls, call) == 0)
            return null;
        byte* buffer = stackalloc byte[WhereBytes];
        long asked = Stopwatch.GetTimestamp();
        while (Volatile.Read(ref *CallDepth.Calls) == call && Stopwatch.GetElapsedTime(asked) < LocateLimit)
        {
            if (lua.luaA_stuck_where(buffer, WhereBytes) != 0)
            {
                int length = new ReadOnlySpan<byte>(buffer, WhereBytes).IndexOf((byte)0);
                return Encoding.UTF8.GetString(buffer, length < 0 ? WhereBytes : length);
            }
            Thread.Sleep(5);
        }
        return null;
    }

    private sealed class StuckCall(IntPtr state, int call, string? where, int seconds) : IStuckScriptCall
    {
        public string? Where => where;

        public int Seconds => seconds;

        public bool Interrupt()
        {
            // Held first: the call may end as soon as the interrupt is on, and nothing of the old game may follow it.
            IntPtr before = Interlocked.Exchange(ref CallDepth.Held, state);
            if (lua.luaA_stuck_interrupt(state, CallDepth.Calls, call) != 0)
                return true;
            Interlocked.CompareExchange(ref CallDepth.Held, before, state);
            return false;
        }

        public bool Returned => Volatile.Read(ref *CallDepth.Calls) != call;
    }
}
