/*
 * Checks that ContentWatch.Snapshot, taken before and after a save, names the saved file and
 * leaves out its untouched neighbour.
 */
using System.IO;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.Desktop.Tests;

public sealed class SnapshotTests
{
    [Fact]
    public void A_file_written_again_with_another_length_is_changed_and_one_left_alone_is_not()
    {
        using var folder = new TempFolder();
        folder.Write("lua/a.lua", "return 1"u8.ToArray());
        folder.Write("lua/b.lua", "return 2"u8.ToArray());
        ContentWatch.Snapshot before = ContentWatch.Snapshot.Of(folder.Path);
        // Nine bytes instead of eight, so the change shows even if both writes get the same write
        // time.
        File.WriteAllText(folder["lua/a.lua"], "return 10");
        ContentWatch.Snapshot after = ContentWatch.Snapshot.Of(folder.Path);

        Assert.False(before.SameAs(after));
        Assert.Equal(new[] { "lua/a.lua" }, before.ChangedIn(after));
    }
}
