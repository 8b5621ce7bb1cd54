using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// A shader together with the property values to draw it with. Values are kept by property id; the name-based
/// members are conveniences over <see cref="Shader.PropertyToID"/>.
/// </summary>
public class Material : Object
{
    internal static readonly int ColorId = Shader.PropertyToID("_Color");
    internal static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private Shader shaderRef;
    private int customRenderQueue = -1;

    internal readonly ShaderPropertyStore Properties = new();

    /// <summary>A material of the "Standard" shader (scene files make materials this way).</summary>
    public Material()
        : this(Shader.Find("Standard")!)
    {
    }

    public Material(Shader shader)
    {
        Given(shader, nameof(shader));
        shaderRef = shader;
    }

    /// <summary>A copy of the source: its shader, property values, keywords and render queue.</summary>
    public Material(Material source)
    {
        Given(source, nameof(source));
        shaderRef = source.shaderRef;
        name = source.name;
        customRenderQueue = source.customRenderQueue;
        Properties.CopyFrom(source.Properties);
        keywords.UnionWith(source.keywords);
    }

    private void Given(object? argument, string name)
    {
        if (argument is not null)
            return;
        Unmake();
        throw new ArgumentNullException(name);
    }

    /// <summary>Grows with every change that a back end would have to re-read.</summary>
    internal int Version => Properties.Version + stateVersion;

    private int stateVersion;

    public Shader shader
    {
        get => shaderRef;
        set
        {
            if (value is null)
            {
                Debug.LogError("Material.shader cannot be set to null; the material keeps its shader");
                return;
            }
            shaderRef = value;
            stateVersion++;
        }
    }

    /// <summary>The material's draw queue; -1 (or the shader's own queue) means "use the shader's".</summary>
    public int renderQueue
    {
        get => customRenderQueue >= 0 ? customRenderQueue : shaderRef.renderQueue;
        set
        {
            customRenderQueue = value < 0 ? -1 : Math.Min(value, 5000);
            stateVersion++;
        }
    }

    public int passCount => shaderRef.passCount;

    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexId);
        set => SetTextureOffset(MainTexId, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTexId);
        set => SetTextureScale(MainTexId, value);
    }

    // Keywords
    public string[] shaderKeywords
    {
        get
        {
            var list = new string[keywords.Count];
            keywords.CopyTo(list);
            Array.Sort(list, StringComparer.Ordinal);
            return list;
        }
        set
        {
            keywords.Clear();
            if (value != null)
                foreach (string k in value)
                    if (!string.IsNullOrEmpty(k))
                        keywords.Add(k);
            stateVersion++;
        }
    }

    public void EnableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (keywords.Add(keyword))
            stateVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (keywords.Remove(keyword))
            stateVersion++;
    }

    public bool IsKeywordEnabled(string keyword) => keyword != null && keywords.Contains(keyword);

    internal IReadOnlyCollection<string> EnabledKeywords => keywords;

    /// <summary>
    /// Whether the shader declares the property or the material holds a value for it: shaders of the game that
    /// the engine knows only by name still answer for the values that were given to them.
    /// </summary>
    public bool HasProperty(int nameID) => shaderRef.HasProperty(nameID) || Properties.Contains(nameID);

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    /// <summary>
    /// Activates a pass for immediate drawing. Only a back end with a drawing context can do that, so without one
    /// (and for a pass the shader does not have) the answer is false.
    /// </summary>
    public bool SetPass(int pass) =>
        pass >= 0 && pass < passCount && Rendering.RenderPipeline.SetPass(this, pass);

    public void CopyPropertiesFromMaterial(Material mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        Properties.CopyFrom(mat.Properties);
        keywords.Clear();
        keywords.UnionWith(mat.keywords);
        stateVersion++;
    }

    // Values by id
    public void SetFloat(int nameID, float value) => Properties.SetFloat(nameID, value);
    public void SetInt(int nameID, int value) => Properties.SetFloat(nameID, value);
    public void SetInteger(int nameID, int value) => Properties.SetFloat(nameID, value);
    public void SetColor(int nameID, Color value) => Properties.SetColor(nameID, value);
    public void SetVector(int nameID, Vector4 value) => Properties.SetVector(nameID, value);
    public void SetMatrix(int nameID, Matrix4x4 value) => Properties.SetMatrix(nameID, value);
    public void SetTexture(int nameID, Texture? value) => Properties.SetTexture(nameID, value);

    public void SetTextureOffset(int nameID, Vector2 value)
    {
        Vector4 st = Properties.GetTextureTransform(nameID);
        Properties.SetTextureTransform(nameID, new Vector4(st.x, st.y, value.x, value.y));
    }

    public void SetTextureScale(int nameID, Vector2 value)
    {
        Vector4 st = Properties.GetTextureTransform(nameID);
        Properties.SetTextureTransform(nameID, new Vector4(value.x, value.y, st.z, st.w));
    }

    public float GetFloat(int nameID) => Properties.TryGetFloat(nameID, out float v) ? v : 0f;
    public int GetInt(int nameID) => (int)GetFloat(nameID);
    public int GetInteger(int nameID) => (int)GetFloat(nameID);

    /// <summary>The colour of the property; a material that was never given one reads as white.</summary>
    public Color GetColor(int nameID)
    {
        if (Properties.TryGetColor(nameID, out Color c))
            return c;
        if (Properties.TryGetVector(nameID, out Vector4 v))
            return new Color(v.x, v.y, v.z, v.w);
        return new Color(1f, 1f, 1f, 1f);
    }

    public Vector4 GetVector(int nameID)
    {
        if (Properties.TryGetVector(nameID, out Vector4 v))
            return v;
        if (Properties.TryGetColor(nameID, out Color c))
            return new Vector4(c.r, c.g, c.b, c.a);
        return Vector4.zero;
    }

    public Matrix4x4 GetMatrix(int nameID) => Properties.TryGetMatrix(nameID, out Matrix4x4 m) ? m : Matrix4x4.identity;
    public Texture? GetTexture(int nameID) => Properties.GetTexture(nameID);

    public Vector2 GetTextureOffset(int nameID)
    {
        Vector4 st = Properties.GetTextureTransform(nameID);
        return new Vector2(st.z, st.w);
    }

    public Vector2 GetTextureScale(int nameID)
    {
        Vector4 st = Properties.GetTextureTransform(nameID);
        return new Vector2(st.x, st.y);
    }

    // Values by name
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);
    public void SetInteger(string name, int value) => SetInt(Shader.PropertyToID(name), value);
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTextureOffset(string name, Vector2 value) => SetTextureOffset(Shader.PropertyToID(name), value);
    public void SetTextureScale(string name, Vector2 value) => SetTextureScale(Shader.PropertyToID(name), value);
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));
    public int GetInteger(string name) => GetInt(Shader.PropertyToID(name));
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyToID(name));
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));
    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));
}
