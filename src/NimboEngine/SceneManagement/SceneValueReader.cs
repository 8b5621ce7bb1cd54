using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace NimboEngine.SceneManagement;

/// <summary>
/// Turns the JSON value of a member into a value of the member's type, by the rules written down in the content
/// formats document. Engine-object values resolve against the objects already built for the same file.
/// </summary>
internal sealed class SceneValueReader
{
    private readonly SceneDocument document;

    public SceneValueReader(SceneDocument document)
    {
        this.document = document;
    }

    /// <summary>Objects made by <c>{"new": …}</c> values, so a failed load can destroy them too.</summary>
    public List<Object> Created { get; } = new();

    /// <summary>Sets every member named in <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public void SetMembers(object target, JObject fields, ObjectNode node, string typeName, string path)
    {
        Type type = target.GetType();
        foreach (JProperty property in fields.Properties())
        {
            string memberPath = path.Length == 0 ? property.Name : path + "." + property.Name;
            MemberInfo member = SceneMembers.Find(type, property.Name)
                ?? throw document.Error(node, typeName, "no field or settable property \"" + memberPath + "\"");
            object? value = Read(property.Value, SceneMembers.TypeOf(member), node, typeName, memberPath);
            try
            {
                SceneMembers.Set(member, target, value);
            }
            catch (TargetInvocationException e)
            {
                throw document.Error(node, typeName, "setting \"" + memberPath + "\" failed: " + e.InnerException?.Message, e.InnerException);
            }
            catch (ArgumentException e)
            {
                throw document.Error(node, typeName, "setting \"" + memberPath + "\" failed: " + e.Message, e);
            }
        }
    }

    public object? Read(JToken token, Type type, ObjectNode node, string typeName, string path)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (token.Type == JTokenType.Null)
        {
            if (type.IsValueType && nullable == null)
                throw Mismatch(node, typeName, path, "a value", token);
            return null;
        }
        if (nullable != null)
            type = nullable;

