using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// A shader known by name. The engine keeps only what materials need to know of it (render queue, passes, the
/// properties it declares); a render back end maps the name to a program of its own. Also holds the run-wide
/// property id registry and the global shader values, keywords and level of detail.
/// </summary>
public sealed partial class Shader : Object
{
    private static readonly object IdLock = new();
    private static readonly Dictionary<string, int> IdsByName = new(StringComparer.Ordinal);
    private static readonly List<string> NamesById = new();

    // Ids start well away from 0 so that a zero or a small integer from a script is never mistaken for a property.
    private const int FirstPropertyId = 1000;

    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> GlobalKeywords = new(StringComparer.Ordinal);
    internal static readonly ShaderPropertyStore Globals = new();

    private readonly HashSet<int> declaredProperties = new();

    static Shader()
    {
        RegisterBuiltIns();
    }

    private Shader(string name, int renderQueue, int passCount)
    {
        base.name = name;
        this.renderQueue = renderQueue;
        this.passCount = passCount;
        maximumLOD = -1;
    }

    /// <summary>The queue a material of this shader draws in unless the material sets its own.</summary>
    public int renderQueue { get; }

    public int passCount { get; }

    /// <summary>This shader's own level-of-detail cap; -1 leaves it to <see cref="globalMaximumLOD"/>.</summary>
    public int maximumLOD { get; set; }

    public bool isSupported => true;

    /// <summary>The global level-of-detail cap of every shader; -1 places no cap.</summary>
    public static int globalMaximumLOD { get; set; } = -1;

    /// <summary>Grows with every change of a global value or keyword.</summary>
    internal static int GlobalVersion => Globals.Version + keywordVersion;

    private static int keywordVersion;

    /// <summary>Every shader the engine knows, built-in and registered.</summary>
    internal static IEnumerable<Shader> All
    {
        get
        {
            foreach (var s in ByName.Values)
                if (s)
                    yield return s;
        }
    }

    /// <summary>Whether the shader declares the property.</summary>
    public bool HasProperty(int nameID) => declaredProperties.Contains(nameID);

    public bool HasProperty(string name) => HasProperty(PropertyToID(name));

    /// <summary>The shader of that name, or null when there is none.</summary>
    public static Shader? Find(string name)
    {
        if (name is null || !ByName.TryGetValue(name, out Shader? s))
            return null;
        if (s)
            return s;
        // A built-in shader is part of the engine: destroying it only makes the engine make it anew.
        RegisterBuiltIns();
        return ByName.TryGetValue(name, out s) && s ? s : null;
    }

    /// <summary>
    /// Makes a shader known by name (content and packages add their own this way). Registering a name again
    /// returns the shader already known, so callers may register what they need without coordinating.
    /// </summary>
    public static Shader Register(string name, int renderQueue = 2000, int passCount = 1, params string[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(properties);
        if (ByName.TryGetValue(name, out Shader? known) && known)
        {
            foreach (string p in properties)
                known.declaredProperties.Add(PropertyToID(p));
            return known;
        }

        var shader = new Shader(name, renderQueue, Math.Max(1, passCount));
        foreach (string p in properties)
            shader.declaredProperties.Add(PropertyToID(p));
        ByName[name] = shader;
        return shader;
    }

    /// <summary>
    /// The id of a property name, the same for the whole run. Any string has one, including the empty string;
    /// ids are never reused for another name.
    /// </summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (IdLock)
        {
            if (IdsByName.TryGetValue(name, out int id))
                return id;
            id = FirstPropertyId + NamesById.Count;
            NamesById.Add(name);
            IdsByName.Add(name, id);
            return id;
        }
    }

    /// <summary>The property name behind an id, or null for a number that no name was given.</summary>
    public static string? PropertyIdToName(int nameID)
    {
        lock (IdLock)
        {
            int index = nameID - FirstPropertyId;
            return index >= 0 && index < NamesById.Count ? NamesById[index] : null;
        }
    }

