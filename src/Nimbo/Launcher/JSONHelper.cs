using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>
/// Typed field access with defaults over JSON nodes. A field is found only on an object node, by exact key; when a
/// document repeats a key, the first occurrence counts. Integers that must survive exactly travel as decimal
/// strings (<see cref="AddFieldStrInt"/>, <see cref="GetFieldStrInt"/>).
/// </summary>
public static class JSONHelper
{
    private static readonly JsonLoadSettings LoadSettings = new()
    {
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Ignore,
        CommentHandling = CommentHandling.Ignore,
        LineInfoHandling = LineInfoHandling.Ignore,
    };

    /// <summary>
    /// Parses text leniently, the way every document of this program is read: a repeated key keeps its first value,
    /// and texts that look like dates stay strings.
    /// </summary>
    public static JToken Parse(string text)
    {
        using JsonTextReader reader = new(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
        };
        return JToken.ReadFrom(reader, LoadSettings);
    }

    /// <summary>The parsed file, or null when it does not exist or cannot be read or parsed (the cause is logged).</summary>
    public static JToken? LoadFromFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return Parse(IOEx.ReadAllText(path));
        }
        catch (Exception e)
        {
            NimboEngine.Debug.LogException(e);
            return null;
        }
    }

    public static bool TryGetField(JToken node, string key, out string? value)
    {
        if (Field(node, key) is { Type: JTokenType.String } field)
        {
            value = (string?)field;
            return true;
        }

        value = null;
        return false;
    }

    /// <summary>A number field truncated toward zero (saturating at the ends of the range).</summary>
    public static bool TryGetField(JToken node, string key, out int value)
    {
        if (Field(node, key) is JValue field && IsNumber(field))
        {
            value = TruncateToInt(field);
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>The field's node of any kind.</summary>
    public static bool TryGetField(JToken node, string key, out JToken? value)
    {
        value = Field(node, key);
        return value is not null;
    }

    /// <summary>A string field whose text is a signed 32-bit decimal integer (optional sign, white space around).</summary>
    public static bool TryGetFieldStrInt(JToken node, string key, out int value)
    {
        value = 0;
        return TryGetField(node, key, out string? text)
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryGetFieldStrUint(JToken node, string key, out uint value)
    {
        value = 0;
        return TryGetField(node, key, out string? text)
            && uint.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public static int GetFieldStrInt(JToken node, string key, int defvalue) =>
        TryGetFieldStrInt(node, key, out int value) ? value : defvalue;

    public static uint GetFieldStrUint(JToken node, string key, uint defvalue) =>
        TryGetFieldStrUint(node, key, out uint value) ? value : defvalue;

    public static bool GetFieldBoolSafe(JToken node, string key, bool defvalue) =>
        Field(node, key) is { Type: JTokenType.Boolean } field ? (bool)field : defvalue;

    public static string GetFieldStringSafe(JToken node, string key, string defvalue) =>
        TryGetField(node, key, out string? value) && value is not null ? value : defvalue;

    public static int GetFieldIntSafe(JToken node, string key, int defvalue) =>
        TryGetField(node, key, out int value) ? value : defvalue;

    public static float GetFieldFloatSafe(JToken node, string key, float defvalue) =>
        Field(node, key) is JValue field && IsNumber(field) ? (float)(double)field : defvalue;

    public static double GetFieldDoubleSafe(JToken node, string key, double defvalue) =>
        Field(node, key) is JValue field && IsNumber(field) ? (double)field : defvalue;

    /// <summary>Adds a string field holding the value's decimal text.</summary>
    public static void AddFieldStrInt(JObject node, string key, int value) =>
        node.Add(key, value.ToString(CultureInfo.InvariantCulture));

    public static void AddFieldStrUint(JObject node, string key, uint value) =>
        node.Add(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Appends one new <typeparamref name="T"/> per child of the node (array items, or an object's field values),
    /// in order, each filled from its child. A null node adds nothing; a null list is made.
    /// </summary>
    public static void ListFromJson<T>(JToken? node, ref List<T> list)
        where T : JsonInterFace, new()
    {
        if (node is null)
        {
            return;
        }

        list ??= new List<T>();
        foreach (JToken child in node is JObject obj ? obj.PropertyValues() : node.Children())
        {
            T item = new();
            item.FromJson(child);
            list.Add(item);
        }
    }

    private static JToken? Field(JToken node, string key)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node is JObject obj ? obj[key] : null;
    }

    private static bool IsNumber(JValue value) => value.Type is JTokenType.Integer or JTokenType.Float;

    private static int TruncateToInt(JValue field)
    {
        if (field.Type == JTokenType.Integer && field.Value is long whole)
        {
            return (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
        }

        double number = (double)field;
        if (double.IsNaN(number))
        {
            return 0;
        }

        return (int)Math.Clamp(Math.Truncate(number), int.MinValue, int.MaxValue);
    }
}
