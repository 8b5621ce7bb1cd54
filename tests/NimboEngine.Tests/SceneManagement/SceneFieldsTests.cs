/*
 * Checks what SceneFields.Of reports about a component's members and that SceneValueReader.Json
 * writes values which a scene load reads back. The first test compares the listed wording and
 * fresh values for Everything and OrderProbe. The second fills an Everything by hand, writes its
 * fields as JSON into a scene file, loads that scene and compares the copy with the source, so
 * writer and loader are held to the same format.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using NimboEngine.SceneManagement;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.SceneManagement;

/// <summary>The members files may set, as tools list them: the loader's own lookup, and defaults it takes back.</summary>
[Collection(ServicesCollection.Name)]
public sealed class SceneFieldsTests : ContentTest
{
    [Fact]
    public void A_component_lists_the_members_the_loader_finds_with_what_the_file_writes_and_the_fresh_value()
    {
        // ToDictionary throws on a repeated key, so a member listed twice would fail here before
        // any text is compared.
        var fields = SceneFields.Of(typeof(Everything)).ToDictionary(f => f.Name, f => (f.Value, f.Default));

        Assert.Equal(("a string or null", "\"unset\""), fields["label"]);
        Assert.Equal(("Mood: Calm, Angry, or its number", "\"Calm\""), fields["mood"]);
        Assert.Equal(("a whole number (Byte)", "0"), fields["small"]);
        // The default is what a fresh component holds: a quaternion nobody set is four zeros, not
        // the identity [0, 0, 0, 1].
        Assert.Equal(("[x, y, z] Euler angles in degrees, or [x, y, z, w]", "[0, 0, 0, 0]"), fields["q"]);
        Assert.Equal(("an array, each a string or null", "null"), fields["names"]);
        Assert.Equal(("an object of Stats fields: hp, speed", "null"), fields["stats"]);
        Assert.Equal(("an object of Tint fields: color, weight", "{\"color\": [0, 0, 0, 0], \"weight\": 0}"), fields["tint"]);
        Assert.Equal("{\"ref\": id} or {\"asset\": path} giving a Transform, or null", fields["targetTransform"].Value);
        Assert.StartsWith("{\"asset\": path}, {\"ref\": id} or {\"new\": type} giving a TextAsset", fields["text"].Value);
        // A serialized private field and a settable property are listed; a read-only property and what files
        // cannot name are not.
        Assert.Contains("secret", fields.Keys);
        Assert.Contains("Speed", fields.Keys);
        Assert.DoesNotContain("Secret", fields.Keys);
        Assert.DoesNotContain("gameObject", fields.Keys);
        // A dictionary that only had keys added hands them back in insertion order, so this checks
        // the order of Of itself: ordinal, with "Speed" ahead of "color" because capitals sort
        // first.
        Assert.Equal(fields.Keys.OrderBy(k => k, StringComparer.Ordinal), fields.Keys);
        // A property a file stores straight in its field says so.
        var probe = SceneFields.Of(typeof(OrderProbe)).ToDictionary(f => f.Name, f => f.Value);
        Assert.Equal("a whole number; stored as anchor is, without what setting it does in code", probe["Anchor"]);
        Assert.Equal("a whole number", probe["Total"]);
        // A member's note on what becomes of the file's value follows what the file writes.
        Assert.Equal("a whole number; the divisor of Total", probe["step"]);
        // Listing made no object that stays.
        Assert.Empty(NimboEngine.SceneManagement.SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Values_written_as_a_file_writes_them_load_back_as_they_were()
    {
        var source = new GameObject("Source").AddComponent<Everything>();
        // NaN and the infinities have no JSON number form, so these two fields test that the
        // writer and the loader agree on another spelling.
        source.ratio = float.NaN;
        source.precise = double.NegativeInfinity;
        source.big = long.MinValue;
        // Neither Calm nor Angry stands for 7, so this value can travel only as a number.
        source.mood = (Mood)7;
        source.powers = Powers.Fly | Powers.Swim;
        source.v3 = new Vector3(0.1f, -2.5f, 1e-7f);
        source.q = Quaternion.Euler(10, 20, 30);
        source.color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        source.color32 = new Color32(1, 2, 250, 128);
        source.rect = new Rect(1, 2, 3, 4);
        source.bounds = new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        source.numbers = new[] { 3, -1 };
        source.names = new List<string> { "a \"quoted\" name", "ü" };
        source.tint = new Tint { color = Color.red, weight = 3 };
        source.label = null;

        string[] names = { "ratio", "precise", "big", "mood", "powers", "v3", "q", "color", "color32", "rect", "bounds", "numbers", "names", "tint", "label" };
        // GetFields returns public fields only, so the private "secret" and the property "Speed"
        // take no part in the round trip.
        var members = typeof(Everything).GetFields();
        string json = string.Join(", ", names.Select(n =>
        {
            var field = members.Single(m => m.Name == n);
            // A null from Json means the value cannot be written, and the exception then names the
            // field. The null label must therefore come out as the text null, not as a null
            // string.
            return "\"" + n + "\": " + (SceneValueReader.Json(field.GetValue(source), field.FieldType) ?? throw new InvalidOperationException(n));
        }));
        Content.Scene("Back", "{ \"objects\": [ { \"name\": \"Copy\", \"components\": [ { \"type\": \"NimboEngine.Tests.Support.Everything\", \"fields\": { "
                               + json + " } } ] } ] }");

        NimboEngine.SceneManagement.SceneManager.LoadScene("Back");

        var copy = GameObject.Find("Copy")!.GetComponent<Everything>()!;
        foreach (string n in names)
        {
            var field = members.Single(m => m.Name == n);
            // Equals takes NaN as equal to NaN, which == would not. An array or a list is equal
            // only to itself here, so the members named in the pattern are let through and
            // compared below.
            Assert.True(Equals(field.GetValue(source), field.GetValue(copy)) || n is "numbers" or "names" or "tint" or "q",
                n + ": " + field.GetValue(source) + " written, " + field.GetValue(copy) + " read");
        }

        Assert.Equal(source.numbers, copy.numbers);
        Assert.Equal(source.names, copy.names);
        Assert.Equal((source.tint.color, source.tint.weight), (copy.tint.color, copy.tint.weight));
        Assert.Equal(source.q, copy.q);
    }
}
