/*
 * Checks each JSON value's token type before converting it, so a wrong type is reported with the
 * source name and the caller's "where" text instead of being coerced. Required readers fail when a
 * key is absent; the optional ones treat an absent key and an explicit null alike, giving null or
 * the caller's fallback, yet still fail on a value of the wrong type. The array readers also
 * demand an exact length. The source name is the sole state, so calls may come in any order.
 */
using System;
using System.Collections.Generic;
using Newtonsoft.Json.Linq;

namespace Armature;

/// <summary>Typed reads of the skeleton and atlas files, each failure naming the file and the place in it.</summary>
internal sealed class JsonFields
{
    private readonly string source;

    public JsonFields(string source)
    {
        this.source = source;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "?? throw Fail(...)"
    /// inside an expression.
    /// </summary>
    public ArmatureDataException Fail(string where, string what) => new("\"" + source + "\", " + where + ": " + what);

    public JObject Object(JToken? token, string where) =>
        token as JObject ?? throw Fail(where, "expected an object");

    public JArray Array(JObject o, string key, string where) =>
        o[key] as JArray ?? throw Fail(where, "\"" + key + "\" must be an array");

    public JObject? OptionalObject(JObject o, string key, string where)
    {
        JToken? t = o[key];
        if (t == null || t.Type == JTokenType.Null)
            return null;
        return t as JObject ?? throw Fail(where, "\"" + key + "\" must be an object");
    }

    public JArray? OptionalArray(JObject o, string key, string where)
    {
        JToken? t = o[key];
        if (t == null || t.Type == JTokenType.Null)
            return null;
        return t as JArray ?? throw Fail(where, "\"" + key + "\" must be an array");
    }

    /// <summary>
    /// Makes a misspelt optional key an error; otherwise its reader would see it as absent and
    /// quietly use the fallback. Keys match by exact case.
    /// </summary>
    public void Only(JObject o, string where, params string[] keys)
    {
        foreach (KeyValuePair<string, JToken?> p in o)
        {
            // Array needs its namespace here because this class has a method of the same name.
            if (System.Array.IndexOf(keys, p.Key) < 0)
                throw Fail(where, "unknown key \"" + p.Key + "\"");
        }
    }

    public string String(JObject o, string key, string where) =>
        OptionalString(o, key, where) ?? throw Fail(where, "\"" + key + "\" is required");

    public string? OptionalString(JObject o, string key, string where)
    {
        JToken? t = o[key];
        if (t == null || t.Type == JTokenType.Null)
            return null;
        if (t.Type != JTokenType.String)
            throw Fail(where, "\"" + key + "\" must be a string");
        return (string)t!;
    }

    public bool? OptionalBool(JObject o, string key, string where)
    {
        JToken? t = o[key];
        if (t == null || t.Type == JTokenType.Null)
            return null;
        if (t.Type != JTokenType.Boolean)
            throw Fail(where, "\"" + key + "\" must be true or false");
        return (bool)t;
    }

    public float Float(JToken? t, string where, string key)
    {
        // Whole numbers count too, so both 2 and 2.0 pass, while the string "2" fails.
        if (t == null || (t.Type != JTokenType.Float && t.Type != JTokenType.Integer))
            throw Fail(where, "\"" + key + "\" must be a number");
        float f = (float)t;
        // A number valid in JSON can exceed a float's range: 1e39 converts to infinity and is
        // refused here, before it can spread through later arithmetic.
        if (!float.IsFinite(f))
            throw Fail(where, "\"" + key + "\" must be a finite number");
        return f;
    }

    public float OptionalFloat(JObject o, string key, string where, float fallback)
    {
        JToken? t = o[key];
        return t == null || t.Type == JTokenType.Null ? fallback : Float(t, where, key);
    }

    public int OptionalInt(JObject o, string key, string where, int fallback)
    {
        JToken? t = o[key];
        if (t == null || t.Type == JTokenType.Null)
            return fallback;
        // The token type decides, not the value: 2.0 is a Float token and is refused.
        if (t.Type != JTokenType.Integer)
            throw Fail(where, "\"" + key + "\" must be a whole number");
        // Reading into a long first lets 3000000000 reach the range test and fail with its place
        // named.
        long v = (long)t;
        if (v < int.MinValue || v > int.MaxValue)
            throw Fail(where, "\"" + key + "\" is out of range");
        return (int)v;
    }

    public float[] Floats(JObject o, string key, int count, string where)
    {
        // A missing key, a null and a non-array fail this pattern as well, so all share one
        // message with a wrong count.
        if (o[key] is not JArray a || a.Count != count)
            throw Fail(where, "\"" + key + "\" must be an array of " + count + " numbers");
        var result = new float[count];
        for (int i = 0; i < count; i++)
            result[i] = Float(a[i], where, key);
        return result;
    }

    public float[]? OptionalFloats(JObject o, string key, int count, string where) =>
        o[key] == null || o[key]!.Type == JTokenType.Null ? null : Floats(o, key, count, where);

    public int[] Ints(JObject o, string key, int count, string where)
    {
        if (o[key] is not JArray a || a.Count != count)
            throw Fail(where, "\"" + key + "\" must be an array of " + count + " whole numbers");
        var result = new int[count];
        for (int i = 0; i < count; i++)
        {
            if (a[i].Type != JTokenType.Integer)
                throw Fail(where, "\"" + key + "\" must be an array of " + count + " whole numbers");
            long v = (long)a[i];
            if (v < int.MinValue || v > int.MaxValue)
                throw Fail(where, "\"" + key + "\" is out of range");
            result[i] = (int)v;
        }
        return result;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public NimboEngine.Color Color(JToken? t, string where, string key)
    {
        if (t == null || t.Type != JTokenType.String)
            throw Fail(where, "\"" + key + "\" must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        string s = (string)t!;
        // An empty string fails the length tests first, so s[0] is read when a character exists.
        if (s.Length != 7 && s.Length != 9 || s[0] != '#')
            throw Fail(where, "\"" + key + "\" must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        // Alpha starts at one, so a colour without the AA pair is opaque.
        var parts = new float[4] { 1f, 1f, 1f, 1f };
        // Seven characters give three pairs and nine give four; pair i starts at 1 + 2i, so
        // "#FF8000" yields 1, 128/255 and 0.
        for (int i = 0; i < (s.Length - 1) / 2; i++)
        {
            if (!int.TryParse(s.AsSpan(1 + i * 2, 2), System.Globalization.NumberStyles.HexNumber, null, out int v))
                throw Fail(where, "\"" + key + "\" must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            parts[i] = v / 255f;
        }
        return new NimboEngine.Color(parts[0], parts[1], parts[2], parts[3]);
    }
}
