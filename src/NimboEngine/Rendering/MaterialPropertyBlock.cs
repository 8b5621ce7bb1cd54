/*
 * Holds per-renderer property values in one ShaderPropertyStore, which engine code can read
 * directly through Properties. Overloads that take a string turn it into an ID with
 * Shader.PropertyToID and call the int overload, so both forms reach the same entry. Getters
 * return a fixed default when the store has no value, so a missing property and one set to that
 * default read the same.
 */
namespace NimboEngine;

/// <summary>
/// Property values that one renderer applies on top of its materials, without making material copies.
/// A plain object, not an engine object: it is never destroyed.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly ShaderPropertyStore Properties = new();

    public bool isEmpty => Properties.IsEmpty;

    public void Clear() => Properties.Clear();

    public void SetFloat(int nameID, float value) => Properties.SetFloat(nameID, value);
    /// <summary>
    /// Ints share the float storage, so SetInt and SetFloat on one ID overwrite each other.
    /// Magnitudes above 16777216 can be rounded: 16777217 reads back as 16777216.
    /// </summary>
    public void SetInt(int nameID, int value) => Properties.SetFloat(nameID, value);
    public void SetColor(int nameID, Color value) => Properties.SetColor(nameID, value);
    public void SetVector(int nameID, Vector4 value) => Properties.SetVector(nameID, value);
    public void SetMatrix(int nameID, Matrix4x4 value) => Properties.SetMatrix(nameID, value);
    public void SetTexture(int nameID, Texture? value) => Properties.SetTexture(nameID, value);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public float GetFloat(int nameID) => Properties.TryGetFloat(nameID, out float v) ? v : 0f;
    /// <summary>
    /// The cast drops the fraction towards zero: a stored 2.9 gives 2 and -2.9 gives -2. A missing
    /// property gives 0 through GetFloat.
    /// </summary>
    public int GetInt(int nameID) => (int)GetFloat(nameID);
    public Color GetColor(int nameID) => Properties.TryGetColor(nameID, out Color c) ? c : new Color(0f, 0f, 0f, 0f);
    public Vector4 GetVector(int nameID) => Properties.TryGetVector(nameID, out Vector4 v) ? v : Vector4.zero;
    /// <summary>
    /// The fallback is identity, not a zero matrix, so an unset matrix leaves whatever it
    /// multiplies unchanged.
    /// </summary>
    public Matrix4x4 GetMatrix(int nameID) => Properties.TryGetMatrix(nameID, out Matrix4x4 m) ? m : Matrix4x4.identity;
    public Texture? GetTexture(int nameID) => Properties.GetTexture(nameID);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyToID(name));
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
}
