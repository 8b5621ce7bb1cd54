/*
 * Checks how JSONHelper reads typed fields from Newtonsoft tokens, writes integers as strings,
 * fills lists and loads files. Most field tests read one shared document whose entries each hold a
 * different kind or edge value, and pass a default that differs from a real result, so a fallback
 * can be told from a successful read. The file tests work in a temporary folder that is removed on
 * disposal.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Nimbo.TestSupport;
using NimboEngine;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Nimbo.Tests.Launcher;

public sealed class JSONHelperTests : IDisposable
{
    /// <summary>
    /// 3000000000 lies above int.MaxValue, " -7 " has blanks around it, "dup" occurs twice, and
    /// "Case" differs from the tested "case" only in its capital.
    /// </summary>
    private const string Document = """
        {
          "num": 1.9, "neg": -1.9, "big": 3000000000, "str": "12", "pad": " -7 ", "bad": "12a",
          "flag": true, "text": "hello", "nil": null, "date": "2020-01-02T03:04:05Z",
          "dup": "first", "dup": "second", "Case": 1
        }
        """;

    private readonly TempFolder _dir = new();
    private readonly JToken _node = JSONHelper.Parse(Document);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Numbers lose their fraction, so -1.9 gives -1 and not -2, and 3000000000 is held at
    /// int.MaxValue. Strings and booleans are not converted: "12" gives the default.
    /// </summary>
    [Theory]
    [InlineData("num", 1)]
    [InlineData("neg", -1)]
    [InlineData("big", int.MaxValue)]
    [InlineData("str", 99)]
    [InlineData("flag", 99)]
    [InlineData("missing", 99)]
    public void IntFieldsTruncateTowardZeroElseDefault(string key, int expected)
    {
        Assert.Equal(expected, JSONHelper.GetFieldIntSafe(_node, key, 99));
        // 99 is no field's true value, so it doubles as the sign that TryGetField must return
        // false.
        Assert.Equal(expected != 99, JSONHelper.TryGetField(_node, key, out int _));
    }

    /// <summary>
    /// The opposite of the plain int accessors: "12" is read and the number 1.9 refused. Blanks
    /// around the digits are allowed, trailing letters are not, and a failed read leaves 0 in the
    /// out value.
    /// </summary>
    [Theory]
    [InlineData("str", 12, true)]
    [InlineData("pad", -7, true)]
    [InlineData("bad", 0, false)]
    [InlineData("num", 0, false)]
    [InlineData("missing", 0, false)]
    public void StrIntParsesDecimalStringFieldsOnly(string key, int expected, bool found)
    {
        Assert.Equal(found, JSONHelper.TryGetFieldStrInt(_node, key, out int value));
        Assert.Equal(expected, value);
        Assert.Equal(found ? expected : 5, JSONHelper.GetFieldStrInt(_node, key, 5));
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, the first whole number a float cannot hold, and 4294967295 is
    /// uint.MaxValue; a detour through float would change the former.
    /// </summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(16777217u)]
    [InlineData(4294967295u)]
    public void UnsignedIntegersTravelExactlyAsStrings(uint value)
    {
        var node = new JObject();
        JSONHelper.AddFieldStrUint(node, "v", value);
        JToken reread = JSONHelper.Parse(node.ToString());

        Assert.Equal(JTokenType.String, reread["v"]!.Type);
        // The default 1 is none of the tested values, so falling back to it would fail here.
        Assert.Equal(value, JSONHelper.GetFieldStrUint(reread, "v", 1));
        Assert.True(JSONHelper.TryGetFieldStrUint(reread, "v", out uint got));
        Assert.Equal(value, got);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void SignedIntegersTravelExactlyAsStrings(int value)
    {
        var node = new JObject();
        JSONHelper.AddFieldStrInt(node, "v", value);
        Assert.Equal(value, JSONHelper.GetFieldStrInt(JSONHelper.Parse(node.ToString()), "v", 1));
    }

    [Fact]
    public void NegativeTextIsNoUnsignedInteger()
    {
        // A minus sign makes the read fail instead of wrapping round to a large unsigned value.
        JToken node = JSONHelper.Parse("""{"v": "-5"}""");
        Assert.False(JSONHelper.TryGetFieldStrUint(node, "v", out uint value));
        Assert.Equal(0u, value);
        Assert.Equal(8u, JSONHelper.GetFieldStrUint(node, "v", 8));
    }

    [Fact]
    public void TypedAccessorsGiveDefaultsForOtherKinds()
    {
        Assert.True(JSONHelper.GetFieldBoolSafe(_node, "flag", false));
        // The default is true, so treating the text as a false boolean would be noticed.
        Assert.True(JSONHelper.GetFieldBoolSafe(_node, "text", true));
        Assert.Equal("hello", JSONHelper.GetFieldStringSafe(_node, "text", "d"));
        Assert.Equal("d", JSONHelper.GetFieldStringSafe(_node, "num", "d"));
        // An explicit JSON null counts as another kind and gives the default, just like a number.
        Assert.Equal("d", JSONHelper.GetFieldStringSafe(_node, "nil", "d"));
        Assert.Equal(1.9f, JSONHelper.GetFieldFloatSafe(_node, "num", 0f));
        Assert.Equal(-1.9, JSONHelper.GetFieldDoubleSafe(_node, "neg", 0));
        Assert.Equal(2.5, JSONHelper.GetFieldDoubleSafe(_node, "text", 2.5));
        Assert.False(JSONHelper.TryGetField(_node, "num", out string? noText));
        Assert.Null(noText);
    }

    [Fact]
    public void DateLikeTextStaysAString()
    {
        // Json.NET by default turns such text into a date token, which would no longer read back
        // as this exact string; Parse must keep that conversion off.
        Assert.Equal("2020-01-02T03:04:05Z", JSONHelper.GetFieldStringSafe(_node, "date", "d"));
    }

    [Fact]
    public void FirstOfRepeatedKeysWinsAndKeysAreExact()
    {
        // Json.NET's own default keeps the last of repeated keys, so this order depends on how
        // Parse loads the text.
        Assert.Equal("first", JSONHelper.GetFieldStringSafe(_node, "dup", "d"));
        Assert.Equal(99, JSONHelper.GetFieldIntSafe(_node, "case", 99));
        Assert.Equal(1, JSONHelper.GetFieldIntSafe(_node, "Case", 99));
    }

    [Fact]
    public void FieldLookupFindsNodesOfAnyKindOnObjectsOnly()
    {
        // A key holding null is found and yields a token of type Null; only an absent key makes
        // the lookup false.
        Assert.True(JSONHelper.TryGetField(_node, "nil", out JToken? nil));
        Assert.Equal(JTokenType.Null, nil!.Type);
        Assert.False(JSONHelper.TryGetField(_node, "missing", out JToken? _));

        JToken array = JSONHelper.Parse("""[{"text": "x"}]""");
        // An array has no fields, so the default is returned, whereas a null node is a caller's
        // error and throws.
        Assert.Equal("d", JSONHelper.GetFieldStringSafe(array, "text", "d"));
        Assert.Throws<ArgumentNullException>(() => JSONHelper.GetFieldIntSafe(null!, "num", 0));
    }

    /// <summary>
    /// Name stays null until FromJson runs, which tells an untouched item from one filled with the
    /// default "?".
    /// </summary>
    private sealed class Item : JsonInterFace
    {
        public string? Name { get; private set; }

        public void FromJson(JToken node) => Name = JSONHelper.GetFieldStringSafe(node, "name", "?");
    }

    [Theory]
    [InlineData("""[{"name": "a"}, {"name": "b"}, 3]""")]
    [InlineData("""{"x": {"name": "a"}, "y": {"name": "b"}, "z": 3}""")]
    public void ListFromJsonAppendsOneFilledItemPerChildInOrder(string json)
    {
        // The item already in the list must survive at the front. The child 3 is no object, so its
        // name lookup gives "?"; for an object, the property values are the children.
        var list = new List<Item> { new() };
        JSONHelper.ListFromJson(JSONHelper.Parse(json), ref list);
        Assert.Equal([null, "a", "b", "?"], list.ConvertAll(i => i.Name));

        // A null node adds nothing: the count stays at one earlier item plus three children.
        JSONHelper.ListFromJson(null, ref list);
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void LoadFromFileReadsUtf8AndGivesNullForMissingOrBrokenFiles()
    {
        string good = _dir["good.json"];
        // The first three bytes are the UTF-8 byte order mark, which must not reach the parser as
        // text; the non-ASCII key and value show the decoding is right.
        File.WriteAllBytes(good, [0xEF, 0xBB, 0xBF, .. "{\"ignore_sdk\": true, \"名\": \"值\"}"u8]);
        JToken? node = JSONHelper.LoadFromFile(good);
        Assert.NotNull(node);
        Assert.True(JSONHelper.GetFieldBoolSafe(node, "ignore_sdk", false));
        Assert.Equal("值", JSONHelper.GetFieldStringSafe(node, "名", ""));

        Assert.Null(JSONHelper.LoadFromFile(_dir["missing.json"]));
    }

    [Fact]
    public void BrokenFileIsLoggedAsAnException()
    {
        string broken = _dir["broken.json"];
        File.WriteAllText(broken, "{\"a\": ");
        var logged = new List<(string, LogType)>();
        void Listen(string condition, string trace, LogType type)
        {
            // The log event is process-wide, so messages from code running at the same time are
            // filtered out by the parser's namespace, and the lock covers calls from several
            // threads.
            if (condition.Contains("Newtonsoft", StringComparison.Ordinal))
            {
                lock (logged)
                {
                    logged.Add((condition, type));
                }
            }
        }

        bool console = NimboEngine.Debug.ConsoleOutput;
        NimboEngine.Debug.ConsoleOutput = false;
        Application.logMessageReceivedThreaded += Listen;
        try
        {
            Assert.Null(JSONHelper.LoadFromFile(broken));
        }
        finally
        {
            // The listener and the console switch are global; undoing them in finally keeps a
            // failed assertion from affecting later tests.
            Application.logMessageReceivedThreaded -= Listen;
            NimboEngine.Debug.ConsoleOutput = console;
        }

        var (_, type) = Assert.Single(logged);
        Assert.Equal(LogType.Exception, type);
    }
}
