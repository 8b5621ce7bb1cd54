using System;
using System.Diagnostics;
using System.Globalization;
using BundlePacker;
using NimboEngine;
using Debug = NimboEngine.Debug;

namespace Nimbo.Desktop;

/// <summary>
/// The watcher's share of an install with other programs: other watched runs of the same folder, a hand pack into
/// the same install. A swap holds the install's lock alone and is tried between two frames, never waited for; a
/// start of the game (the first one, or a reload from its swap to the game up, the error screen or a failed start)
/// holds it with the other readers, so that one start reads one whole install.
/// </summary>
public sealed partial class ContentWatch
{
    /// <summary>How long the install may stay locked by others before the watcher says its reload waits.</summary>
    private static readonly TimeSpan InUseLine = TimeSpan.FromSeconds(5);

    // Main thread only: the reads held for the game's start, and since when a swap has found the install locked (0: not).
    private IDisposable? reads;
    private long installBusySince;

    /// <summary>Whether a pack waits for its swap.</summary>
    private bool HasReady()
    {
        lock (gate)
            return ready != null;
    }

    /// <summary>The swap found the install locked by another program: after a while, one line says the reload waits.</summary>
    private void InstallInUse()
    {
        if (installBusySince == 0)
        {
            installBusySince = Stopwatch.GetTimestamp();
            return;
        }
        if (installBusySince > 0 && Stopwatch.GetElapsedTime(installBusySince) > InUseLine)
        {
            installBusySince = -1;
            Debug.LogWarning(Prefix + "another program has been using the install for " + InUseLine.TotalSeconds.ToString(CultureInfo.InvariantCulture) +
                             " s (" + LineText.Quote(install) + "); the reload waits until it lets the install go");
        }
    }

    /// <summary>Holds the install's reads for a start of the game.</summary>
    private void HoldReads()
    {
        reads ??= InstallLock.HoldReads();
    }

    /// <summary>The start has ended: the install is let go for other programs' swaps.</summary>
    private void ReadsDone()
    {
        reads?.Dispose();
        reads = null;
    }
}
