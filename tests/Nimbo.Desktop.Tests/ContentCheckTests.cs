/*
 * Breaks a small content folder in one way at a time and pins the single line with which
 * ContentCheck refuses it, or the null it returns for a folder it accepts. The constructor builds
 * a folder that passes; a test then changes it through Write, Edit or plain file calls and hands
 * the check a fresh FolderSnapshot. Several tests ask the same ContentCheck again, because it
 * remembers between calls which images and sounds it has decoded, and its Decoded count shows how
 * many that were.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Lua4Nimbo;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.Desktop.Tests;

/// <summary>
/// The check before a pack, on a small content folder of the test's own: a first script, a start scene whose loader
/// adds the first scene "Play", a scene with a camera and a light, a prefab, and an image and a sound of the sample.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// Owned by one test case: xUnit makes a new instance of the class for each case, so no case
    /// sees what another has broken.
    /// </summary>
    private readonly TempFolder folder = new();

    /// <summary>
    /// The refusal cases search these texts literally, so a change of spelling or spacing here,
    /// such as in "fieldOfView": 60, has to be followed in the strings they give to Edit.
    /// </summary>
    public ContentCheckTests()
    {
        // The scenes name the host's components by type.
        _ = typeof(LuaEnv).Assembly;
        Write("lua/the_first_cause.bytes", "local startup, read_entry = ...\nreturn startup");
        // GameScene is what makes scenes/Play.json required: the check follows the name from the
        // start scene, and refuses a folder where that file is gone.
        Write("scenes/Launcher.json", Scene("""{ "name": "Loader", "components": [ { "type": "Nimbo.Desktop.SampleGameLoader", "fields": { "GameScene": "Play" } } ] }"""));
        // An asset is named from the resources folder and without its extension: "sample/hit" here
        // is resources/sample/hit.wav.
        Write("scenes/Play.json", Scene(
            """{ "name": "Eye", "components": [ { "type": "NimboEngine.Camera", "fields": { "fieldOfView": 60 } } ] }""",
            """{ "name": "Sun", "components": [ { "type": "NimboEngine.Light", "fields": { "type": 1 } } ] }""",
            """{ "name": "Tap", "components": [ { "type": "NimboEngine.AudioSource", "fields": { "clip": { "asset": "sample/hit" } } } ] }"""));
        // No scene names this prefab, so a refusal of it shows that prefabs are checked for
        // themselves and not just when a scene leads to them.
        Write("resources/game/Coin.json", Scene("""{ "name": "Coin", "components": [ { "type": "UILabel", "fields": { "fontSize": 40 } } ] }"""));
        // Data, not a prefab: read as text.
        Write("resources/game/levels.json", """{ "levels": [1, 2, 3] }""");
        // Real files of the repository, because the check decodes them and the cut versions have
        // to differ from something that decodes.
        folder.Write("resources/sample/ground.png", Sample("ground.png"));
        folder.Write("resources/sample/hit.wav", Sample("hit.wav"));
    }

    public void Dispose() => folder.Dispose();

    private static byte[] Sample(string file) => File.ReadAllBytes(Path.Combine(Repository.Root, "content", "resources", "sample", file));

    /// <summary>
    /// Wraps the objects' JSON in the form scenes and prefabs share: two objects a and b give {
    /// "objects": [ a, b ] }.
    /// </summary>
    private static string Scene(params string[] objects) => "{ \"objects\": [ " + string.Join(", ", objects) + " ] }";

    private void Write(string file, string text) => folder.Write(file, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Replaces every occurrence of the text in a file already written. The text must be there:
    /// otherwise the replacement would change nothing, and the case would test an unbroken folder.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        string text = File.ReadAllText(folder[file]);
        Assert.Contains(from, text);
        File.WriteAllText(folder[file], text.Replace(from, to, StringComparison.Ordinal));
    }

    private static readonly byte[] Ground = Sample("ground.png");
    /// <summary>
    /// Has to stand above Refusals: static fields are initialized in the order they are written,
    /// and the line expected for the cut sound is built from Hit.Length at that moment.
    /// </summary>
    private static readonly byte[] Hit = Sample("hit.wav");

    /// <summary>The saves the check refuses, each with what its line says (the folder's own path written "{folder}").</summary>
    private static readonly Dictionary<string, (Action<ContentCheckTests> Break, string Line)> Refusals = new()
    {
        ["an image cut after its header"] = (t => t.folder.Write("resources/sample/ground.png", Ground[..(Ground.Length / 3)]),
            "Cannot load \"{folder}/resources/sample/ground.png\": cannot read the asset: not an image this engine can read"),
        ["an image no scene names, cut"] = (t => t.folder.Write("resources/ui/spare.png", Ground[..(Ground.Length / 3)]),
            "Cannot load \"{folder}/resources/ui/spare.png\": cannot read the asset: not an image this engine can read"),
        ["a sound cut after its header"] = (t => t.folder.Write("resources/sample/hit.wav", Hit[..(Hit.Length / 3)]),
            "Cannot load \"{folder}/resources/sample/hit.wav\": cannot read the asset: the WAV data is cut short: the file holds " +
            (Hit.Length / 3 - 44) + " of its " + (Hit.Length - 44) + " bytes"),
        ["a number as a string"] = (t => t.Edit("scenes/Play.json", "\"fieldOfView\": 60", "\"fieldOfView\": \"NaN\""),
            "Cannot load \"{folder}/scenes/Play.json\", object \"Eye\", type \"NimboEngine.Camera\": \"fieldOfView\": expected a finite number, found \"NaN\""),
        ["a number no float holds"] = (t => t.Edit("scenes/Play.json", "\"fieldOfView\": 60", "\"fieldOfView\": 1e300"),
            "Cannot load \"{folder}/scenes/Play.json\", object \"Eye\", type \"NimboEngine.Camera\": \"fieldOfView\": expected a number that fits a Single, found 1E+300"),
        ["an enumeration's number that names no value"] = (t => t.Edit("scenes/Play.json", "\"type\": 1", "\"type\": 99"),
            "Cannot load \"{folder}/scenes/Play.json\", object \"Sun\", type \"NimboEngine.Light\": \"type\": expected one of Spot, Directional, Point, Area, found 99"),
        ["a misspelt field in a prefab no scene names"] = (t => t.Edit("resources/game/Coin.json", "fontSize", "fontSizzze"),
            "Cannot load \"{folder}/resources/game/Coin.json\", object \"Coin\", type \"UILabel\": no field or settable property \"fontSizzze\""),
        ["a prefab that names itself"] = (t => t.Write("resources/game/Loop.json",
                Scene("""{ "name": "Loop", "components": [ { "type": "UIAnchor", "fields": { "container": { "asset": "game/Loop" } } } ] }""")),
            "Cannot load \"{folder}/resources/game/Loop.json\", object \"Loop\", type \"UIAnchor\": \"container\": the asset \"game/Loop\" does not load: " +
            "Cannot load \"{folder}/resources/game/Loop.json\": the asset refers back to itself through the assets it uses"),
        ["no first script"] = (t => File.Delete(t.folder["lua/the_first_cause.bytes"]),
            "the content folder has no first script lua/the_first_cause.bytes (\"{folder}/lua/the_first_cause.bytes\")"),
        // The compiler shortens a long chunk name from its front.
        ["a first script that does not compile"] = (t => t.Write("lua/the_first_cause.bytes", "return return"),
            "...lua/the_first_cause.bytes:1: unexpected symbol near 'return'"),
        ["no start scene"] = (t => File.Delete(t.folder["scenes/Launcher.json"]),
            "the content folder has no start scene \"scenes/Launcher.json\""),
        ["no first scene"] = (t => File.Delete(t.folder["scenes/Play.json"]),
            "the content folder has no first scene \"scenes/Play.json\", which the start scene \"scenes/Launcher.json\" loads"),
        ["an unknown component type"] = (t => t.Edit("scenes/Play.json", "NimboEngine.Light", "NimboEngine.Lamp"),
            "Cannot load \"{folder}/scenes/Play.json\", object \"Sun\", type \"NimboEngine.Lamp\": unknown component type"),
        ["a missing asset"] = (t => File.Delete(t.folder["resources/sample/hit.wav"]),
            "Cannot load \"{folder}/scenes/Play.json\", object \"Tap\", type \"NimboEngine.AudioSource\": \"clip\": missing asset \"sample/hit\" (no AudioClip at that path)"),
    };

    /// <summary>
    /// Hands xUnit the names alone, as plain strings; the test looks up the delegate and the
    /// expected line by name.
    /// </summary>
    public static TheoryData<string> RefusalNames => new(Refusals.Keys);

    /// <summary>
    /// Each case runs one check object twice, before and after the break, so the refusal must come
    /// even when the check has already accepted the folder and remembers its decoded files.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusalNames))]
    public void A_folder_that_would_break_the_game_is_refused_in_one_line_naming_its_file(string name)
    {
        var check = new ContentCheck(folder.Path);
        // The unbroken folder has to pass first; without this, a fault in the fixture could be
        // taken for the effect of the break.
        Assert.Null(check.Refusal(FolderSnapshot.Of(folder.Path)));

        (Action<ContentCheckTests> breaks, string line) = Refusals[name];
        breaks(this);

        string? refusal = check.Refusal(FolderSnapshot.Of(folder.Path));
        // How much of the path survives the shortening depends on where the temporary folder lies,
        // so for such a line only the leading dots and the text after them are compared.
        if (line.StartsWith("...", StringComparison.Ordinal))
            Assert.True(refusal != null && refusal.StartsWith("...", StringComparison.Ordinal) && refusal.EndsWith(line[3..], StringComparison.Ordinal), refusal);
        else
            Assert.Equal(line.Replace("{folder}", folder.Path, StringComparison.Ordinal), refusal);
    }

    /// <summary>
    /// Follows the Decoded count through one check object: 2 at first, 2 after an unnoticed change
    /// and after a refusal, 3 once the image is mended, 4 with a new image.
    /// </summary>
    [Fact]
    public void The_first_check_decodes_every_image_and_sound_and_a_later_one_only_those_changed_since()
    {
        var check = new ContentCheck(folder.Path);
        Assert.Null(check.Refusal(FolderSnapshot.Of(folder.Path)));
        // One image and one sound; the prefab, the scenes and the script do not count.
        Assert.Equal(2, check.Decoded);

        // Cut, but with the length and write time it had when it was decoded: no change, so not decoded again.
        string ground = folder["resources/sample/ground.png"];
        DateTime written = File.GetLastWriteTimeUtc(ground);
        byte[] cut = (byte[])Ground.Clone();
        // Zeroes the last two thirds instead of cutting them off, so the length stays the same
        // while the image can no longer be decoded.
        Array.Clear(cut, Ground.Length / 3, Ground.Length - Ground.Length / 3);
        File.WriteAllBytes(ground, cut);
        // Writing the bytes moved the write time, so it is set back; length and time together are
        // what tells the check that a file changed.
        File.SetLastWriteTimeUtc(ground, written);
        // Passing with a broken image on disk is the proof that the file was not opened for
        // decoding again.
        Assert.Null(check.Refusal(FolderSnapshot.Of(folder.Path)));
        Assert.Equal(2, check.Decoded);

        // Saved again: decoded, and refused.
        File.SetLastWriteTimeUtc(ground, written.AddSeconds(1));
        Assert.EndsWith("/resources/sample/ground.png\": cannot read the asset: not an image this engine can read", check.Refusal(FolderSnapshot.Of(folder.Path)));
        // A file that fails to decode is not counted, so the total stays at 2 although the image
        // was tried.
        Assert.Equal(2, check.Decoded);

        // Mended: decoded once more, and the sound that did not change is still not decoded again.
        File.WriteAllBytes(ground, Ground);
        Assert.Null(check.Refusal(FolderSnapshot.Of(folder.Path)));
        // The two of the first check and the mended image; a second decoding of the sound would
        // have made it 4.
        Assert.Equal(3, check.Decoded);

        // A new image is decoded; a check of another folder decodes all of its own.
        folder.Write("resources/ui/white.png", Ground);
        Assert.Null(check.Refusal(FolderSnapshot.Of(folder.Path)));
        Assert.Equal(4, check.Decoded);
        var other = new ContentCheck(folder.Path);
        Assert.Null(other.Refusal(FolderSnapshot.Of(folder.Path)));
        // The memory belongs to the ContentCheck object: the new one starts from nothing and
        // decodes ground.png, hit.wav and white.png, whatever the first has done.
        Assert.Equal(3, other.Decoded);
    }

    [Fact]
    public void An_image_a_link_leads_to_is_decoded_again_once_that_file_changes()
    {
        // Lies in the content folder but outside resources, so it is not decoded under this name,
        // only through the link.
        folder.Write("art/ground.png", Ground);
        File.CreateSymbolicLink(folder["resources/sample/linked.png"], folder["art/ground.png"]);
        var check = new ContentCheck(folder.Path);
        Assert.Null(check.Refusal(FolderSnapshot.Of(folder.Path)));
        // ground.png, hit.wav and linked.png; art/ground.png would have made it 4.
        Assert.Equal(3, check.Decoded);

        // The link itself is as it was; what it leads to is cut.
        folder.Write("art/ground.png", Ground[..(Ground.Length / 3)]);

        // The refusal names the link, the file the content knows, and not the target whose bytes
        // are cut.
        Assert.Equal("Cannot load \"" + folder["resources/sample/linked.png"] + "\": cannot read the asset: not an image this engine can read", check.Refusal(FolderSnapshot.Of(folder.Path)));
    }

    [Fact]
    public void Prefabs_are_read_at_every_check_whether_or_not_they_changed()
    {
        var check = new ContentCheck(folder.Path);
        Assert.Null(check.Refusal(FolderSnapshot.Of(folder.Path)));

        // What the prefab names is gone: the prefab itself has not changed, and is refused all the same.
        Write("resources/game/Coin.json", Scene("""{ "name": "Coin", "components": [ { "type": "NimboEngine.AudioSource", "fields": { "clip": { "asset": "sample/hit" } } } ] }"""));
        // Accepted while the sound is there, so the later refusal cannot come from the prefab's
        // new text.
        Assert.Null(check.Refusal(FolderSnapshot.Of(folder.Path)));
        // With another extension the file no longer answers to "sample/hit" as a sound.
        File.Move(folder["resources/sample/hit.wav"], folder["resources/sample/hit.away"]);
        // The scene names the same sound and would be refused for it too; with its clip set to
        // null, the prefab is the one thing left to refuse.
        Edit("scenes/Play.json", "\"clip\": { \"asset\": \"sample/hit\" }", "\"clip\": null");

        Assert.Equal("Cannot load \"" + folder["resources/game/Coin.json"] + "\", object \"Coin\", type \"NimboEngine.AudioSource\": \"clip\": missing asset \"sample/hit\" (no AudioClip at that path)",
            check.Refusal(FolderSnapshot.Of(folder.Path)));
    }

    [Fact]
    public void Hidden_files_are_not_read_as_the_packer_leaves_them_out()
    {
        folder.Write("resources/sample/.ground.png.swp", Ground[..10]);
        // The JSON is never closed, so reading it would end in a refusal; the leading dot of the
        // directory alone keeps it out.
        Write("resources/.cache/Broken.json", "{ \"objects\": [");

        Assert.Null(new ContentCheck(folder.Path).Refusal(FolderSnapshot.Of(folder.Path)));
    }
}
