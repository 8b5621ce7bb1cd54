/*
 * Converts parsed JSON into member values by recursion. SetMembers and CheckMembers both run
 * Members, which finds and orders the members and calls Read for each; Read picks a converter by
 * type, and those for arrays, plain objects and made engine objects call back into Read or
 * Members. With no check given this is a load, which builds and sets objects; a check takes the
 * same path but gives null where a load would make one. References go through the document's Ids,
 * so a load needs the nodes built first. Shape and Json mirror Read, so a type added there needs
 * its counterpart in both.
 */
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
/// formats document. Engine-object values resolve against the objects already built for the same file. A reader
/// of a check (<see cref="SceneCheck"/>) converts every value the same way and makes no engine object: references
/// resolve against the file's objects as read, assets are looked for and their headers read, and what holds engine
/// objects or fields of its own reads as null.
/// </summary>
internal sealed class SceneValueReader
{
    private readonly SceneDocument document;
    /// <summary>
    /// Null for a load. Besides the converters that would make or look up objects, ReadEnum and
    /// ReadReal test it too, as they accept less in a check than in a load.
    /// </summary>
    private readonly SceneCheck? check;

    public SceneValueReader(SceneDocument document, SceneCheck? check = null)
    {
        this.document = document;
        this.check = check;
    }

    /// <summary>Objects made by <c>{"new": …}</c> values, so a failed load can destroy them too.</summary>
    public List<Object> Created { get; } = new();

    /// <summary>
    /// Sets every member named in <paramref name="fields"/> on <paramref name="target"/>, in the loader's order
    /// (<see cref="SceneMembers.Order"/>), not the file's: a JSON object's keys have no order, so the same fields
    /// give the same component whichever order a file writes them in.
    /// </summary>
    public void SetMembers(object target, JObject fields, ObjectNode node, string typeName, string path) =>
        Members(target.GetType(), target, fields, node, typeName, path, null);

    /// <summary>
    /// Reads every member named in <paramref name="fields"/> as <see cref="SetMembers"/> would for a
    /// <paramref name="type"/>, and sets nothing: the values by field name.
    /// </summary>
    public Dictionary<string, object?> CheckMembers(Type type, JObject fields, ObjectNode node, string typeName, string path)
    {
        // Ordinal like the member lookup, so "speed" and "Speed" are two different fields.
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        Members(type, null, fields, node, typeName, path, values);
        return values;
    }

    /// <summary>
    /// With a target, each value is set as soon as it is read, so a fault in a later member leaves
    /// the earlier ones already set. Without one the values are only collected, and when the
    /// dictionary is null too the pass serves just to raise the errors.
    /// </summary>
    private void Members(Type type, object? target, JObject fields, ObjectNode node, string typeName, string path, Dictionary<string, object?>? values)
    {
        var named = new List<(string Name, MemberInfo Member)>(fields.Count);
        var keys = new List<string>(fields.Count);
        foreach (JProperty property in fields.Properties())
            keys.Add(property.Name);
        // Sorted before the lookup so that, of several unknown names, the one reported does not
        // hang on the order in the file: of "zeta" and "alpha" it is "alpha".
        keys.Sort(StringComparer.Ordinal);
        // Every name is resolved before any value is read, so an unknown field fails while the
        // target is still untouched.
        foreach (string name in keys)
        {
            named.Add((name, FindMember(document, type, name, node, typeName, path)));
        }
        // Now the setting order replaces the name order. Property names within one JObject are
        // unique, so the comparison has no ties and the result is fully determined although
        // List.Sort is not stable.
        named.Sort(SceneMembers.Order);
        foreach (var (name, member) in named)
        {
            string memberPath = MemberPath(path, name);
            object? value = Read(fields[name]!, SceneMembers.TypeOf(member), node, typeName, memberPath);
            if (target == null)
            {
                values?.Add(name, value);
                continue;
            }
            try
            {
                SceneMembers.Set(member, target, value);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps whatever a property setter throws, so the inner exception is
                // the one worth reporting.
                throw document.Error(node, typeName, "setting \"" + memberPath + "\" failed: " + (e.InnerException == null ? null : ExceptionText.Of(e.InnerException)), e.InnerException);
            }
            catch (ArgumentException e)
            {
                // Comes from reflection itself when the value does not fit the member; an
                // ArgumentException thrown by a setter arrives wrapped and is handled above.
                throw document.Error(node, typeName, "setting \"" + memberPath + "\" failed: " + ExceptionText.Of(e), e);
            }
        }
    }