        if (typeof(Object).IsAssignableFrom(type))
            return ReadEngineObject(token, type, node, typeName, path);
        if (type == typeof(string))
            return token.Type == JTokenType.String ? token.Value<string>() : throw Mismatch(node, typeName, path, "a string", token);
        if (type == typeof(bool))
            return token.Type == JTokenType.Boolean ? token.Value<bool>() : throw Mismatch(node, typeName, path, "true or false", token);
        if (type.IsEnum)
            return ReadEnum(token, type, node, typeName, path);
        if (type == typeof(float))
            return (float)ReadReal(token, node, typeName, path);
        if (type == typeof(double))
            return ReadReal(token, node, typeName, path);
        if (IsInteger(type))
            return ReadInteger(token, type, node, typeName, path);
        if (type == typeof(Vector2))
        {
            float[] v = ReadFloats(token, 2, 2, new[] { "x", "y" }, node, typeName, path, "[x, y]");
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            float[] v = ReadFloats(token, 3, 3, new[] { "x", "y", "z" }, node, typeName, path, "[x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            float[] v = ReadFloats(token, 4, 4, new[] { "x", "y", "z", "w" }, node, typeName, path, "[x, y, z, w]");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Vector2Int))
        {
            int[] v = ReadInts(token, 2, node, typeName, path);
            return new Vector2Int(v[0], v[1]);
        }
        if (type == typeof(Vector3Int))
        {
            int[] v = ReadInts(token, 3, node, typeName, path);
            return new Vector3Int(v[0], v[1], v[2]);
        }
        if (type == typeof(Quaternion))
            return ReadRotation(token, node, typeName, path);
        if (type == typeof(Color))
            return ReadColor(token, node, typeName, path);
        if (type == typeof(Color32))
        {
            if (token.Type == JTokenType.String)
                return (Color32)ReadColor(token, node, typeName, path);
            int[] v = ReadInts(token, 4, node, typeName, path);
            foreach (int c in v)
                if (c is < 0 or > 255)
                    throw Mismatch(node, typeName, path, "[r, g, b, a] from 0 to 255", token);
            return new Color32((byte)v[0], (byte)v[1], (byte)v[2], (byte)v[3]);
        }
        if (type == typeof(Rect))
        {
            float[] v = ReadFloats(token, 4, 4, new[] { "x", "y", "width", "height" }, node, typeName, path, "[x, y, width, height]");
            return new Rect(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Bounds))
        {
            if (token is not JObject b || b.Count != 2 || b["center"] is not JToken c || b["size"] is not JToken s)
                throw Mismatch(node, typeName, path, "{\"center\": [x, y, z], \"size\": [x, y, z]}", token);
            return new Bounds((Vector3)Read(c, typeof(Vector3), node, typeName, path + ".center")!,
                (Vector3)Read(s, typeof(Vector3), node, typeName, path + ".size")!);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
            return ReadArray(token, type.GetElementType()!, node, typeName, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Array items = ReadArray(token, type.GetGenericArguments()[0], node, typeName, path);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in items)
                list.Add(item);
            return list;
        }
        if (token is JObject json && (type.IsValueType || (type.IsClass && !type.IsAbstract)) && !typeof(Delegate).IsAssignableFrom(type))
            return ReadPlain(json, type, node, typeName, path);
        throw document.Error(node, typeName, "\"" + path + "\" has the type " + type.FullName + ", which files cannot set");
    }

    private object? ReadEngineObject(JToken token, Type type, ObjectNode node, string typeName, string path)
    {
        if (token is not JObject json || json.Count is < 1 or > 2)
            throw Mismatch(node, typeName, path, "{\"ref\": id}, {\"asset\": path}, {\"new\": type} or null", token);
        if (json.Count == 1 && json["ref"] is JToken id)
            return ResolveReference(id, type, node, typeName, path);
        if (json.Count == 1 && json["asset"] is JToken asset)
        {
            if (asset.Type != JTokenType.String)
                throw Mismatch(node, typeName, path, "an asset path", asset);
            string assetPath = asset.Value<string>()!;
            Object? loaded;
            try
            {
                loaded = Resources.LoadAsset(assetPath, type);
            }
            catch (SceneLoadException e)
            {
                throw document.Error(node, typeName, "\"" + path + "\": the asset \"" + assetPath + "\" does not load: " + e.Message, e);
            }
            catch (ArgumentException e)
            {
                throw document.Error(node, typeName, "\"" + path + "\": " + e.Message, e);
            }
            return loaded ?? throw document.Error(node, typeName,
                "\"" + path + "\": missing asset \"" + assetPath + "\" (no " + type.Name + " at that path)");
        }
        if (json["new"] is JToken made && (json.Count == 1 || json["fields"] is JObject))
        {
            string? madeName = made.Type == JTokenType.String ? made.Value<string>() : null;
            Type? madeType = madeName == null ? null : SceneTypes.Find(madeName);
            if (madeType == null)
                throw document.Error(node, madeName, "\"" + path + "\": unknown type to make");
            if (!type.IsAssignableFrom(madeType) || typeof(GameObject).IsAssignableFrom(madeType) || typeof(Component).IsAssignableFrom(madeType) || madeType.IsAbstract)
                throw document.Error(node, madeName, "\"" + path + "\": cannot make this type for a member of type " + type.FullName);
            Object instance;
            try
            {
                instance = (Object)Activator.CreateInstance(madeType, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                throw document.Error(node, madeName, "\"" + path + "\": cannot make it: " + (e.InnerException ?? e).Message, e);
            }
            Created.Add(instance);
            if (json["fields"] is JObject fields)
                SetMembers(instance, fields, node, madeName!, "");
            return instance;
        }
        throw Mismatch(node, typeName, path, "{\"ref\": id}, {\"asset\": path}, {\"new\": type} or null", token);
    }

    private Object ResolveReference(JToken id, Type type, ObjectNode node, string typeName, string path)
    {
        string? key = SceneDocument.IdKey(id);
        if (key == null || !document.Ids.TryGetValue(key, out object? target))
            throw document.Error(node, typeName, "\"" + path + "\": no object or component with the id " + id.ToString(Formatting.None) + " in the file");
        GameObject? targetObject = target switch
        {
            ObjectNode o => o.Built,
            ComponentNode c => c.Built?.gameObject,
            TransformNode t => t.Owner.Built,
            _ => null,
        };
        Object? found = target switch
        {
            ComponentNode c => c.Built,
            TransformNode t => t.Owner.Built?.transform,
            _ => targetObject,
        };
        if (found != null && type.IsInstanceOfType(found))
            return found;
        if (targetObject != null)
        {
            if (type.IsInstanceOfType(targetObject))
                return targetObject;
            if (typeof(Component).IsAssignableFrom(type) && targetObject.GetComponent(type) is Component component)
                return component;
        }
        throw document.Error(node, typeName, "\"" + path + "\": the id " + id.ToString(Formatting.None) + " names no " + type.Name);
    }

    private object ReadPlain(JObject json, Type type, ObjectNode node, string typeName, string path)
    {
        object instance;
        try
        {
            instance = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw document.Error(node, typeName, "\"" + path + "\": cannot make a " + type.FullName + ": " + (e.InnerException ?? e).Message, e);
        }
        // Structs are set through their box, which is what is handed back.
        SetMembers(instance, json, node, typeName, path);
        return instance;
    }

    private Array ReadArray(JToken token, Type element, ObjectNode node, string typeName, string path)
    {
        if (token is not JArray items)
            throw Mismatch(node, typeName, path, "an array", token);
        Array result = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++)
            result.SetValue(Read(items[i], element, node, typeName, path + "[" + i + "]"), i);
        return result;
    }

    private object ReadEnum(JToken token, Type type, ObjectNode node, string typeName, string path)
    {
        if (token.Type == JTokenType.Integer)
            return Enum.ToObject(type, token.Value<long>());
        if (token.Type == JTokenType.String)
        {
            string text = token.Value<string>()!;
            // Plain numbers in quotes are not names.
            if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-'
                && Enum.TryParse(type, text, ignoreCase: false, out object? value))
                return value!;
        }
        throw Mismatch(node, typeName, path, "one of " + string.Join(", ", Enum.GetNames(type)), token);
    }

