/*
 * Builds scene files that hold one object per bound component class, loads them with the field
 * keys in three orders and compares the resulting components as text. Sample and Value choose a
 * JSON value for each field, and Loadable swaps those a component refuses for defaults before the
 * real files are written. File writes the scene, State reads each component back through
 * reflection, and FirstDifference words a failure. The engine and SceneManager.SceneFolder are
 * shared static state, so each load starts with Engine.Reset and the folder is restored at the
 * end.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Reflection;
using System.Text;
using Newtonsoft.Json;
using Nimbo.TestSupport;
using NimboEngine;
using NimboEngine.SceneManagement;
using ScriptApiDocs;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings;

/// <summary>
/// Every component class scripts reach, loaded from a file with all the fields its table lists set to values other
/// than a fresh one's: the table's order, the reverse and a shuffled order of the keys give the same component.
/// </summary>
public sealed class SceneFieldOrderTests
{
    /// <summary>
    /// The Fields list is changed in place by Loadable, so the orders built afterwards all work
    /// from the corrected values.
    /// </summary>
    private sealed record Case(Type Type, List<(string Name, string Json)> Fields);

    [Fact]
    public void Every_bound_component_s_listed_fields_load_to_the_same_state_in_any_order_of_the_keys()
    {
        // The fixed seed gives the same shuffle on every run with the same fields, so a failure
        // can be repeated.
        var random = new System.Random(44);
        var cases = new List<Case>();
        foreach (Type type in SceneFieldTables.BoundComponentTypes())
        {
            // Abstract classes cannot be put on an object, and an object already has its
            // transform, which the file writes under a key of its own.
            if (type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
                continue;
            var fields = new List<(string, string)>();
            foreach (SceneField field in SceneFields.Of(type))
            {
                if (Sample(field) is string json)
                    fields.Add((field.Name, json));
            }
            cases.Add(new Case(type, fields));
        }

        // Guards against passing emptily: if the type listing came back short, the comparisons
        // below would have little or nothing to compare.
        Assert.True(cases.Count > 100, cases.Count + " component classes");
        using var folder = new TempFolder();
        string previous = SceneManager.SceneFolder;
        try
        {
            SceneManager.SceneFolder = folder.Path;
            // A value a component refuses on its own (a tag no game defines, a time past an empty clip's end) gives
            // way to the fresh one's, so that the file loads at all.
            foreach (Case c in cases)
                Loadable(folder, c);

            // The three arrangements hold the same name and value pairs, so key order is the only
            // thing that differs between the files. The table's order serves as the baseline.
            var orders = new Dictionary<string, Func<List<(string Name, string Json)>, IEnumerable<(string Name, string Json)>>>
            {
                ["table"] = f => f,
                ["reversed"] = f => Enumerable.Reverse(f),
                ["shuffled"] = f => f.OrderBy(_ => random.Next()),
            };
            var states = new Dictionary<string, List<string>>();
            foreach (var (order, arrange) in orders)
            {
                // ToList runs the lazy arrangement once, here, so the shuffle is fixed before the
                // text is built.
                string text = File(cases.Select(c => (c.Type, arrange(c.Fields).ToList())));
                folder.Write(order + ".json", Encoding.UTF8.GetBytes(text));
                Engine.Reset();
                SceneManager.LoadScene(order);
                GameObject[] roots = SceneManager.GetActiveScene().GetRootGameObjects();
                // Roots are matched to cases by position, so their number must agree before they
                // are indexed.
                Assert.Equal(cases.Count, roots.Length);
                // States are kept as text because the objects themselves do not survive the reset
                // before the next load.
                states[order] = cases.Select((c, i) => State(roots[i], c.Type)).ToList();
            }

            // Counts the fields written, including those that fell back to their default value.
            int set = cases.Sum(c => c.Fields.Count);
            Assert.True(set > 1000, set + " fields set");
            for (int i = 0; i < cases.Count; i++)
            {
                foreach (string order in new[] { "reversed", "shuffled" })
                    Assert.True(states["table"][i] == states[order][i], cases[i].Type + " in the " + order + " order: " + FirstDifference(states["table"][i], states[order][i]));
            }
        }
        finally
        {
            // Runs on failure too, so later tests do not inherit this folder or the loaded
            // objects. The temporary folder is disposed only after this block.
            SceneManager.SceneFolder = previous;
            Engine.Reset();
        }
    }

    /// <summary>
    /// Walks both texts line by line to the first mismatch or the end of the shorter one. For "a,
    /// b" against "a, c" on separate lines it reports b and c; a side that has run out shows as
    /// "(nothing)".
    /// </summary>
    private static string FirstDifference(string expected, string actual)
    {
        string[] a = expected.Split('\n'), b = actual.Split('\n');
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i])
            i++;
        return (i < a.Length ? a[i] : "(nothing)") + " in the table's order, " + (i < b.Length ? b[i] : "(nothing)") + " in this one";
    }

    /// <summary>Each component on an inactive object of its own, so that nothing wakes: what is compared is what the file set.</summary>
    private static string File(IEnumerable<(Type Type, List<(string Name, string Json)> Fields)> components) =>
        "{ \"version\": 1, \"objects\": [\n" + string.Join(",\n", components.Select(c =>
            "{ \"name\": " + JsonConvert.ToString(c.Type.FullName) + ", \"active\": false, \"transform\": { \"position\": [10, 20, 0] }, "
            + "\"components\": [ { \"type\": " + JsonConvert.ToString(c.Type.FullName) + ", \"fields\": { "
            + string.Join(", ", c.Fields.Select(f => JsonConvert.ToString(f.Name) + ": " + f.Json)) + " } } ] }")) + "\n] }";

    /// <summary>
    /// Tries all fields together first and probes them one by one only if that fails. A field that
    /// fails alone takes its fresh value; the others keep their samples. The last check catches
    /// values that load singly but not together.
    /// </summary>
    private static void Loadable(TempFolder folder, Case c)
    {
        if (Loads(folder, c.Type, c.Fields))
            return;
        for (int i = 0; i < c.Fields.Count; i++)
        {
            if (!Loads(folder, c.Type, new List<(string, string)> { c.Fields[i] }))
                c.Fields[i] = (c.Fields[i].Name, Fresh(c.Type, c.Fields[i].Name));
        }
        Assert.True(Loads(folder, c.Type, c.Fields), c.Type + " does not load with its fields");
    }

    /// <summary>
    /// Overwrites the same probe file on each call and leaves its scene loaded, which the next
    /// reset clears. Only SceneLoadException counts as a refusal; another exception passes through
    /// and fails the test.
    /// </summary>
    private static bool Loads(TempFolder folder, Type type, List<(string Name, string Json)> fields)
    {
        folder.Write("probe.json", Encoding.UTF8.GetBytes(File(new[] { (type, fields) })));
        Engine.Reset();
        try
        {
            SceneManager.LoadScene("probe");
            return true;
        }
        catch (SceneLoadException)
        {
            return false;
        }
    }

    /// <summary>
    /// The default is not null here, because Sample has already dropped fields without one. Single
    /// throws unless exactly one listed field has the name.
    /// </summary>
    private static string Fresh(Type type, string name) => SceneFields.Of(type).Single(f => f.Name == name).Default!;

    /// <summary>A value unlike a fresh component's for the field, as a file writes it; null for fields a file writes no value of.</summary>
    private static string? Sample(SceneField field)
    {
        if (field.Default == null)
            return null;
        // Unwraps nullable types, so an int? field gets the same sample as an int.
        Type type = Nullable.GetUnderlyingType(field.Type) ?? field.Type;
        string? value = Value(type, field.Default, field.Name);
        // Types with no sample are still written, with their default, so that their keys take part
        // in the reordering.
        return value ?? field.Default;
    }

    /// <summary>
    /// Returns JSON text, or null when it has no sample for the type. The parameter fresh is JSON
    /// text as well, so values are compared as written: a float whose default is 0.75 gets 0.5
    /// instead.
    /// </summary>
    private static string? Value(Type type, string fresh, string name)
    {
        if (typeof(Object).IsAssignableFrom(type))
            return null;
        if (type == typeof(bool))
            return fresh == "true" ? "false" : "true";
        if (type == typeof(string))
            return JsonConvert.ToString("s " + name);
        if (type.IsEnum)
        {
            // Compares quoted names because fresh is quoted JSON. An enum whose only name is the
            // default keeps that name.
            string[] names = Enum.GetNames(type);
            return JsonConvert.ToString(names.FirstOrDefault(n => JsonConvert.ToString(n) != fresh) ?? names[0]);
        }
        if (type == typeof(float) || type == typeof(double))
            return fresh == "0.75" ? "0.5" : "0.75";
        // Both 7 and 5 fit the narrowest types listed, byte and sbyte, so one pair serves all of
        // them.
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
            return fresh == "7" ? "5" : "7";
        if (type == typeof(Vector2) || type == typeof(Vector2Int))
            return "[3, 4]";
        if (type == typeof(Vector3) || type == typeof(Vector3Int))
            return "[3, 4, 5]";
        if (type == typeof(Vector4))
            return "[3, 4, 5, 6]";
        if (type == typeof(Quaternion))
            return "[0, 30, 0]";
        if (type == typeof(Color))
            return "[0.25, 0.5, 0.75, 1]";
        if (type == typeof(Color32))
            return "\"#40608080\"";
        if (type == typeof(Rect))
            return "[1, 2, 30, 40]";
        if (type == typeof(Bounds))
            return "{\"center\": [1, 2, 3], \"size\": [4, 5, 6]}";
        // Only arrays and List<> count as collections; other generic types end with no sample.
        Type? element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        // A collection gets one sample element, so int[] becomes [7]. An element type without a
        // sample, such as an object reference, gives an empty list.
        if (element != null)
            return Value(element, "", name) is string item ? "[" + item + "]" : "[]";
        return null;
    }

    /// <summary>What can be seen of the component: every listed member as read back, and its object's placement.</summary>
    private static string State(GameObject go, Type type)
    {
        Component component = go.GetComponent(type)!;
        var sb = new StringBuilder(type.FullName).Append(' ').Append(go.name).Append('\n');
        Transform t = go.transform;
        sb.Append("transform ").Append(Show(t.localPosition)).Append(' ').Append(Show(t.localRotation)).Append(' ').Append(Show(t.localScale)).Append('\n');
        foreach (SceneField field in SceneFields.Of(type))
        {
            // Fields are tried first, private and inherited ones included, and then public
            // properties.
            MemberInfo member = (MemberInfo?)Field(type, field.Name) ?? type.GetProperty(field.Name, BindingFlags.Instance | BindingFlags.Public)!;
            // A property without a getter (a switch such as "reposition now") shows itself in the members it sets.
            if (member is PropertyInfo { CanRead: false })
                continue;
            string shown;
            try
            {
                shown = Show(member is FieldInfo f ? f.GetValue(component) : ((PropertyInfo)member).GetValue(component));
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what a getter throws, so the inner exception's type is
                // recorded. A getter that throws in one order and not in another then counts as a
                // difference.
                shown = "throws " + e.InnerException?.GetType().Name;
            }
            sb.Append(field.Name).Append(" = ").Append(shown).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Goes up the base classes one at a time because reflection on a derived type does not return
    /// the private fields of its bases. The most derived field of a given name wins.
    /// </summary>
    private static FieldInfo? Field(Type type, string name)
    {
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is FieldInfo f)
                return f;
        }
        return null;
    }

    /// <summary>
    /// The order of the arms matters: engine objects and strings come before IEnumerable, since a
    /// Transform or a string would otherwise be listed item by item. Objects appear by type and
    /// name because each load creates new instances. The "R" format keeps floats exact enough to
    /// expose small differences. Collections and other values open up to depth 2, and from depth 3
    /// only the type name is written, which also ends circular references.
    /// </summary>
    private static string Show(object? value, int depth = 0) => value switch
    {
        null => "null",
        Object o => o ? o.GetType().Name + " " + o.name : "destroyed " + o.GetType().Name,
        string s => JsonConvert.ToString(s),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Vector2 v => "(" + Show(v.x) + ", " + Show(v.y) + ")",
        Vector3 v => "(" + Show(v.x) + ", " + Show(v.y) + ", " + Show(v.z) + ")",
        Vector4 v => "(" + Show(v.x) + ", " + Show(v.y) + ", " + Show(v.z) + ", " + Show(v.w) + ")",
        Quaternion q => "(" + Show(q.x) + ", " + Show(q.y) + ", " + Show(q.z) + ", " + Show(q.w) + ")",
        Color c => "(" + Show(c.r) + ", " + Show(c.g) + ", " + Show(c.b) + ", " + Show(c.a) + ")",
        IEnumerable items when depth < 3 => "[" + string.Join(", ", items.Cast<object?>().Select(i => Show(i, depth + 1))) + "]",
        _ when value.GetType().IsPrimitive || value.GetType().IsEnum => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        _ when depth < 3 => "{" + string.Join(", ", value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Select(f => f.Name + ": " + Show(f.GetValue(value), depth + 1))) + "}",
        _ => value.GetType().Name,
    };
}