    // Global keywords
    public static void EnableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (GlobalKeywords.Add(keyword))
            keywordVersion++;
    }

    public static void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (GlobalKeywords.Remove(keyword))
            keywordVersion++;
    }

    public static bool IsKeywordEnabled(string keyword) => keyword != null && GlobalKeywords.Contains(keyword);

    internal static IReadOnlyCollection<string> EnabledGlobalKeywords => GlobalKeywords;

    /// <summary>Asks the render back end to prepare every program now rather than at first use.</summary>
    public static void WarmupAllShaders() => Rendering.RenderPipeline.WarmupShaders();

    // Global values
    public static void SetGlobalFloat(int nameID, float value) => Globals.SetFloat(nameID, value);
    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(PropertyToID(name), value);
    public static void SetGlobalInt(int nameID, int value) => Globals.SetFloat(nameID, value);
    public static void SetGlobalInt(string name, int value) => Globals.SetFloat(PropertyToID(name), value);
    public static void SetGlobalColor(int nameID, Color value) => Globals.SetColor(nameID, value);
    public static void SetGlobalColor(string name, Color value) => Globals.SetColor(PropertyToID(name), value);
    public static void SetGlobalVector(int nameID, Vector4 value) => Globals.SetVector(nameID, value);
    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(PropertyToID(name), value);
    public static void SetGlobalMatrix(int nameID, Matrix4x4 value) => Globals.SetMatrix(nameID, value);
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => Globals.SetMatrix(PropertyToID(name), value);
    public static void SetGlobalTexture(int nameID, Texture? value) => Globals.SetTexture(nameID, value);
    public static void SetGlobalTexture(string name, Texture? value) => Globals.SetTexture(PropertyToID(name), value);

    public static float GetGlobalFloat(int nameID) => Globals.TryGetFloat(nameID, out float v) ? v : 0f;
    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));
    public static int GetGlobalInt(int nameID) => (int)GetGlobalFloat(nameID);
    public static int GetGlobalInt(string name) => GetGlobalInt(PropertyToID(name));
    public static Color GetGlobalColor(int nameID) => Globals.TryGetColor(nameID, out Color c) ? c : ColorFromVector(nameID);
    public static Color GetGlobalColor(string name) => GetGlobalColor(PropertyToID(name));
    public static Vector4 GetGlobalVector(int nameID) => Globals.TryGetVector(nameID, out Vector4 v) ? v : VectorFromColor(nameID);
    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToID(name));
    public static Matrix4x4 GetGlobalMatrix(int nameID) => Globals.TryGetMatrix(nameID, out Matrix4x4 m) ? m : Matrix4x4.identity;
    public static Matrix4x4 GetGlobalMatrix(string name) => GetGlobalMatrix(PropertyToID(name));
    public static Texture? GetGlobalTexture(int nameID) => Globals.GetTexture(nameID);
    public static Texture? GetGlobalTexture(string name) => Globals.GetTexture(PropertyToID(name));

    // Colours and vectors are one kind of value to a shader: either setter feeds either getter.
    private static Color ColorFromVector(int nameID) =>
        Globals.TryGetVector(nameID, out Vector4 v) ? new Color(v.x, v.y, v.z, v.w) : new Color(0f, 0f, 0f, 0f);

    private static Vector4 VectorFromColor(int nameID) =>
        Globals.TryGetColor(nameID, out Color c) ? new Vector4(c.r, c.g, c.b, c.a) : Vector4.zero;

    /// <summary>Forgets global values and keywords (test fixtures start from a clean slate).</summary>
    internal static void ResetGlobals()
    {
        Globals.Clear();
        GlobalKeywords.Clear();
        keywordVersion++;
        globalMaximumLOD = -1;
    }

    private static void RegisterBuiltIns()
    {
        const int Geometry = 2000, Transparent = 3000;
        string[] lit = { "_Color", "_MainTex", "_Glossiness", "_Metallic", "_EmissionColor", "_BumpMap" };
        Register("Standard", Geometry, 1, lit);
        Register("Diffuse", Geometry, 1, "_Color", "_MainTex");
        Register("Legacy Shaders/Diffuse", Geometry, 1, "_Color", "_MainTex");
        Register("Unlit/Texture", Geometry, 1, "_MainTex");
        Register("Unlit/Color", Geometry, 1, "_Color");
        Register("Unlit/Transparent", Transparent, 1, "_MainTex");
        Register("Unlit/Transparent Colored", Transparent, 1, "_MainTex");
        Register("Unlit/Transparent Colored Gray", Transparent, 1, "_MainTex");
        Register("Unlit/Opaque Colored", Transparent, 1, "_MainTex");
        // The UI's clipping variants: the same looks, faded outside a panel's clip rectangle.
        Register("Unlit/Transparent Colored (SoftClip)", Transparent, 1, "_MainTex", "_ClipRange", "_ClipArgs");
        Register("Unlit/Transparent Colored Gray (SoftClip)", Transparent, 1, "_MainTex", "_ClipRange", "_ClipArgs");
        Register("Unlit/Opaque Colored (SoftClip)", Transparent, 1, "_MainTex", "_ClipRange", "_ClipArgs");
        Register("UI/Default", Transparent, 1, "_MainTex", "_Color");
        Register("Sprites/Default", Transparent, 1, "_MainTex", "_Color");
        RegisterEffectShaders();
    }
}