    private double ReadReal(JToken token, ObjectNode node, string typeName, string path)
    {
        switch (token.Type)
        {
            case JTokenType.Integer:
            case JTokenType.Float:
                return token.Value<double>();
            case JTokenType.String:
                string? text = token.Value<string>();
                if (text is "NaN" or "Infinity" or "-Infinity")
                    return double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
                break;
        }
        throw Mismatch(node, typeName, path, "a number", token);
    }

    private object ReadInteger(JToken token, Type type, ObjectNode node, string typeName, string path)
    {
        if (token.Type == JTokenType.Integer)
        {
            try
            {
                object raw = ((JValue)token).Value!;
                return Convert.ChangeType(raw, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw Mismatch(node, typeName, path, "a whole number that fits a " + type.Name, token);
            }
        }
        throw Mismatch(node, typeName, path, "a whole number", token);
    }

    private float[] ReadFloats(JToken token, int min, int max, string[] names, ObjectNode node, string typeName, string path, string shape)
    {
        var values = new float[max];
        if (token is JArray array && array.Count >= min && array.Count <= max)
        {
            for (int i = 0; i < array.Count; i++)
                values[i] = (float)ReadReal(array[i], node, typeName, path + "[" + i + "]");
            return values;
        }
        if (token is JObject json)
        {
            foreach (JProperty p in json.Properties())
            {
                int index = Array.IndexOf(names, p.Name);
                if (index < 0)
                    throw Mismatch(node, typeName, path, shape, token);
                values[index] = (float)ReadReal(p.Value, node, typeName, path + "." + p.Name);
            }
            return values;
        }
        throw Mismatch(node, typeName, path, shape, token);
    }

    private int[] ReadInts(JToken token, int count, ObjectNode node, string typeName, string path)
    {
        if (token is not JArray array || array.Count != count)
            throw Mismatch(node, typeName, path, "an array of " + count + " whole numbers", token);
        var values = new int[count];
        for (int i = 0; i < count; i++)
            values[i] = (int)ReadInteger(array[i], typeof(int), node, typeName, path + "[" + i + "]");
        return values;
    }

    public Quaternion ReadRotation(JToken token, ObjectNode node, string typeName, string path)
    {
        if (token is JArray { Count: 3 })
        {
            float[] e = ReadFloats(token, 3, 3, Array.Empty<string>(), node, typeName, path, "[x, y, z] or [x, y, z, w]");
            return Quaternion.Euler(e[0], e[1], e[2]);
        }
        float[] q = ReadFloats(token, 4, 4, new[] { "x", "y", "z", "w" }, node, typeName, path, "[x, y, z] or [x, y, z, w]");
        var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
        float length = MathF.Sqrt(q[0] * q[0] + q[1] * q[1] + q[2] * q[2] + q[3] * q[3]);
        if (!(length > 1e-6f) || !float.IsFinite(length))
            throw Mismatch(node, typeName, path, "a rotation (a quaternion of length 1)", token);
        return new Quaternion(rotation.x / length, rotation.y / length, rotation.z / length, rotation.w / length);
    }

    private Color ReadColor(JToken token, ObjectNode node, string typeName, string path)
    {
        if (token.Type == JTokenType.String)
        {
            string text = token.Value<string>()!;
            if (text.Length is 7 or 9 && text[0] == '#'
                && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
            {
                if (text.Length == 7)
                    rgba = (rgba << 8) | 0xFF;
                return new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            }
            throw Mismatch(node, typeName, path, "\"#RRGGBB\" or \"#RRGGBBAA\"", token);
        }
        float[] c = ReadFloats(token, 3, 4, new[] { "r", "g", "b", "a" }, node, typeName, path, "[r, g, b] or [r, g, b, a]");
        if (token is JArray { Count: 3 } || (token is JObject o && o["a"] == null))
            c[3] = 1f;
        return new Color(c[0], c[1], c[2], c[3]);
    }

    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    private SceneLoadException Mismatch(ObjectNode node, string typeName, string path, string expected, JToken found)
    {
        string text = found.ToString(Formatting.None);
        if (text.Length > 60)
            text = text.Substring(0, 57) + "...";
        return document.Error(node, typeName, "\"" + path + "\": expected " + expected + ", found " + text);
    }
}
