/*
 * Holds SceneManager.CheckSceneFile and Resources.CheckWholeFile against what loading does with
 * the same content. Helpers wrap a fragment of JSON into a scene file, check it by path, then in
 * most cases load it by its scene name and compare the two refusals. Where check and load differ
 * on purpose, as with a number that names no enumeration value or an image cut off after its
 * header, the tests run the two apart and state both outcomes. The later tests go through prefabs,
 * images and sounds, and the path that a message names.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using NimboEngine.SceneManagement;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.SceneManagement;

/// <summary>
/// The check of a scene file: the load's reading without its objects. Whatever a load refuses, the check refuses
/// with the same words, having made nothing; whatever loads, passes.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class SceneCheckTests : ContentTest
{
    /// <summary>
    /// The full type name as a scene file writes it; it has to follow the class if that is renamed
    /// or moved.
    /// </summary>
    private const string Everything = "NimboEngine.Tests.Support.Everything";

    /// <summary>An object with an Everything component setting <paramref name="fields"/>, and a plain object of id "plain".</summary>
    private static string WithFields(string fields) =>
        "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': '" + Everything + "', 'fields': { " + fields + " } } ] }, { 'id': 'plain', 'name': 'Plain' } ] }";

    /// <summary>
    /// Takes the members of the transform without the braces around them, and gives the object no
    /// components, so a failure can only come from the transform.
    /// </summary>
    private static string WithTransform(string transform) => "{ 'objects': [ { 'name': 'A', 'transform': { " + transform + " } } ] }";

    /// <summary>
    /// For the tests of assets: the fields given are 'picture' for an image and 'sound' for a clip.
    /// </summary>
    private static string WithMedia(string fields) =>
        "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'NimboEngine.Tests.Support.Media', 'fields': { " + fields + " } } ] } ] }";

    /// <summary>Checks the file, then loads it: both must refuse it, in the same words, and the check must have made nothing.</summary>
    private string CheckedAndLoaded(string json) => CheckedAndLoadedError(json).Message;

    /// <summary>
    /// The order matters. The check runs first, while nothing has been loaded, so whatever the
    /// searches below find would be the check's doing. The load then reads the same file, found by
    /// the name "Broken" instead of by path.
    /// </summary>
    private SceneLoadException CheckedAndLoadedError(string json)
    {
        string path = Content.Scene("Broken", json);
        SceneLoadException check = Assert.Throws<SceneLoadException>(() => SceneManager.CheckSceneFile(path, Content.ResourcesRoot));
        // Passing true includes inactive objects, so one that was made but left switched off would
        // be noticed too.
        Assert.Empty(Object.FindObjectsOfType<GameObject>(true));
        Assert.Empty(Resources.FindObjectsOfTypeAll<GameObject>());
        // Read before the load, which may run component code that writes to the journal.
        Assert.Equal("", Journal.Take());

        SceneLoadException load = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Broken"));
        Assert.Equal(load.Message, check.Message);
        // Compared apart from the message, since callers can read the object and the type from the
        // exception without parsing its text.
        Assert.Equal((load.ObjectPath, load.TypeName), (check.ObjectPath, check.TypeName));
        return check;
    }

    /// <summary>
    /// For files on which the check and the load need not agree. The file stays behind as "Broken",
    /// so a test can load it afterwards.
    /// </summary>
    private SceneLoadException CheckOnly(string json)
    {
        string path = Content.Scene("Broken", json);
        SceneLoadException error = Assert.Throws<SceneLoadException>(() => SceneManager.CheckSceneFile(path, Content.ResourcesRoot));
        Assert.Empty(Object.FindObjectsOfType<GameObject>(true));
        Assert.Empty(Resources.FindObjectsOfTypeAll<GameObject>());
        return error;
    }

    /// <summary>
    /// A row breaks one value and expects a part of the message that starts with the path to it: an
    /// index for a list or vector ("vi[1]"), a dot for a nested member ("bounds.size"). An object
    /// made by 'new' starts its own path, so a wrong level inside 'anyAsset' is called "level".
    /// Limits belong to the member's type: 300 is over a byte's 255, and -1e39 is beyond a float's
    /// range of about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> WrongValues => new()
    {
        // the file, what the message says
        { WithFields("'count': 'big'"), "\"count\": expected a whole number, found \"big\"" },
        { WithFields("'small': 300"), "\"small\": expected a whole number that fits a Byte" },
        { WithFields("'flag': 1"), "\"flag\": expected true or false" },
        { WithFields("'ratio': 'half'"), "\"ratio\": expected a number" },
        { WithFields("'Speed': true"), "\"Speed\": expected a number" },
        { WithFields("'label': 3"), "\"label\": expected a string" },
        { WithFields("'mood': 'Sleepy'"), "\"mood\": expected one of" },
        { WithFields("'v2': [1]"), "\"v2\": expected [x, y]" },
        { WithFields("'vi': [1, 2.5]"), "\"vi[1]\": expected a whole number" },
        { WithFields("'q': [0, 0, 0, 0]"), "\"q\": expected a rotation" },
        { WithFields("'color': '#GG0000'"), "\"color\": expected \"#RRGGBB\"" },
        { WithFields("'color32': [0, 0, 0, 256]"), "\"color32\": expected [r, g, b, a] from 0 to 255" },
        { WithFields("'rect': 'wide'"), "\"rect\": expected [x, y, width, height]" },
        { WithFields("'bounds': { 'center': [0, 0, 0], 'size': 'big' }"), "\"bounds.size\": expected [x, y, z]" },
        { WithFields("'numbers': [1, 'two']"), "\"numbers[1]\": expected a whole number" },
        { WithFields("'names': ['a', 1]"), "\"names[1]\": expected a string" },
        { WithFields("'stats': { 'hp': 'full' }"), "\"stats.hp\": expected a whole number" },
        { WithFields("'tint': { 'weight': 'heavy' }"), "\"tint.weight\": expected a whole number" },
        { WithFields("'target': 'here'"), "\"target\": expected {\"ref\": id}" },
        { WithFields("'peer': { 'ref': 'plain' }"), "\"peer\": the id \"plain\" names no Everything" },
        { WithFields("'text': { 'asset': 7 }"), "\"text\": expected an asset path" },
        { WithFields("'anyAsset': { 'new': 'NimboEngine.Tests.Support.Settings', 'fields': { 'level': 'high' } }"), "\"level\": expected a whole number" },
        { WithFields("'anyAsset': { 'new': 'NimboEngine.Tests.Support.Nothing' }"), "\"anyAsset\": unknown type to make" },
        { WithFields("'ratio': 1e300"), "\"ratio\": expected a number that fits a Single, found 1E+300" },
        { WithFields("'v2': [1, -1e39]"), "\"v2[1]\": expected a number that fits a Single" },
        { WithTransform("'position': 'here'"), "\"position\": expected [x, y, z]" },
        { WithTransform("'rotation': [1, 2]"), "\"rotation\": expected [x, y, z] or [x, y, z, w]" },
        { WithTransform("'scale': [1, 1, 'x']"), "\"scale[2]\": expected a number" },
        { WithTransform("'type': 'NimboEngine.RectTransform', 'fields': { 'pivot': 'Middle' }"), "\"pivot\": expected [x, y]" },
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void A_value_of_the_wrong_type_is_refused_as_the_load_refuses_it(string json, string problem)
    {
        Assert.Contains(problem, CheckedAndLoaded(json));
    }

    /// <summary>
    /// Unlike the rows of WrongValues, these must load. The messages for enumerations list the
    /// names that are allowed, so a change to the names in Mood or in the type of 'powers' has to
    /// be repeated here.
    /// </summary>
    public static TheoryData<string, string> LoadedButNotMeant => new()
    {
        // the file, what the check says
        { WithFields("'ratio': 'NaN'"), "\"ratio\": expected a finite number, found \"NaN\"" },
        { WithFields("'precise': '-Infinity'"), "\"precise\": expected a finite number, found \"-Infinity\"" },
        { WithFields("'v3': [0, 'Infinity', 0]"), "\"v3[1]\": expected a finite number, found \"Infinity\"" },
        { WithFields("'mood': 7"), "\"mood\": expected one of Calm, Angry, found 7" },
        { WithFields("'powers': 4"), "\"powers\": expected one of None, Fly, Swim, found 4" },
    };

    // What a load takes, as the engine writes such values of a component, but no file written by hand means: a number
    // that is none, and an enumeration's number that names no value. The check, which stands before a watched run's
    // swap, refuses them; the load keeps taking them.
    [Theory]
    [MemberData(nameof(LoadedButNotMeant))]
    public void A_value_that_loads_but_is_no_value_of_its_member_is_refused_by_the_check(string json, string problem)
    {
        Assert.Contains(problem, CheckOnly(json).Message);

        // Loads the file that CheckOnly has just written and refused, and expects neither an
        // exception nor a logged error.
        SceneManager.LoadScene("Broken");
        Assert.NotNull(GameObject.Find("A")!.GetComponent<Everything>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Numbers_and_names_of_their_members_pass_the_check()
    {
        // Values just inside the limits: 1e38 and -3.4e38 still fit a float, and 1e300 fits
        // 'precise' though it is refused for 'ratio'. Numbers are accepted for enumerations when
        // they stand for named values, so 'powers' may be 3 but not 4.
        SceneManager.CheckSceneFile(Content.Scene("Fine", WithFields("'ratio': 1e38, 'precise': 1e300, 'mood': 1, 'powers': 3, 'v2': [-3.4e38, 0]")), Content.ResourcesRoot);
        SceneManager.CheckSceneFile(Content.Scene("Named", WithFields("'mood': 'Angry', 'powers': 'Fly, Swim'")), Content.ResourcesRoot);
    }

    [Theory]
    [MemberData(nameof(SceneLoadingTests.BrokenFiles), MemberType = typeof(SceneLoadingTests))]
    public void Every_file_a_load_refuses_the_check_refuses_in_the_same_words(string json, string problem, string? objectPath, string? typeName)
    {
        // The rows come from the tests of loading, so a broken file added there is put to the
        // check as well. A null path or type in a row means that the exception must carry none.
        SceneLoadException error = CheckedAndLoadedError(json);

        Assert.Contains(problem, error.Message);
        Assert.Equal((objectPath, typeName), (error.ObjectPath, error.TypeName));
    }

    [Fact]
    public void A_file_that_loads_passes_the_check_which_gives_its_components_values_and_makes_nothing()
    {
        // The assets have to exist before the check, which follows the references in the scene and
        // refuses one that leads nowhere.
        Content.Resource("texts/greeting.txt", "hello");
        Content.Prefab("prefabs/Coin.json", "{ 'objects': [ { 'name': 'Coin', 'components': [ { 'type': '" + Everything + "', 'fields': { 'count': 1 } } ] } ] }");
        Resources.RegisterBuiltin("Greeting", () => new TextAsset("built in"));
        // A good file that uses many forms at once: ids as number and as string, references to
        // objects further down, two components that refer to one another, a vector without its y,
        // a built-in asset and an object made in place.
        string path = Content.Scene("Good", @"{ 'objects': [
            { 'id': 1, 'name': 'A', 'transform': { 'position': [1, 2, 3], 'rotation': [0, 90, 0] }, 'components': [
                { 'type': '" + Everything + @"', 'id': 'ea', 'fields': {
                    'count': -7, 'label': null, 'mood': 'Angry', 'v3': { 'x': 1, 'z': 3 }, 'q': [0, 0, 90], 'color': '#FF8000',
                    'numbers': [1, 2, 3], 'stats': { 'hp': 10 }, 'Speed': 4,
                    'target': { 'ref': 'b' }, 'peer': { 'ref': 'b' }, 'targetTransform': { 'ref': 'b' }, 'anyComponent': { 'ref': 'eb' },
                    'text': { 'asset': 'texts/greeting' }, 'prefab': { 'asset': 'prefabs/Coin' },
                    'anyAsset': { 'new': 'NimboEngine.Tests.Support.Settings', 'fields': { 'level': 3 } } } } ] },
            { 'id': 'b', 'name': 'B', 'children': [ { 'name': 'C', 'components': [ { 'type': 'NimboEngine.Tests.Support.StateProbe', 'enabled': false } ] } ],
              'components': [ { 'type': '" + Everything + @"', 'id': 'eb', 'fields': { 'text': { 'asset': 'builtin:Greeting' }, 'peer': { 'ref': 'ea' } } } ] }
          ] }");

        var components = SceneManager.CheckSceneFile(path, Content.ResourcesRoot);

        Assert.Empty(Object.FindObjectsOfType<GameObject>(true));
        Assert.Empty(Resources.FindObjectsOfTypeAll<GameObject>());
        Assert.Equal("", Journal.Take());
        // An object's own components come before those of its children, although B's 'children'
        // stand before its 'components' in the file. The path of a nested object joins the names
        // with a slash, as in "B/C".
        Assert.Equal(new[] { ("A", typeof(Everything)), ("B", typeof(Everything)), ("B/C", typeof(StateProbe)) },
            components.Select(c => (c.ObjectPath, c.Type)));
        var a = components[0].Fields;
        // Each value as the load converts it; what holds engine objects or fields of its own reads as null.
        Assert.Equal((-7, null, (object)Mood.Angry, new Vector3(1, 0, 3), 4f), (a["count"], a["label"], a["mood"], a["v3"], a["Speed"]));
        // Three numbers are read as Euler angles in degrees.
        Assert.Equal(Quaternion.Euler(0, 0, 90), a["q"]);
        Assert.All(new[] { "numbers", "stats", "target", "peer", "text", "prefab", "anyAsset" }, name => Assert.Null(a[name]));
        // A component without 'fields' still appears in the list, with an empty set of values.
        Assert.Empty(components[2].Fields);

        // The other half of the promise: the file that passed also loads, with its values in place
        // and nothing logged.
        SceneManager.LoadScene("Good");
        Assert.Equal(-7, GameObject.Find("A")!.GetComponent<Everything>()!.count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_prefab_is_checked_as_a_file_of_its_own_and_a_fault_in_it_said_as_the_load_says_it()
    {
        // Three prefabs that are wrong in themselves (a bad value, two roots, a reference to
        // itself) and one, Bare, that is sound but lacks the component asked for below.
        Content.Prefab("prefabs/Bad.json", "{ 'objects': [ { 'name': 'Bad', 'components': [ { 'type': '" + Everything + "', 'fields': { 'count': 'many' } } ] } ] }");
        Content.Prefab("prefabs/Two.json", "{ 'objects': [ { 'name': 'One' }, { 'name': 'Two' } ] }");
        Content.Prefab("prefabs/Loop.json", "{ 'objects': [ { 'name': 'Loop', 'components': [ { 'type': '" + Everything + "', 'fields': { 'prefab': { 'asset': 'prefabs/Loop' } } } ] } ] }");
        Content.Prefab("prefabs/Bare.json", "{ 'objects': [ { 'name': 'Bare' } ] }");

        Assert.Contains("\"prefab\": missing asset \"prefabs/Gone\"", CheckedAndLoaded(WithFields("'prefab': { 'asset': 'prefabs/Gone' }")));
        string bad = CheckedAndLoaded(WithFields("'prefab': { 'asset': 'prefabs/Bad' }"));
        // The prefab's own message is carried whole inside the scene's, so the reader sees both
        // the field that refers to it and the place of the fault within the prefab.
        Assert.Contains("the asset \"prefabs/Bad\" does not load: Cannot load \"" + Path.Combine(Content.ResourcesRoot, "prefabs", "Bad.json") + "\"", bad);
        Assert.Contains("\"count\": expected a whole number", bad);
        Assert.Contains("a prefab has exactly one root object, this file has 2", CheckedAndLoaded(WithFields("'prefab': { 'asset': 'prefabs/Two' }")));
        // The loop has to be noticed and refused, as following it would never come to an end.
        Assert.Contains("refers back to itself", CheckedAndLoaded(WithFields("'prefab': { 'asset': 'prefabs/Loop' }")));
        // A prefab whose root has no component of the member's type gives none.
        Assert.Contains("missing asset \"prefabs/Bare\" (no Everything at that path)", CheckedAndLoaded(WithFields("'peer': { 'asset': 'prefabs/Bare' }")));
    }

    [Fact]
    public void An_image_is_checked_by_its_header_as_the_image_reader_reads_it()
    {
        var texture = new Texture2D(2, 2);
        // A real file from the engine's own encoder is the base for the damaged ones below.
        byte[] png = texture.EncodeToPNG();
        Object.DestroyImmediate(texture);
        Content.Resource("game/star.png", png);
        Content.Resource("game/broken.png", "this is no image");
        Content.Resource("game/empty.png", Array.Empty<byte>());
        // An image of a size no texture takes.
        byte[] huge = (byte[])png.Clone();
        // Byte 16 is the highest byte of a PNG's width, after 8 bytes of signature, 4 of length
        // and 4 of chunk name. The width goes from 2 to 0x7F000002, which is over two thousand
        // million pixels.
        huge[16] = 0x7F;
        Content.Resource("game/huge.png", huge);

        // The header only: an image cut off after it passes the check (no pixel is decoded), and the load finds the rest missing.
        Content.Resource("game/cut.png", png[..(png.Length - 20)]);

        SceneManager.CheckSceneFile(Content.Scene("Fine", WithMedia("'picture': { 'asset': 'game/star' }")), Content.ResourcesRoot);
        SceneManager.CheckSceneFile(Content.Scene("Cut", WithMedia("'picture': { 'asset': 'game/cut' }")), Content.ResourcesRoot);
        // The pair of helpers cannot be used for this file, as they demand that check and load
        // agree.
        Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Cut"));
        // Three different faults, no image at all, no bytes and an impossible size, end in one and
        // the same wording.
        foreach (string name in new[] { "broken", "empty", "huge" })
        {
            string message = CheckedAndLoaded(WithMedia("'picture': { 'asset': 'game/" + name + "' }"));
            Assert.Contains("\"picture\": the asset \"game/" + name + "\" does not load: Cannot load \"" + Path.Combine(Content.ResourcesRoot, "game", name + ".png")
                            + "\": cannot read the asset: not an image this engine can read", message);
        }
    }

    // A pipe shows no length, as an empty file does: the check reads it as no bytes instead of waiting for a writer.
    [Fact]
    public async System.Threading.Tasks.Task A_pipe_named_as_an_image_or_a_sound_is_refused_without_waiting_for_a_writer()
    {
        Directory.CreateDirectory(Path.Combine(Content.ResourcesRoot, "game"));
        foreach (string pipe in new[] { "game/pipe.png", "game/pipe.wav" })
        {
            // Needs a system that has the mkfifo command.
            using var made = System.Diagnostics.Process.Start("mkfifo", Path.Combine(Content.ResourcesRoot, pipe));
            await made.WaitForExitAsync();
            // Makes sure the pipe is there; without it the check would complain of a missing
            // asset, and the test would say nothing about waiting.
            Assert.Equal(0, made.ExitCode);
        }
        string picture = Content.Scene("Picture", WithMedia("'picture': { 'asset': 'game/pipe' }"));
        string sound = Content.Scene("Sound", WithMedia("'sound': { 'asset': 'game/pipe' }"));

        // On a worker, as the watcher checks: a check that waited on the pipe would never end.
        string?[] messages = await System.Threading.Tasks.Task.Run(() => new[] { picture, sound }.Select(file =>
        {
            try
            {
                SceneManager.CheckSceneFile(file, Content.ResourcesRoot);
                return null;
            }
            catch (SceneLoadException e)
            {
                return e.Message;
            }
        }).ToArray()).WaitAsync(TimeSpan.FromMinutes(1));

        Assert.EndsWith("cannot read the asset: not an image this engine can read", messages[0]);
        Assert.EndsWith(": cannot read the asset: not a WAV file (no RIFF/WAVE header)", messages[1]);
    }

    /// <summary>
    /// The cuts follow the layout of a plain WAV file: the format chunk's 16 bytes start at 20, so
    /// [..30] leaves 10 of them, and [..36] ends right behind them, before the data chunk begins.
    /// The rows with 0 channels, a rate of 10 or 12 bits have all their bytes but declare what the
    /// reader does not take.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenSounds => new()
    {
        // file, its bytes, what the check says
        { "noise.wav", Encoding.ASCII.GetBytes("no sound at all"), "not a WAV file (no RIFF/WAVE header)" },
        { "short.wav", Wave(16, channels: 1, rate: 44100, bits: 16)[..30], "the WAV format chunk is too short" },
        { "mute.wav", Wave(16, channels: 0, rate: 44100, bits: 16), "unsupported WAV channel count 0" },
        { "slow.wav", Wave(16, channels: 1, rate: 10, bits: 16), "unsupported WAV sample rate 10" },
        { "odd.wav", Wave(16, channels: 1, rate: 44100, bits: 12), "unsupported WAV encoding (format 1, 12 bits)" },
        { "nodata.wav", Wave(16, channels: 1, rate: 44100, bits: 16)[..36], "the WAV file has no data chunk" },
        { "noise.ogg", Encoding.ASCII.GetBytes("no sound at all"), "not an Ogg file (no OggS header)" },
        { "junk.ogg", Encoding.ASCII.GetBytes("OggS and no stream after it"), "Could not load the specified container!" },
    };

    [Theory]
    [MemberData(nameof(BrokenSounds))]
    public void A_sound_is_checked_by_its_header_as_the_sound_reader_reads_it(string file, byte[] bytes, string problem)
    {
        // A sound file in stereo at another rate must pass, so the refusals below are not simply a
        // refusal of all sounds.
        Content.Resource("sounds/good.wav", Wave(16, channels: 2, rate: 22050, bits: 16));
        Content.Resource("sounds/" + file, bytes);
        SceneManager.CheckSceneFile(Content.Scene("Fine", WithMedia("'sound': { 'asset': 'sounds/good' }")), Content.ResourcesRoot);

        // The reference keeps the file's extension here, while 'sounds/good' above leaves it out;
        // both forms find the file.
        SceneLoadException error = CheckOnly(WithMedia("'sound': { 'asset': 'sounds/" + file + "' }"));

        Assert.Contains("\"sound\": the asset \"sounds/" + file + "\" does not load: Cannot load \"" + Path.Combine(Content.ResourcesRoot, "sounds", file)
                        + "\": cannot read the asset: " + problem, error.Message);
        // What the header check found is what decoding the whole file finds.
        AudioClip clip = AudioClip.FromBytes("probe", bytes, file.EndsWith(".ogg", StringComparison.Ordinal) ? AudioType.OGGVORBIS : AudioType.WAV);
        Assert.Equal(problem, clip.loadError);
        Object.DestroyImmediate(clip);
        // Counts what was logged over the whole test, check and decoding together.
        Assert.Single(Errors);
    }

    [Fact]
    public void A_whole_file_check_decodes_every_pixel_and_sample_and_reads_a_prefab_as_a_scene()
    {
        var texture = new Texture2D(8, 8);
        byte[] png = texture.EncodeToPNG();
        Object.DestroyImmediate(texture);
        // 4000 mono samples of 2 bytes make 8000 bytes of data behind a header of 44; the numbers
        // in the messages below rest on this.
        byte[] wav = Wave(4000, channels: 1, rate: 44100, bits: 16);
        byte[] unknownLength = (byte[])wav.Clone();
        // Offset 40 holds the length of the data. The largest unsigned value is what a writer puts
        // there when it streams and cannot know the length.
        BitConverter.GetBytes(uint.MaxValue).CopyTo(unknownLength, 40);
        // Sums up the outcome as one string: "read" when the file was examined, "unread" when it
        // is of a kind this check leaves alone, or the message with the file's name taken off the
        // front.
        string Check(string file, byte[] bytes)
        {
            string path = Content.Resource("whole/" + file, bytes);
            try
            {
                return Resources.CheckWholeFile(Content.ResourcesRoot, path) ? "read" : "unread";
            }
            catch (SceneLoadException e)
            {
                // The file, then what a load says of it.
                Assert.StartsWith("Cannot load \"" + path + "\"", e.Message);
                return e.Message[("Cannot load \"" + path + "\"").Length..];
            }
        }

        Assert.Equal("read", Check("star.png", png));
        Assert.Equal(": cannot read the asset: not an image this engine can read", Check("cut.png", png[..(png.Length / 3)]));
        Assert.Equal("read", Check("tone.wav", wav));
        // A load plays what there is of a cut sound; the check says it is cut.
        Assert.Equal(": cannot read the asset: the WAV data is cut short: the file holds 2656 of its 8000 bytes", Check("cut.wav", wav[..2700]));
        AudioClip cut = AudioClip.FromBytes("cut", wav[..2700], AudioType.WAV);
        Assert.Equal(AudioDataLoadState.Loaded, cut.loadState);
        Object.DestroyImmediate(cut);
        // A length no writer knew is no cut.
        Assert.Equal("read", Check("stream.wav", unknownLength[..2700]));
        Assert.Equal(": cannot read the asset: not a WAV file (no RIFF/WAVE header)", Check("noise.wav", Encoding.ASCII.GetBytes("no sound")));
        Assert.Equal("unread", Check("note.txt", Encoding.ASCII.GetBytes("hello")));
        // A JSON file counts as a scene or prefab by its content: this one has no "objects" and is
        // left alone, while the next one has them and is read.
        Assert.Equal("unread", Check("levels.json", Encoding.ASCII.GetBytes("{ \"levels\": [1, 2] }")));
        Assert.Equal("read", Check("Coin.json", Encoding.ASCII.GetBytes("{ \"objects\": [ { \"name\": \"Coin\" } ] }")));
        string typo = "{ \"objects\": [ { \"name\": \"Typo\", \"components\": [ { \"type\": \"" + Everything + "\", \"fields\": { \"cuont\": 1 } } ] } ] }";
        // A prefab in JSON is checked down to the names of its fields, and the message leads with
        // the object and the type. The misspelt name is the fault being tested.
        Assert.Equal(", object \"Typo\", type \"" + Everything + "\": no field or settable property \"cuont\"", Check("Typo.json", Encoding.ASCII.GetBytes(typo)));
        Assert.Empty(Object.FindObjectsOfType<GameObject>(true));
        Assert.Empty(Errors);
    }

    // A watched run names the file its author edits in place of the install's copy; the exception keeps the file as it lies.
    [Fact]
    public void A_load_names_the_file_as_the_line_paths_name_it()
    {
        string path = Content.Scene("Broken", WithFields("'count': 'many'"));
        // Replaces the root of the test's content by "/edited" and keeps the rest of the path; for
        // files elsewhere it returns null.
        LinePaths.MapWith(file => file.StartsWith(Content.Root, StringComparison.Ordinal) ? "/edited" + file[Content.Root.Length..] : null);
        try
        {
            SceneLoadException named = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Broken"));
            Assert.StartsWith("Cannot load \"/edited" + path[Content.Root.Length..] + "\", object \"A\"", named.Message);
            // Only the wording is mapped. Code that opens the file goes by FilePath and needs the
            // place where it really lies.
            Assert.Equal(path, named.FilePath);
        }
        finally
        {
            // The mapping is held statically and would change the messages seen by later tests, so
            // it is cleared even when an assertion fails.
            LinePaths.MapWith(null);
        }
        // With the mapping gone, the same load names the real path again.
        Assert.StartsWith("Cannot load \"" + path + "\"", Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Broken")).Message);
    }

    /// <summary>A WAV file of silence whose format chunk says what the arguments say.</summary>
    private static byte[] Wave(int frames, int channels, int rate, int bits)
    {
        // Encodes mono silence at 44100 Hz and then overwrites the header in place: channels at
        // 22, sample rate at 24, bits per sample at 34. The data and the other header fields stay
        // as encoded, so asking for two channels does not add samples. A wrong width in these
        // writes would spill into the neighbouring fields, hence the casts to short for the two
        // fields of 2 bytes.
        byte[] good = AudioDecoders.EncodeWav(new float[frames], 1, 44100);
        BitConverter.GetBytes((short)channels).CopyTo(good, 22);
        BitConverter.GetBytes(rate).CopyTo(good, 24);
        BitConverter.GetBytes((short)bits).CopyTo(good, 34);
        return good;
    }
}
