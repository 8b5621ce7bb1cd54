/*
 * Keeps a triangle navigation mesh in memory and converts it to and from JSON. Arrays built by
 * code and arrays read by FromJson both end in the constructor, which checks indices, area numbers
 * and coordinates and then keeps its own copies. FromJson itself checks only what concerns the
 * text: the allowed keys, the kinds of value and the grouping of coordinates in threes. ToJson
 * writes the same four keys back, with the coordinates in the order FromJson reads them.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace NimboEngine.AI;

/// <summary>
/// A navigation mesh as stored: triangles over shared vertices, an area number per triangle and the area names.
/// Reading checks everything first, so a bad file yields an error and no mesh.
/// </summary>
public sealed class NavMeshData
{
    public static readonly string[] DefaultAreaNames = { "Walkable", "Not Walkable", "Walkable2" };

    /// <summary>
    /// Every check comes before the first field is assigned. A null array gives
    /// ArgumentNullException, wrong content a FormatException; null area names select the defaults.
    /// </summary>
    public NavMeshData(Vector3[] vertices, int[] triangles, int[] areas, string[]? areaNames = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentNullException.ThrowIfNull(areas);
        if (triangles.Length % 3 != 0)
            throw new FormatException("navigation mesh: the triangle list must hold three indices per triangle");
        if (areas.Length != triangles.Length / 3)
            throw new FormatException("navigation mesh: there must be one area per triangle");
        // The cast to uint makes a negative index huge, so one comparison covers both ends: -1
        // becomes 4294967295 and is refused. The area check below works the same way.
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new FormatException("navigation mesh: triangle index " + i.ToString(CultureInfo.InvariantCulture) + " names no vertex");
        foreach (int a in areas)
            if ((uint)a >= 32u)
                throw new FormatException("navigation mesh: area " + a.ToString(CultureInfo.InvariantCulture) + " is not in 0..31");
        foreach (Vector3 v in vertices)
            if (!float.IsFinite(v.x) || !float.IsFinite(v.y) || !float.IsFinite(v.z))
                throw new FormatException("navigation mesh: vertices must be finite");
        // The copies keep the checks valid, since a caller that later changes its own arrays does
        // not change this mesh.
        this.vertices = (Vector3[])vertices.Clone();
        this.triangles = (int[])triangles.Clone();
        this.areas = (int[])areas.Clone();
        this.areaNames = (string[])(areaNames ?? DefaultAreaNames).Clone();
    }

    internal readonly Vector3[] vertices;
    internal readonly int[] triangles;
    internal readonly int[] areas;
    internal readonly string[] areaNames;

    public int triangleCount => triangles.Length / 3;

    /// <summary>Reads the JSON form (see content/FORMATS.md).</summary>
    public static NavMeshData FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (Newtonsoft.Json.JsonException ex)
        {
            throw new FormatException("navigation mesh: not valid JSON: " + ex.Message, ex);
        }
        foreach (JProperty p in root.Properties())
        {
            // Refusing unknown keys catches misspellings; a mistyped "triangleAreas" would
            // otherwise pass as absent and put every triangle into area 0.
            if (p.Name is not ("areas" or "vertices" or "triangles" or "triangleAreas"))
                throw new FormatException("navigation mesh: unknown key \"" + p.Name + "\"");
        }
        float[] flat = Numbers<float>(root, "vertices", t => t.Type is JTokenType.Float or JTokenType.Integer ? t.Value<float>() : throw Bad("vertices"));
        if (flat.Length % 3 != 0)
            throw new FormatException("navigation mesh: \"vertices\" must hold three numbers per vertex");
        // Vertex i takes numbers 3i to 3i+2, so six numbers make two vertices.
        var vertices = new Vector3[flat.Length / 3];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = new Vector3(flat[3 * i], flat[3 * i + 1], flat[3 * i + 2]);
        int[] triangles = Numbers<int>(root, "triangles", t => t.Type == JTokenType.Integer ? t.Value<int>() : throw Bad("triangles"));
        // Without the key every triangle gets area 0. The division rounds down, but a triangle
        // list not divisible by three is refused by the constructor anyway. An explicit JSON null
        // counts as present and fails in Numbers.
        int[] areas = root["triangleAreas"] is null ? new int[triangles.Length / 3]
            : Numbers<int>(root, "triangleAreas", t => t.Type == JTokenType.Integer ? t.Value<int>() : throw Bad("triangleAreas"));
        string[]? names = null;
        if (root["areas"] is JToken a)
        {
            if (a is not JArray arr)
                throw Bad("areas");
            var list = new List<string>();
            foreach (JToken t in arr)
                list.Add(t.Type == JTokenType.String ? t.Value<string>()! : throw Bad("areas"));
            // Area numbers end at 31, so a 33rd name could belong to no triangle.
            if (list.Count > 32)
                throw new FormatException("navigation mesh: at most 32 areas");
            names = list.ToArray();
        }
        return new NavMeshData(vertices, triangles, areas, names);
    }

    /// <summary>The JSON form, numbers in invariant culture.</summary>
    public string ToJson()
    {
        var root = new JObject
        {
            ["areas"] = new JArray(areaNames),
            ["vertices"] = new JArray(Flatten()),
            ["triangles"] = new JArray(triangles),
            ["triangleAreas"] = new JArray(areas),
        };
        return root.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>
    /// Yields x, y, z per vertex, the order in which FromJson puts them together again.
    /// </summary>
    private IEnumerable<float> Flatten()
    {
        foreach (Vector3 v in vertices)
        {
            yield return v.x;
            yield return v.y;
            yield return v.z;
        }
    }

    /// <summary>
    /// Reads a required array: a missing key gives null, which fails the same test as a value of
    /// another kind. The delegate converts each element and throws for a wrong one.
    /// </summary>
    private static T[] Numbers<T>(JObject root, string key, Func<JToken, T> read)
    {
        if (root[key] is not JArray arr)
            throw new FormatException("navigation mesh: \"" + key + "\" must be an array");
        var result = new T[arr.Count];
        for (int i = 0; i < arr.Count; i++)
            result[i] = read(arr[i]);
        return result;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write it as a throw
    /// expression inside a conditional.
    /// </summary>
    private static FormatException Bad(string key) => new("navigation mesh: \"" + key + "\" holds a value of the wrong kind");
}
