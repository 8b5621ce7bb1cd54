using System;
using System.Collections.Generic;
using System.IO;
using BundlePacker;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.Desktop.Tests;

public sealed class FolderSnapshotTests
{
    // A write time the fixture's files never have of themselves: set on a file, it is another write time for sure.
    private static readonly DateTime Later = new(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    private static TempFolder Fixture()
    {
        var folder = new TempFolder();
        folder.Write("lua/a.lua", "return 1"u8.ToArray());
        folder.Write("lua/b.lua", "return 2"u8.ToArray());
        folder.Write("scenes/Game.json", "{}"u8.ToArray());
        folder.Write(".swap/a.lua.swp", "an editor's own"u8.ToArray());
        return folder;
    }

    /// <summary>The changes of the fixture folder, each with the files that differ after it, by length and write time.</summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "written again with another length", new[] { "lua/a.lua" } },
        { "written again with the same length at another time", new[] { "lua/a.lua" } },
        { "new", new[] { "lua/c.lua" } },
        { "gone", new[] { "lua/b.lua" } },
        { "renamed", new[] { "lua/b.lua", "lua/d.lua" } },
        { "made and removed again", Array.Empty<string>() },
        { "hidden", Array.Empty<string>() },
    };

    private static void Change(TempFolder folder, string change)
    {
        switch (change)
        {
            case "written again with another length":
                File.WriteAllText(folder["lua/a.lua"], "return 10");
                break;
            case "written again with the same length at another time":
                File.WriteAllText(folder["lua/a.lua"], "return 3");
                File.SetLastWriteTimeUtc(folder["lua/a.lua"], Later);
                break;
            case "new":
                folder.Write("lua/c.lua", "return 3"u8.ToArray());
                break;
            case "gone":
                File.Delete(folder["lua/b.lua"]);
                break;
            case "renamed":
                File.Move(folder["lua/b.lua"], folder["lua/d.lua"]);
                break;
            case "made and removed again":
                folder.Write("lua/scratch.lua", "--"u8.ToArray());
                File.Delete(folder["lua/scratch.lua"]);
                break;
            case "hidden":
                folder.Write(".swap/b.lua.swp", "an editor's own"u8.ToArray());
                File.WriteAllText(folder[".swap/a.lua.swp"], "written again");
                break;
            default:
                throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_names_the_files_that_differ_and_nothing_else(string change, string[] changed)
    {
        using TempFolder folder = Fixture();
        FolderSnapshot before = FolderSnapshot.Of(folder.Path);
        Change(folder, change);
        FolderSnapshot after = FolderSnapshot.Of(folder.Path);

        Assert.Equal(changed, before.ChangedIn(after));
        Assert.Equal(changed.Length == 0, before.SameAs(after));
        Assert.True(after.SameAs(FolderSnapshot.Of(folder.Path)));
        Assert.Null(after.Refused);
    }

    // A link inside the folder stands for what it leads to, as the packer packs it: its own name, with the length and
    // write time of its target, so that a save of the target changes the link too.
    [Fact]
    public void A_link_is_its_target_under_its_own_name_as_the_packer_finds_it()
    {
        using TempFolder folder = Fixture();
        File.CreateSymbolicLink(folder["lua/link.lua"], "a.lua");
        Directory.CreateSymbolicLink(folder["scripts"], "lua");
        Directory.CreateDirectory(folder[".notes"]);
        File.WriteAllText(folder[".notes/secret.txt"], "not for the install");
        File.CreateSymbolicLink(folder["lua/secret.txt"], "../.notes/secret.txt");
        FolderSnapshot before = FolderSnapshot.Of(folder.Path);

        File.WriteAllText(folder["lua/a.lua"], "return 10");
        File.WriteAllText(folder[".notes/secret.txt"], "still not for the install");
        FolderSnapshot after = FolderSnapshot.Of(folder.Path);

        var packed = new List<string>();
        foreach (ContentFiles.Found found in ContentFiles.Of(folder.Path))
            packed.Add(found.Relative);
        Assert.DoesNotContain("lua/secret.txt", packed);
        // Every name the packer packs that leads to a.lua, and nothing of the hidden file's.
        Assert.Equal(new[] { "lua/a.lua", "lua/link.lua", "scripts/a.lua", "scripts/link.lua" }, before.ChangedIn(after));
        // A new link's bytes lie where it leads: that is the file a writer would hold open.
        File.CreateSymbolicLink(folder["lua/new.lua"], "b.lua");
        Assert.Equal(new[] { RealPath(folder["lua/b.lua"]), RealPath(folder["lua/b.lua"]) }, FolderSnapshot.Of(folder.Path).NewSince(after));
    }

    // A link that leads outside the folder refuses the whole folder, in the packer's words; the refusal is the
    // snapshot, and the folder mended is another one.
    [Fact]
    public void A_link_outside_the_folder_is_the_packers_refusal()
    {
        using TempFolder folder = Fixture();
        using var outside = new TempFolder();
        outside.Write("passwords.txt", "secret"u8.ToArray());
        File.CreateSymbolicLink(folder["lua/pw.txt"], outside["passwords.txt"]);

        FolderSnapshot refused = FolderSnapshot.Of(folder.Path);
        string packer = Assert.Throws<ContentRefusedException>(() => ContentFiles.Of(folder.Path)).Message;

        Assert.Equal(packer, refused.Refused);
        Assert.StartsWith("the link \"lua/pw.txt\" leads outside the content folder, to ", refused.Refused);
        Assert.True(refused.SameAs(FolderSnapshot.Of(folder.Path)));
        File.Delete(folder["lua/pw.txt"]);
        FolderSnapshot mended = FolderSnapshot.Of(folder.Path);
        Assert.Null(mended.Refused);
        Assert.False(refused.SameAs(mended));
    }

    // A file written again with the bytes it had (a refused change taken back by a copy of the old file) has another
    // write time, and is no change once both snapshots hold their files' hashes; other bytes of the same length are.
    [Theory]
    [InlineData("return 1", false)]
    [InlineData("return 9", true)]
    public void A_file_put_back_as_it_was_is_no_change_by_its_contents(string putBack, bool changed)
    {
        using TempFolder folder = Fixture();
        FolderSnapshot started = FolderSnapshot.Of(folder.Path).WithContents(null);
        File.WriteAllText(folder["lua/a.lua"], "return nil -- refused");
        File.WriteAllText(folder["lua/a.lua"], putBack);
        File.SetLastWriteTimeUtc(folder["lua/a.lua"], Later);

        FolderSnapshot now = FolderSnapshot.Of(folder.Path);
        Assert.False(started.SameAs(now));
        // By length and write time alone it is a change.
        Assert.Equal(new[] { "lua/a.lua" }, started.ChangedIn(now));
        Assert.Equal(changed ? new[] { "lua/a.lua" } : Array.Empty<string>(), started.ChangedIn(now.WithContents(started)));
    }

    // The folder's path with every link in it followed (the temporary folder itself may lie behind one).
    private static string RealPath(string file) =>
        Path.Combine(new DirectoryInfo(Path.GetDirectoryName(file)!).ResolveLinkTarget(true)?.FullName ?? Path.GetDirectoryName(file)!, Path.GetFileName(file));
}
