/*
 * Exercises the PlayerPrefs store through its file: what survives a save, what a killed save
 * leaves behind, and how damaged or unwritable files are handled. Restart drops the values in
 * memory, so the next getter reads the file again; tests that plant a file by hand rely on that
 * same first read. Log lines gathered by the base class show whether a problem was reported as an
 * error, as a warning or not at all.
 */
using System.IO;
using System.Linq;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class PlayerPrefsTests : EngineTest, System.IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// The base Dispose is not virtual, so the interface is implemented again here for the runner's
    /// call to reach this method. It removes the folder and then runs the base cleanup.
    /// </summary>
    void System.IDisposable.Dispose()
    {
        folder.Dispose();
        Dispose();
    }

    private string PrefsFile => folder.File(PlayerPrefs.FileName);

    /// <summary>Makes the store read its file again, as a new run of the program would.</summary>
    private static void Restart() => PlayerPrefs.Forget();

    [Fact]
    public void Values_survive_a_save_and_a_new_run()
    {
        PlayerPrefs.SetInt("installed_version", 42);
        PlayerPrefs.SetFloat("volume", 0.1f);
        // JSON has no number for NaN, so this value would be lost or break the file if written as
        // a plain number.
        PlayerPrefs.SetFloat("odd", float.NaN);
        PlayerPrefs.SetString("name", "方块 \"quoted\"\n");
        // A null is stored as an empty string under an existing key, which is why the getter below
        // returns "" and not its default.
        PlayerPrefs.SetString("empty", null);
        PlayerPrefs.Save();

        Restart();

        Assert.Equal(42, PlayerPrefs.GetInt("installed_version"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
        Assert.Equal("方块 \"quoted\"\n", PlayerPrefs.GetString("name"));
        Assert.Equal("", PlayerPrefs.GetString("empty", "default"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Unsaved_changes_do_not_reach_the_file()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("a", 2);
        PlayerPrefs.SetInt("b", 3);

        // Forgetting does not save: the 2 set for "a" and the new key "b" exist only in memory and
        // are lost here.
        Restart();

        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    [Fact]
    public void A_key_of_another_kind_reads_as_the_default()
    {
        PlayerPrefs.SetInt("n", 7);
        PlayerPrefs.SetString("s", "text");

        // Nothing is converted between kinds: the stored int 7 read as a float gives the default
        // 1.5, not 7.
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("n", 1.5f));
        Assert.Equal("d", PlayerPrefs.GetString("n", "d"));
        Assert.Equal(-1, PlayerPrefs.GetInt("s", -1));
        Assert.Null(PlayerPrefs.GetString("missing", null));
        // The mismatched reads above must leave the stored value as it was.
        Assert.Equal(7, PlayerPrefs.GetInt("n", 0));
    }

    [Fact]
    public void Getters_store_nothing_and_delete_removes()
    {
        Assert.Equal(5, PlayerPrefs.GetInt("k", 5));
        Assert.False(PlayerPrefs.HasKey("k"));

        PlayerPrefs.SetInt("k", 1);
        PlayerPrefs.SetInt("updating", 1);
        PlayerPrefs.DeleteKey("k");
        Assert.False(PlayerPrefs.HasKey("k"));
        Assert.True(PlayerPrefs.HasKey("updating"));

        PlayerPrefs.DeleteAll();
        // DeleteAll alone changes memory only; without this save the restart would bring
        // "updating" back if it had been saved before.
        PlayerPrefs.Save();
        Restart();
        Assert.False(PlayerPrefs.HasKey("updating"));
    }

    [Fact]
    public void A_kill_between_write_and_rename_leaves_the_old_store()
    {
        PlayerPrefs.SetInt("level", 3);
        PlayerPrefs.Save();
        // What a save killed before its rename leaves: a temporary file, here even a torn one, beside the old store.
        File.WriteAllText(PrefsFile + PlayerPrefs.TempSuffix, "{\"format\":1,\"values\":{\"level\":{\"int\":4");

        Restart();

        // The old store wins over the leftover, so the level is 3 and not the 4 in the torn text,
        // and loading removes the temporary file without logging an error.
        Assert.Equal(3, PlayerPrefs.GetInt("level"));
        Assert.False(File.Exists(PrefsFile + PlayerPrefs.TempSuffix));
        Assert.Empty(Errors);
        PlayerPrefs.SetInt("level", 5);
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(5, PlayerPrefs.GetInt("level"));
    }

    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"level\":{\"int\":4}}}", 4)]
    [InlineData("{\"format\":1,\"values\":{\"level\":{\"in", -1)]
    public void A_first_save_killed_before_its_rename_is_taken_only_when_whole(string tempContent, int expected)
    {
        File.WriteAllText(PrefsFile + PlayerPrefs.TempSuffix, tempContent);

        // This first read triggers the recovery. With no main file, whole JSON is adopted and
        // gives 4, while the torn text is dropped and gives the default -1.
        Assert.Equal(expected, PlayerPrefs.GetInt("level", -1));
        Assert.False(File.Exists(PrefsFile + PlayerPrefs.TempSuffix));
        // The expected value doubles as the flag for a whole file: only then does the temporary
        // file become the main one.
        Assert.Equal(expected != -1, File.Exists(PrefsFile));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1,\"values\":{\"level\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":1}")]
    [InlineData("")]
    public void A_corrupt_file_is_logged_and_set_aside_never_thrown(string content)
    {
        File.WriteAllText(PrefsFile, content);

        // Loading happens inside this getter, so it must return the default 9 rather than throw,
        // even for an empty file or one without "values".
        Assert.Equal(9, PlayerPrefs.GetInt("level", 9));

        string error = Assert.Single(Errors);
        Assert.Contains("corrupt", error);
        Assert.False(File.Exists(PrefsFile));
        // The name after the suffix is left open by the wildcard; what matters is that exactly one
        // copy exists and still holds the damaged content.
        string setAside = Assert.Single(Directory.GetFiles(folder.Path, PlayerPrefs.FileName + PlayerPrefs.CorruptSuffix + "*"));
        Assert.Equal(content, File.ReadAllText(setAside));

        PlayerPrefs.SetInt("level", 1);
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("level"));
    }

    [Fact]
    public void Entries_it_does_not_understand_are_skipped_with_a_warning()
    {
        File.WriteAllText(PrefsFile,
            "{\"format\":1,\"values\":{\"a\":{\"int\":1},\"b\":{\"int\":99999999999},\"c\":{\"colour\":1},\"d\":\"plain\"}}");

        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.False(PlayerPrefs.HasKey("c"));
        // One warning for each bad entry: "b" exceeds the int maximum of 2147483647, "c" has an
        // unknown kind, and "d" is no object. The good entry "a" still loads.
        Assert.Equal(3, Logs.Count(l => l.Type == LogType.Warning));
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_unwritable_folder_is_logged_and_the_changes_kept_for_a_later_save()
    {
        PlayerPrefs.SetInt("a", 1);
        Directory.CreateDirectory(PrefsFile); // a folder where the file should go makes the rename fail

        PlayerPrefs.Save();

        Assert.Contains(Errors, e => e.Contains("could not write"));
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        Directory.Delete(PrefsFile);
        // No value is set between the two saves, so this one writes "a" only if the failed save
        // left the changes marked as pending.
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
    }
}