    /// <summary>
    /// The member of <paramref name="type"/> a file's field <paramref name="name"/> sets; a type without it fails the
    /// load (or the check of a file) with the field's path.
    /// </summary>
    internal static MemberInfo FindMember(SceneDocument document, Type type, string name, ObjectNode node, string typeName, string path) =>
        SceneMembers.Find(type, name)
        ?? throw document.Error(node, typeName, "no field or settable property \"" + MemberPath(path, name) + "\"");

    /// <summary>
    /// An empty path starts a new one without a leading dot: "" and "size" give "size", while
    /// "items[2]" and "size" give "items[2].size".
    /// </summary>
    private static string MemberPath(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// The tests run from special to general and their order counts: an engine object is a class
    /// and a Vector3 is a struct, so both would otherwise reach ReadPlain at the end. A null result
    /// stands for JSON null or, in a check, also for a value that would have held objects, such as
    /// an array or an asset.
    /// </summary>
    public object? Read(JToken token, Type type, ObjectNode node, string typeName, string path)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (token.Type == JTokenType.Null)
        {
            // An int member refuses null; an int? member and members of reference types take it.
            if (type.IsValueType && nullable == null)
                throw Mismatch(node, typeName, path, "a value", token);
            return null;
        }
        // The value is known not to be null here, and a boxed int is what reflection takes for an
        // int? member, so the inner type is all the tests below need.
        if (nullable != null)
            type = nullable;

        // Object is the engine's class and not System.Object, because names of the enclosing
        // NimboEngine namespace win over those of a using directive. With System.Object this test
        // would hold for all types.
        if (typeof(Object).IsAssignableFrom(type))
            return ReadEngineObject(token, type, node, typeName, path);
        // The token kind is tested first because Value<string>() converts: the number 5 would
        // quietly become the text "5".
        if (type == typeof(string))
            return token.Type == JTokenType.String ? token.Value<string>() : throw Mismatch(node, typeName, path, "a string", token);
        if (type == typeof(bool))
            return token.Type == JTokenType.Boolean ? token.Value<bool>() : throw Mismatch(node, typeName, path, "true or false", token);
        if (type.IsEnum)
            return ReadEnum(token, type, node, typeName, path);
        if (type == typeof(float))
            return ReadSingle(token, node, typeName, path);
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
        // Whole-number vectors come as arrays only; the {"x": 1, "y": 2} form that Vector2 takes
        // is refused for them.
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
            // Only the text form is shared with Color. An array holds bytes here, so [1, 1, 1, 1]
            // is nearly black in a Color32 and white in a Color.
            if (token.Type == JTokenType.String)
                return (Color32)ReadColor(token, node, typeName, path);
            // Exactly four entries: alpha cannot be left out here as it can in a Color array.
            int[] v = ReadInts(token, 4, node, typeName, path);
            // The range has to be tested before the casts to byte, since an unchecked cast would
            // turn 256 into 0.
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
            // The count of 2 together with both lookups means exactly these two keys; a third key
            // or a misspelt one fails.
            if (token is not JObject b || b.Count != 2 || b["center"] is not JToken c || b["size"] is not JToken s)
                throw Mismatch(node, typeName, path, "{\"center\": [x, y, z], \"size\": [x, y, z]}", token);
            // A JSON null for either part is a token and so passes the pattern above, but Read
            // refuses null for a value type, so the casts do not meet one.
            return new Bounds((Vector3)Read(c, typeof(Vector3), node, typeName, path + ".center")!,
                (Vector3)Read(s, typeof(Vector3), node, typeName, path + ".size")!);
        }
        // Jagged arrays work by recursion: int[][] has rank 1 and the element type int[].
        if (type.IsArray && type.GetArrayRank() == 1)
            return ReadArray(token, type.GetElementType()!, node, typeName, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // A List<T> is read as a T[] and copied over, so both follow the same rules. Null
            // comes back only in a check, after the elements have been read for their errors.
            if (ReadArray(token, type.GetGenericArguments()[0], node, typeName, path) is not Array items)
                return null;
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in items)
                list.Add(item);
            return list;
        }
        // What is left must be a JSON object for a type that can be made from its fields.
        // Interfaces, abstract classes and delegates go on to the error below.
        if (token is JObject json && (type.IsValueType || (type.IsClass && !type.IsAbstract)) && !typeof(Delegate).IsAssignableFrom(type))
            return ReadPlain(json, type, node, typeName, path);
        throw document.Error(node, typeName, "\"" + path + "\" has the type " + type.FullName + ", which files cannot set");
    }

    /// <summary>
    /// What a file writes for a member of <paramref name="type"/>, in the terms of the content formats document, as
    /// <see cref="Read"/> takes it; null for a type files cannot set.
    /// </summary>
    public static string? Shape(Type type) => Shape(type, 0);

    /// <summary>
    /// The depth counts the arrays and objects entered so far, and the limit of 4 ends the
    /// recursion for a type that holds itself. Take a class with an int and a field of its own
    /// type: at depth 4 it gives null, so the description made at depth 3 lists the int alone.
    /// </summary>
    private static string? Shape(Type type, int depth)
    {
        // A nullable is no level of nesting, so the depth stays: float? gives "a number or null".
        if (Nullable.GetUnderlyingType(type) is Type inner)
            return Shape(inner, depth) is string shape ? shape + " or null" : null;
        if (typeof(Object).IsAssignableFrom(type))
        {
            // Components and game objects are not offered the "new" form, in step with
            // ReadEngineObject, which refuses to make them.
            return typeof(Component).IsAssignableFrom(type) || typeof(GameObject).IsAssignableFrom(type)
                ? "{\"ref\": id} or {\"asset\": path} giving a " + type.Name + ", or null"
                : "{\"asset\": path}, {\"ref\": id} or {\"new\": type} giving a " + type.Name + ", or null";
        }
        if (type == typeof(string))
            return "a string or null";
        if (type == typeof(bool))
            return "true or false";
        if (type.IsEnum)
            return type.Name + ": " + string.Join(", ", Enum.GetNames(type)) + ", or its number";
        if (type == typeof(float) || type == typeof(double))
            return "a number";
        // Types other than int are named because their range differs: a byte gives "a whole number
        // (Byte)".
        if (IsInteger(type))
            return type == typeof(int) ? "a whole number" : "a whole number (" + type.Name + ")";
        if (type == typeof(Vector2))
            return "[x, y]";
        if (type == typeof(Vector3))
            return "[x, y, z]";
        if (type == typeof(Vector4))
            return "[x, y, z, w]";
        if (type == typeof(Vector2Int))
            return "[x, y] of whole numbers";
        if (type == typeof(Vector3Int))
            return "[x, y, z] of whole numbers";
        if (type == typeof(Quaternion))
            return "[x, y, z] Euler angles in degrees, or [x, y, z, w]";
        if (type == typeof(Color))
            return "[r, g, b] or [r, g, b, a] from 0 to 1, or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (type == typeof(Color32))
            return "[r, g, b, a] from 0 to 255, or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (type == typeof(Rect))
            return "[x, y, width, height]";
        if (type == typeof(Bounds))
            return "{\"center\": [x, y, z], \"size\": [x, y, z]}";
        // Arrays and lists share one description, as Read takes both from a JSON array.
        Type? element = type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        // An array whose elements have no shape has none itself.
        if (element != null)
            return depth < 4 && Shape(element, depth + 1) is string items ? "an array, each " + items : null;
        if (IsPlain(type) && depth < 4)
        {
            var names = new List<string>();
            foreach (MemberInfo member in SceneMembers.All(type))
            {
                // The nested shape is worked out only to learn whether the member can be set; the
                // text lists names and not what each one takes.
                if (Shape(SceneMembers.TypeOf(member), depth + 1) != null)
                    names.Add(member.Name);
            }
            if (names.Count > 0)
                return "an object of " + type.Name + " fields: " + string.Join(", ", names);
        }
        return null;
    }

    /// <summary>
    /// <paramref name="value"/> as a file writes it for a member of <paramref name="type"/>, in JSON that
    /// <see cref="Read"/> gives the same value back from; null when it has no such text (an engine object other
    /// than null, an object of fields).
    /// </summary>
    public static string? Json(object? value, Type type) => Json(value, type, 0);

    /// <summary>
    /// A null from any nested value makes the whole result null, so a list holding one live engine
    /// object has no text at all rather than one with a gap. The depth counts the lists and objects
    /// entered on the way.
    /// </summary>
    private static string? Json(object? value, Type type, int depth)
    {
        // Comes before the type is looked at, so a null engine object does have a text although a
        // live one has none.
        if (value == null)
            return "null";
        type = Nullable.GetUnderlyingType(type) ?? type;
        switch (value)
        {
            case Object:
                return null;
            case string text:
                return JsonConvert.ToString(text);
            case bool b:
                return b ? "true" : "false";
            case Enum e:
                // A flags value gives its names in one text, such as "A, B", which Enum.TryParse
                // in ReadEnum takes back as a union.
                string name = e.ToString();
                // A number no name stands for is written as the number: quoted digits are no name.
                return char.IsDigit(name[0]) || name[0] == '-'
                    ? Convert.ToString(Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()), CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)
                    : JsonConvert.ToString(name);
            case float f:
                return Number(f);
            case double d:
                return Number(d);
            case Vector2 v:
                return List(v.x, v.y);
            case Vector3 v:
                return List(v.x, v.y, v.z);
            case Vector4 v:
                return List(v.x, v.y, v.z, v.w);
            case Vector2Int v:
                return "[" + v.x.ToString(CultureInfo.InvariantCulture) + ", " + v.y.ToString(CultureInfo.InvariantCulture) + "]";
            case Vector3Int v:
                return "[" + v.x.ToString(CultureInfo.InvariantCulture) + ", " + v.y.ToString(CultureInfo.InvariantCulture) + ", "
                       + v.z.ToString(CultureInfo.InvariantCulture) + "]";
            // Written as four parts and not as angles, so ReadRotation takes its quaternion branch
            // and no conversion from Euler angles comes in between.
            case Quaternion q:
                return List(q.x, q.y, q.z, q.w);
            case Color c:
                return List(c.r, c.g, c.b, c.a);
            case Color32 c:
                // Two digits for each byte keep the length at the nine characters ReadColor asks
                // for: (255, 0, 10, 255) gives "#FF000AFF".
                return "\"#" + c.r.ToString("X2", CultureInfo.InvariantCulture) + c.g.ToString("X2", CultureInfo.InvariantCulture)
                       + c.b.ToString("X2", CultureInfo.InvariantCulture) + c.a.ToString("X2", CultureInfo.InvariantCulture) + "\"";
            case Rect r:
                return List(r.x, r.y, r.width, r.height);
            case Bounds b:
                return "{\"center\": " + List(b.center.x, b.center.y, b.center.z) + ", \"size\": " + List(b.size.x, b.size.y, b.size.z) + "}";
        }
        if (IsInteger(value.GetType()))
            return Convert.ToString(value, CultureInfo.InvariantCulture);
        // The declared type decides along with the value: an int[] held by a member of type IList
        // gets no text, because Read could not fill such a member.
        if (value is IList items && (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))))
        {
            Type element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var parts = new List<string>();
            foreach (object? item in items)
            {
                if (Json(item, element, depth + 1) is not string part)
                    return null;
                parts.Add(part);
            }
            return "[" + string.Join(", ", parts) + "]";
        }
        // Objects are written at depth 0 and 1 only. Lists count as levels too, so a list (0) of
        // objects (1) that each hold another plain object (2) gives null as a whole. The limit
        // also ends the recursion for an object that refers back to itself.
        if (IsPlain(type) && depth < 2)
        {
            var parts = new List<string>();
            foreach (MemberInfo member in SceneMembers.All(type))
            {
                Type memberType = SceneMembers.TypeOf(member);
                // A member whose type files cannot set is left out, as Read would fail on it; a
                // settable one whose present value has no text gives up the whole object instead.
                if (Shape(memberType) == null)
                    continue;
                object? item = member is FieldInfo f ? f.GetValue(value) : ((PropertyInfo)member).GetValue(value);
                if (Json(item, memberType, depth + 1) is not string part)
                    return null;
                parts.Add(JsonConvert.ToString(member.Name) + ": " + part);
            }
            return "{" + string.Join(", ", parts) + "}";
        }
        return null;
    }

    /// <summary>A class or struct whose value a file writes as an object of its fields.</summary>
    private static bool IsPlain(Type type) =>
        (type.IsValueType || (type.IsClass && !type.IsAbstract)) && type != typeof(object) && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(Object).IsAssignableFrom(type) && !type.IsPointer && !type.IsByRefLike && !type.ContainsGenericParameters && !type.IsPrimitive;

    /// <summary>
    /// JSON has no numbers for the non-finite values, so they become quoted texts in the three
    /// spellings ReadReal accepts in a load. The "R" format writes enough digits to read the same
    /// value back.
    /// </summary>
    private static string Number(double value) => double.IsFinite(value)
        ? value.ToString("R", CultureInfo.InvariantCulture)
        : "\"" + (double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity") + "\"";

    /// <summary>
    /// Formatted as a float on purpose: widened to a double first, 0.1f would come out as
    /// 0.10000000149011612. Only the non-finite values go on to the double overload, for their
    /// texts.
    /// </summary>
    private static string Number(float value) => float.IsFinite(value)
        ? value.ToString("R", CultureInfo.InvariantCulture)
        : Number((double)value);

    private static string List(params float[] values) => "[" + string.Join(", ", Array.ConvertAll(values, Number)) + "]";

    /// <summary>
    /// The key tells the three forms apart. "ref" and "asset" must stand alone, and "new" may have
    /// one companion, a "fields" object. Everything else, such as {"ref": 3, "asset": "a"} or a
    /// "fields" that is no object, ends in the mismatch at the bottom. JSON null does not arrive
    /// here, as Read has returned by then.
    /// </summary>
    private object? ReadEngineObject(JToken token, Type type, ObjectNode node, string typeName, string path)
    {
        if (token is not JObject json || json.Count is < 1 or > 2)
            throw Mismatch(node, typeName, path, "{\"ref\": id}, {\"asset\": path}, {\"new\": type} or null", token);
        if (json.Count == 1 && json["ref"] is JToken id)
            return check == null ? ResolveReference(id, type, node, typeName, path) : CheckReference(id, type, node, typeName, path);
        if (json.Count == 1 && json["asset"] is JToken asset)
        {
            if (asset.Type != JTokenType.String)
                throw Mismatch(node, typeName, path, "an asset path", asset);
            string assetPath = asset.Value<string>()!;
            // Stays null in a check, where the found flag alone tells whether the asset is there;
            // a null result with the flag set is a success.
            Object? loaded = null;
            bool found;
            try
            {
                if (check == null)
                    found = (loaded = Resources.LoadAsset(assetPath, type)) != null;
                else
                    found = check.ResourcesFolder == null || Resources.CheckAsset(check.ResourcesFolder, assetPath, type, check);
            }
            catch (SceneLoadException e)
            {
                // The asset's own load error becomes the inner exception, and the new one adds
                // which object and member of this file asked for it.
                throw document.Error(node, typeName, "\"" + path + "\": the asset \"" + assetPath + "\" does not load: " + e.Message, e);
            }
            catch (ArgumentException e)
            {
                throw document.Error(node, typeName, "\"" + path + "\": " + ExceptionText.Of(e), e);
            }
            return found ? loaded : throw document.Error(node, typeName,
                "\"" + path + "\": missing asset \"" + assetPath + "\" (no " + type.Name + " at that path)");
        }
        if (json["new"] is JToken made && (json.Count == 1 || json["fields"] is JObject))
        {
            // A "new" value that is no string ends in the same error as a name that no loaded
            // assembly knows.
            string? madeName = made.Type == JTokenType.String ? made.Value<string>() : null;
            Type? madeType = madeName == null ? null : SceneTypes.Find(madeName);
            if (madeType == null)
                throw document.Error(node, madeName, "\"" + path + "\": unknown type to make");
            // The made type must fit the member, or setting it would fail later with a less
            // telling error. An abstract type cannot be instantiated, and game objects and
            // components are only to be had by "ref" or "asset".
            if (!type.IsAssignableFrom(madeType) || typeof(GameObject).IsAssignableFrom(madeType) || typeof(Component).IsAssignableFrom(madeType) || madeType.IsAbstract)
                throw document.Error(node, madeName, "\"" + path + "\": cannot make this type for a member of type " + type.FullName);
            if (check != null)
            {
                // The path starts again at "" because errors inside name the made type, so its
                // fields are the top level there. The fields are read just for their errors, hence
                // no dictionary.
                if (json["fields"] is JObject checkedFields)
                    Members(madeType, null, checkedFields, node, madeName!, "", null);
                return null;
            }
            Object instance;
            try
            {
                // A constructor without parameters is needed, but it need not be public.
                instance = (Object)Activator.CreateInstance(madeType, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                // When the constructor itself threw, reflection has wrapped the cause, so the
                // inner exception is reported where there is one.
                throw document.Error(node, madeName, "\"" + path + "\": cannot make it: " + ExceptionText.Of(e.InnerException ?? e), e);
            }
            // Recorded before its fields are read, so that an object whose fields fail is in the
            // list as well and can be destroyed.
            Created.Add(instance);
            if (json["fields"] is JObject fields)
                SetMembers(instance, fields, node, madeName!, "");
            return instance;
        }
        throw Mismatch(node, typeName, path, "{\"ref\": id}, {\"asset\": path}, {\"new\": type} or null", token);
    }

    /// <summary>
    /// An id may name an object, a component or a transform, and the wanted type need not match
    /// what it names. The named thing itself is tried first, then its game object, then a component
    /// of the wanted type on that game object. So the id of a game object in a member of a
    /// component type gives that component. CheckReference follows the same three steps and must
    /// change along with this method.
    /// </summary>
    private Object ResolveReference(JToken id, Type type, ObjectNode node, string typeName, string path)
    {
        string? key = SceneDocument.IdKey(id);
        if (key == null || !document.Ids.TryGetValue(key, out object? target))
            throw NoId(id, node, typeName, path);
        // The game object behind the id, whichever kind of node it names. It is null while that
        // node has not been built.
        GameObject? targetObject = target switch
        {
            ObjectNode o => o.Built,
            ComponentNode c => c.Built?.gameObject,
            TransformNode t => t.Owner.Built,
            _ => null,
        };
        // The named thing itself: the component or transform where the id names one, else the game
        // object again.
        Object? found = target switch
        {
            ComponentNode c => c.Built,
            TransformNode t => t.Owner.Built?.transform,
            _ => targetObject,
        };
        if (found != null && type.IsInstanceOfType(found))
            return found;
        // If nothing was built for the node, both lookups are null and the error below follows,
        // although the id is in the file.
        if (targetObject != null)
        {
            if (type.IsInstanceOfType(targetObject))
                return targetObject;
            if (typeof(Component).IsAssignableFrom(type) && targetObject.GetComponent(type) is Component component)
                return component;
        }
        throw NamesNo(id, type, node, typeName, path);
    }

    /// <summary>What <see cref="ResolveReference"/> would find, from the file's objects as read: null, or the error it would give.</summary>
    private Object? CheckReference(JToken id, Type type, ObjectNode node, string typeName, string path)
    {
        string? key = SceneDocument.IdKey(id);
        if (key == null || !document.Ids.TryGetValue(key, out object? target))
            throw NoId(id, node, typeName, path);
        (ObjectNode owner, Type? found) = target switch
        {
            ComponentNode c => (c.Owner, c.Type),
            TransformNode t => (t.Owner, t.Owner.TransformType),
            _ => ((ObjectNode)target, typeof(GameObject)),
        };
        // Nothing is built in a check, so types are compared instead of objects: the named thing,
        // the game object, then the components its owner carries. The first type may be null, and
        // the other two tests can still succeed then.
        if ((found != null && type.IsAssignableFrom(found)) || type.IsAssignableFrom(typeof(GameObject))
            || (typeof(Component).IsAssignableFrom(type) && owner.Carries(type)))
            return null;
        throw NamesNo(id, type, node, typeName, path);
    }

    /// <summary>
    /// For an id the file does not contain; NamesNo is for one that is there but gives nothing of
    /// the wanted type.
    /// </summary>
    private SceneLoadException NoId(JToken id, ObjectNode node, string typeName, string path) =>
        document.Error(node, typeName, "\"" + path + "\": no object or component with the id " + id.ToString(Formatting.None) + " in the file");

    private SceneLoadException NamesNo(JToken id, Type type, ObjectNode node, string typeName, string path) =>
        document.Error(node, typeName, "\"" + path + "\": the id " + id.ToString(Formatting.None) + " names no " + type.Name);

    /// <summary>
    /// Errors inside keep the caller's type name and a path that grows from it, such as
    /// "stats.speed", unlike the fields of a made engine object, which are reported under their own
    /// type.
    /// </summary>
    private object? ReadPlain(JObject json, Type type, ObjectNode node, string typeName, string path)
    {
        if (check != null)
        {
            Members(type, null, json, node, typeName, path, null);
            return null;
        }
        object instance;
        try
        {
            // A class needs a constructor without parameters, public or not; a struct needs none.
            // Members the file does not name keep what this call gave them.
            instance = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw document.Error(node, typeName, "\"" + path + "\": cannot make a " + type.FullName + ": " + ExceptionText.Of(e.InnerException ?? e), e);
        }
        // Structs are set through their box, which is what is handed back.
        SetMembers(instance, json, node, typeName, path);
        return instance;
    }

    /// <summary>
    /// An empty JSON array gives an empty array and not null. Null is returned only by a check, and
    /// Bounds-like values inside it are still read in full for their errors.
    /// </summary>
    private Array? ReadArray(JToken token, Type element, ObjectNode node, string typeName, string path)
    {
        if (token is not JArray items)
            throw Mismatch(node, typeName, path, "an array", token);
        if (check != null)
        {
            // The index goes into the path, so a bad third element is reported as "items[2]".
            for (int i = 0; i < items.Count; i++)
                Read(items[i], element, node, typeName, path + "[" + i + "]");
            return null;
        }
        Array result = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++)
            result.SetValue(Read(items[i], element, node, typeName, path + "[" + i + "]"), i);
        return result;
    }

    private object ReadEnum(JToken token, Type type, ObjectNode node, string typeName, string path)
    {
        object? value = null;
        if (token.Type == JTokenType.Integer)
        {
            // Enum.ToObject also accepts a number that no name stands for; whether such a value
            // passes is decided below.
            value = Enum.ToObject(type, token.Value<long>());
        }
        else if (token.Type == JTokenType.String)
        {
            string text = token.Value<string>()!;
            // Plain numbers in quotes are not names.
            if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-'
                && Enum.TryParse(type, text, ignoreCase: false, out object? parsed))
                value = parsed;
        }
        // A load keeps a number no value names (it is what a component may hold, and what the engine writes of it); a
        // check refuses it, as no file written by hand means one.
        if (value != null && (check == null || Names(type, value)))
            return value;
        // Also reached with a name in the wrong case and with a quoted number, since neither has
        // produced a value.
        throw Mismatch(node, typeName, path, "one of " + string.Join(", ", Enum.GetNames(type)), token);
    }

    /// <summary>Whether a value of the enumeration is one of its values, or for flags a union of them.</summary>
    private static bool Names(Type type, object value)
    {
        if (Enum.IsDefined(type, value))
            return true;
        // Without the flags mark, a number between or beyond the named values is no union of them.
        if (!type.IsDefined(typeof(FlagsAttribute), inherit: false))
            return false;
        // Collects the bits of all named values; any bit outside them fails. With the values 1, 2
        // and 4 the union is 7, so 5 passes and 8 does not. Zero passes even when no name stands
        // for it, as it has no bits to object to.
        ulong all = 0;
        foreach (object named in Enum.GetValues(type))
            all |= Bits(named);
        return (Bits(value) & ~all) == 0;
    }

    /// <summary>
    /// Signed types go through Int64 because Convert.ToUInt64 throws for a negative number: -1
    /// becomes 64 set bits. Both sides of the comparison in Names are widened in this same way.
    /// </summary>
    private static ulong Bits(object enumValue) => Type.GetTypeCode(Enum.GetUnderlyingType(enumValue.GetType())) switch
    {
        TypeCode.UInt64 or TypeCode.UInt32 or TypeCode.UInt16 or TypeCode.Byte => Convert.ToUInt64(enumValue, CultureInfo.InvariantCulture),
        _ => unchecked((ulong)Convert.ToInt64(enumValue, CultureInfo.InvariantCulture)),
    };

    /// <summary>
    /// A number for a member of type <see cref="float"/>: one a float cannot hold (it would be infinite) is refused, as
    /// a whole number too large for its type is.
    /// </summary>
    private float ReadSingle(JToken token, ObjectNode node, string typeName, string path)
    {
        double value = ReadReal(token, node, typeName, path);
        float single = (float)value;
        // Two cases pass: a finite float, and a value that was already non-finite as a double
        // because the file gave it as text. The number 1e39 is finite as a double but infinite as
        // a float, so it is refused, while the text "Infinity" is kept in a load. In a check,
        // ReadReal has refused that text before this point.
        if (float.IsFinite(single) || !double.IsFinite(value) && token.Type == JTokenType.String)
            return single;
        throw Mismatch(node, typeName, path, "a number that fits a Single", token);
    }

    /// <summary>
    /// A number: a JSON number, or for a load one of the texts "NaN", "Infinity" and "-Infinity", which JSON has no
    /// numbers for. A check refuses those (a file written by hand means a number; one that is none breaks what reads
    /// it without a word); a JSON number too large for a double is refused by both.
    /// </summary>
    private double ReadReal(JToken token, ObjectNode node, string typeName, string path)
    {
        switch (token.Type)
        {
            case JTokenType.Integer:
            case JTokenType.Float:
                // A number beyond the range of a double can arrive as infinity, and Json.NET can
                // read a bare NaN as a Float token, so the finite test has work to do even on
                // numbers.
                double number = token.Value<double>();
                return double.IsFinite(number) ? number : throw Mismatch(node, typeName, path, "a number that fits a Double", token);
            case JTokenType.String:
                string? text = token.Value<string>();
                // Only these exact spellings count; other text, "1.5" included, falls to the
                // general error below.
                if (text is not ("NaN" or "Infinity" or "-Infinity"))
                    break;
                return check == null
                    ? double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : throw Mismatch(node, typeName, path, "a finite number", token);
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
                // ChangeType checks the range where a cast could wrap: 300 for a byte overflows
                // and becomes the error below. The result is boxed as exactly the wanted type,
                // which ReadInts relies on when it unboxes an int.
                return Convert.ChangeType(raw, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw Mismatch(node, typeName, path, "a whole number that fits a " + type.Name, token);
            }
        }
        // A number written as 3.0 is a Float token, so it ends here although its value is whole.
        throw Mismatch(node, typeName, path, "a whole number", token);
    }

    /// <summary>
    /// An array is read by position and must have between min and max entries; an object is read by
    /// key and may leave keys out, whatever min says. What is missing stays 0, so {"y": 2} for a
    /// Vector3 gives (0, 2, 0). The result has max entries in all cases, and a caller that needs
    /// another default must fill it in, as ReadColor does for alpha.
    /// </summary>
    private float[] ReadFloats(JToken token, int min, int max, string[] names, ObjectNode node, string typeName, string path, string shape)
    {
        var values = new float[max];
        if (token is JArray array && array.Count >= min && array.Count <= max)
        {
            for (int i = 0; i < array.Count; i++)
                values[i] = ReadSingle(array[i], node, typeName, path + "[" + i + "]");
            return values;
        }
        if (token is JObject json)
        {
            foreach (JProperty p in json.Properties())
            {
                int index = Array.IndexOf(names, p.Name);
                // An unknown key is refused, because a misspelt one would otherwise pass unnoticed
                // as a 0.
                if (index < 0)
                    throw Mismatch(node, typeName, path, shape, token);
                values[index] = ReadSingle(p.Value, node, typeName, path + "." + p.Name);
            }
            return values;
        }
        throw Mismatch(node, typeName, path, shape, token);
    }

    /// <summary>
    /// Unlike ReadFloats this takes exactly the given number of entries and no object form.
    /// </summary>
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
        // The number of entries chooses the meaning: three are Euler angles, while four, or an
        // object with the keys x to w, are a quaternion.
        if (token is JArray { Count: 3 })
        {
            // No key names are passed, since the token is known to be an array here.
            float[] e = ReadFloats(token, 3, 3, Array.Empty<string>(), node, typeName, path, "[x, y, z] or [x, y, z, w]");
            return Quaternion.Euler(e[0], e[1], e[2]);
        }
        float[] q = ReadFloats(token, 4, 4, new[] { "x", "y", "z", "w" }, node, typeName, path, "[x, y, z] or [x, y, z, w]");
        var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
        float length = MathF.Sqrt(q[0] * q[0] + q[1] * q[1] + q[2] * q[2] + q[3] * q[3]);
        // Written as a negated comparison so that NaN, which fails every comparison, is refused
        // too. A length near zero gives no direction to scale, which also stops an empty object,
        // and very large parts overflow to infinity when squared.
        if (!(length > 1e-6f) || !float.IsFinite(length))
            throw Mismatch(node, typeName, path, "a rotation (a quaternion of length 1)", token);
        // Scaled to length 1, so a file need not be exact: [0, 0, 0, 2] gives (0, 0, 0, 1).
        return new Quaternion(rotation.x / length, rotation.y / length, rotation.z / length, rotation.w / length);
    }

    private Color ReadColor(JToken token, ObjectNode node, string typeName, string path)
    {
        if (token.Type == JTokenType.String)
        {
            string text = token.Value<string>()!;
            // The length is tested apart from the parse, which would also accept fewer digits. The
            // hex style allows no sign or blanks.
            if (text.Length is 7 or 9 && text[0] == '#'
                && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
            {
                // Six digits have no alpha, so they move up one byte and get a full one: "#FF8000"
                // parses to 0x00FF8000 and becomes 0xFF8000FF, that is 255, 128, 0 and 255.
                if (text.Length == 7)
                    rgba = (rgba << 8) | 0xFF;
                return new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            }
            throw Mismatch(node, typeName, path, "\"#RRGGBB\" or \"#RRGGBBAA\"", token);
        }
        float[] c = ReadFloats(token, 3, 4, new[] { "r", "g", "b", "a" }, node, typeName, path, "[r, g, b] or [r, g, b, a]");
        // ReadFloats leaves a missing alpha at 0, which would make the colour invisible, so both
        // forms without one become opaque: {"r": 1} gives (1, 0, 0, 1). An alpha of 0 that the
        // file does write is kept.
        if (token is JArray { Count: 3 } || (token is JObject o && o["a"] == null))
            c[3] = 1f;
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// Compares exact types, so an enum is not an integer here whatever its underlying type; Read
    /// and Json deal with enums earlier.
    /// </summary>
    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions and the compiler sees that their path ends there.
    /// </summary>
    private SceneLoadException Mismatch(ObjectNode node, string typeName, string path, string expected, JToken found)
    {
        string text = found.ToString(Formatting.None);
        // Keeps a large array or object from flooding the message: 57 characters and three dots
        // make 60 at most.
        if (text.Length > 60)
            text = text.Substring(0, 57) + "...";
        return document.Error(node, typeName, "\"" + path + "\": expected " + expected + ", found " + text);
    }
}
