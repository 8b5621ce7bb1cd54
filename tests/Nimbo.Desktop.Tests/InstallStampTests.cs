/*
 * Tests the stamp that records which content an install was packed from. A stamp is written from a
 * snapshot with file contents, one thing is changed in the content or the install, and Holds is
 * asked with a snapshot taken afresh.
 */
using System;
using System.IO;
using BundlePacker;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.Desktop.Tests;

public sealed class InstallStampTests
{
    /// <summary>What happens after the stamp of the fixture folder was written, and whether the install still holds the folder then.</summary>
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("a file written again with its own bytes", true)]
    [InlineData("a file written with other bytes of its length", false)]
    [InlineData("a file added", false)]
    [InlineData("the install packed again by hand", false)]
    public void The_install_holds_the_folder_whose_contents_it_was_stamped_with(string then, bool holds)
    {
        using var content = new TempFolder();
        using var install = new TempFolder();
        content.Write("lua/a.lua", "return 1"u8.ToArray());
        content.Write("scenes/Game.json", "{}"u8.ToArray());
        // The stamp is tied to this marker as well as to the content, so the marker has to exist
        // before Write.
        install.Write(InstallFolder.Marker, Array.Empty<byte>());
        var stamp = new InstallStamp(install.Path);
        stamp.Write(FolderSnapshot.Of(content.Path).WithContents(null));

        // "nothing" has no case of its own and falls through unchanged.
        switch (then)
        {
            case "a file written again with its own bytes":
                File.WriteAllText(content["lua/a.lua"], "return 1");
                // The new write time must not matter: the stamp goes by contents.
                File.SetLastWriteTimeUtc(content["lua/a.lua"], new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc));
                break;
            case "a file written with other bytes of its length":
                // Eight bytes before and after, so the length cannot give the change away.
                File.WriteAllText(content["lua/a.lua"], "return 2");
                break;
            case "a file added":
                // Same bytes as a.lua under a new name, which is still another folder.
                content.Write("lua/b.lua", "return 1"u8.ToArray());
                break;
            case "the install packed again by hand":
                // Moving the marker's write time stands for another pack; the content is
                // untouched, yet the stamp no longer holds.
                File.SetLastWriteTimeUtc(install[InstallFolder.Marker], new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc));
                break;
        }

        Assert.Equal(holds, stamp.Holds(FolderSnapshot.Of(content.Path).WithContents(null)));
    }

    [Fact]
    public void An_install_without_a_stamp_holds_no_folder()
    {
        using var content = new TempFolder();
        using var install = new TempFolder();
        content.Write("lua/a.lua", "return 1"u8.ToArray());

        // Nothing was ever written to the install, neither marker nor stamp, and the answer is
        // false, not an exception.
        Assert.False(new InstallStamp(install.Path).Holds(FolderSnapshot.Of(content.Path).WithContents(null)));
    }
}
