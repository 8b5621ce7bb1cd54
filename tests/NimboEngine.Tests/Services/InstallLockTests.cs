/*
 * Checks the lock that keeps a swap of an install folder apart from those reading it: exclusive
 * for the swap, shared for readers. TryTake answers at once with a lock or null, Take waits up to
 * a bound, and Reading and HoldReads take the shared lock on behalf of reads when LocksReads is
 * set. The tests play holder and rival with two handles in one process, with threads, and with a
 * separate process. The read settings are static, so Dispose puts them back after each test.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Threading;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class InstallLockTests : IDisposable
{
    /// <summary>
    /// Bounds the waits that are expected to succeed, so a passing test ends long before it and a
    /// broken lock fails instead of hanging.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new();

    private string Install => folder.File("install");

    /// <summary>
    /// Read locking is switched off and the install path cleared before the folder goes, so later
    /// tests do not inherit a path to a deleted folder.
    /// </summary>
    public void Dispose()
    {
        InstallLock.LocksReads = false;
        Application.InstallPath = "";
        folder.Dispose();
    }

    [Fact]
    public void TheLockFileLiesBesideTheInstallAndALinkToItSharesTheLock()
    {
        Directory.CreateDirectory(Install);
        Directory.CreateSymbolicLink(folder.File("link"), Install);

        // The trailing separator must not change the result: "install/" still maps to
        // ".install.lock" in the parent folder, not to a file inside the install.
        Assert.Equal(folder.File(".install.lock"), InstallLock.FileOf(Install + Path.DirectorySeparatorChar));
        Assert.Equal(InstallLock.FileOf(Install), InstallLock.FileOf(folder.File("link")));
        using InstallLock held = InstallLock.TryTake(folder.File("link"), exclusive: true)!;
        // The exclusive lock was taken through the link, so a shared try through the real path
        // fails only if both names lead to one lock file.
        Assert.Null(InstallLock.TryTake(Install, exclusive: false));
    }

    // Two handles of one process conflict as two processes do: the share mode is the handle's.
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    public void AHeldLockLetsInOnlyWhatItSharesWithAndAllOnceLetGo(bool heldAlone, bool wantedAlone, bool taken)
    {
        InstallLock held = InstallLock.TryTake(Install, heldAlone)!;
        Assert.True(held.HasFile);

        // The second lock is released at the end of this statement, before the first, so the last
        // try below meets no holder at all.
        using (InstallLock? second = InstallLock.TryTake(Install, wantedAlone))
            Assert.Equal(taken, second != null);
        held.Dispose();
        using InstallLock? after = InstallLock.TryTake(Install, wantedAlone);
        Assert.NotNull(after);
    }

    [Fact]
    public void ATakeWaitsForTheHolderWithinItsBoundAndGivesUpPastIt()
    {
        InstallLock reader = InstallLock.TryTake(Install, exclusive: false)!;
        int waited = 0;
        // The callback is counted to show that it runs once per wait, not once per retry, even
        // when the take gives up with null.
        Assert.Null(InstallLock.Take(Install, exclusive: true, TimeSpan.FromMilliseconds(50), () => waited++));
        Assert.Equal(1, waited);

        using var told = new ManualResetEventSlim();
        InstallLock? taken = null;
        // The callback sets the event once the take has found the lock held. Releasing the reader
        // only after that proves the thread really waited, rather than arriving at a free lock.
        var swap = new Thread(() => taken = InstallLock.Take(Install, exclusive: true, Guard, told.Set));
        swap.Start();
        Assert.True(told.Wait(Guard));
        Assert.True(swap.IsAlive);
        reader.Dispose();
        Assert.True(swap.Join(Guard));
        Assert.NotNull(taken);
        taken.Dispose();
    }

    [Fact]
    public void AFolderWhereNoLockFileCanBeMadeCountsAsHeldWithoutOne()
    {
        // The parent folder "gone" is never created, so the lock file has nowhere to go. Both
        // takes still return an object, even exclusive beside shared, and HasFile tells such a
        // lock from a real one.
        string nowhere = folder.File("gone/install");

        using InstallLock alone = InstallLock.TryTake(nowhere, exclusive: true)!;
        using InstallLock shared = InstallLock.TryTake(nowhere, exclusive: false)!;
        Assert.False(alone.HasFile);
        Assert.False(File.Exists(InstallLock.FileOf(nowhere)));
    }

    // The lock is the system's lock of the whole file, so another process honours it: the system's own flock tool.
    [Fact]
    public void AnotherProcessHoldingTheLockKeepsASwapOutUntilItEnds()
    {
        // Where the tool is missing the test returns early and counts as passed without checking
        // anything.
        if (OperatingSystem.IsWindows() || !File.Exists("/usr/bin/flock"))
            return;
        Directory.CreateDirectory(Install);
        var psi = new ProcessStartInfo("/usr/bin/flock") { RedirectStandardInput = true, UseShellExecute = false };
        // The tool holds the shared lock for as long as its child runs, and cat runs until its
        // input closes, so the test decides when the lock ends.
        foreach (string a in new[] { "--shared", InstallLock.FileOf(Install), "cat" })
            psi.ArgumentList.Add(a);
        using Process reader = Process.Start(psi)!;
        try
        {
            // Taken once a swap is refused; until then the other process has not got it yet.
            var clock = Stopwatch.StartNew();
            // A successful take means the other process has no lock yet. It must be released at
            // once, or the tool would wait on this very probe.
            while (InstallLock.TryTake(Install, exclusive: true) is { } early)
            {
                early.Dispose();
                Assert.True(clock.Elapsed < Guard && !reader.HasExited, "the other process never took the lock");
                Thread.Sleep(10);
            }
            using (InstallLock? shared = InstallLock.TryTake(Install, exclusive: false))
                Assert.NotNull(shared);

            // End of input stops cat, the tool then exits, and the system drops its lock.
            reader.StandardInput.Close();
            Assert.True(reader.WaitForExit(Guard));
            using InstallLock? alone = InstallLock.TryTake(Install, exclusive: true);
            Assert.NotNull(alone);
        }
        finally
        {
            // A failed assertion above would otherwise leave the other process running with the
            // lock held.
            if (!reader.HasExited)
                reader.Kill();
        }
    }

    [Fact]
    public void ReadsOfTheInstallHoldItSharedOnceWhenNestedAndWaitForASwap()
    {
        Directory.CreateDirectory(Install);
        Application.InstallPath = Install;
        // Without the setting reads take nothing.
        using (InstallLock.Reading())
        {
            using InstallLock? free = InstallLock.TryTake(Install, exclusive: true);
            Assert.NotNull(free);
        }

        InstallLock.LocksReads = true;
        // The span outlives the read nested in it, so the lock must go only when the outermost
        // holder ends.
        IDisposable span = InstallLock.HoldReads();
        using (InstallLock.Reading())
            Assert.Null(InstallLock.TryTake(Install, exclusive: true));
        // The inner read ended; the span still holds it.
        Assert.Null(InstallLock.TryTake(Install, exclusive: true));
        span.Dispose();
        // The second dispose must do nothing; the exclusive take that follows shows the lock is
        // free.
        span.Dispose();

        InstallLock swap = InstallLock.TryTake(Install, exclusive: true)!;
        Assert.NotNull(swap);
        var read = new Thread(() =>
        {
            using InstallLock.Read r = InstallLock.Reading();
        });
        read.Start();
        // The read is expected to be still blocked after 100 ms, since this thread holds the
        // exclusive lock; it finishes once that is disposed.
        Assert.False(read.Join(100));
        swap.Dispose();
        Assert.True(read.Join(Guard));
        using InstallLock? after = InstallLock.TryTake(Install, exclusive: true);
        Assert.NotNull(after);
    }
}
