using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Typed values by shader property id. Materials, property blocks and the global shader state keep their values
/// in one of these, so a value set through any of them reads back the same way everywhere. Integers are kept as
/// numbers, as shaders see them.
/// </summary>
internal sealed class ShaderPropertyStore
{
    internal readonly Dictionary<int, float> Floats = new();
    internal readonly Dictionary<int, Color> Colors = new();
    internal readonly Dictionary<int, Vector4> Vectors = new();
    internal readonly Dictionary<int, Matrix4x4> Matrices = new();
    internal readonly Dictionary<int, Texture?> Textures = new();

    // Offset and scale of texture properties, as (scale.x, scale.y, offset.x, offset.y).
    internal readonly Dictionary<int, Vector4> TextureTransforms = new();

    /// <summary>Grows whenever a value changes, so that a back end can tell cheaply that it must re-read.</summary>
    internal int Version { get; private set; }

    internal bool IsEmpty =>
        Floats.Count == 0 && Colors.Count == 0 && Vectors.Count == 0 && Matrices.Count == 0 &&
        Textures.Count == 0 && TextureTransforms.Count == 0;

    internal void Clear()
    {
        Floats.Clear();
        Colors.Clear();
        Vectors.Clear();
        Matrices.Clear();
        Textures.Clear();
        TextureTransforms.Clear();
        Version++;
    }

    internal void SetFloat(int id, float value) { Floats[id] = value; Version++; }
    internal void SetColor(int id, Color value) { Colors[id] = value; Version++; }
    internal void SetVector(int id, Vector4 value) { Vectors[id] = value; Version++; }
    internal void SetMatrix(int id, Matrix4x4 value) { Matrices[id] = value; Version++; }

    internal void SetTexture(int id, Texture? value)
    {
        if (value is null)
            Textures.Remove(id);
        else
            Textures[id] = value;
        Version++;
    }

    internal void SetTextureTransform(int id, Vector4 scaleOffset) { TextureTransforms[id] = scaleOffset; Version++; }

    internal bool TryGetFloat(int id, out float value) => Floats.TryGetValue(id, out value);
    internal bool TryGetColor(int id, out Color value) => Colors.TryGetValue(id, out value);
    internal bool TryGetVector(int id, out Vector4 value) => Vectors.TryGetValue(id, out value);
    internal bool TryGetMatrix(int id, out Matrix4x4 value) => Matrices.TryGetValue(id, out value);

    internal Texture? GetTexture(int id)
    {
        // A destroyed texture reads as none, like every other reference to a destroyed engine object.
        return Textures.TryGetValue(id, out Texture? t) && t ? t : null;
    }

    internal Vector4 GetTextureTransform(int id) =>
        TextureTransforms.TryGetValue(id, out Vector4 st) ? st : new Vector4(1f, 1f, 0f, 0f);

    internal bool Contains(int id) =>
        Floats.ContainsKey(id) || Colors.ContainsKey(id) || Vectors.ContainsKey(id) || Matrices.ContainsKey(id) ||
        Textures.ContainsKey(id) || TextureTransforms.ContainsKey(id);

    internal void CopyFrom(ShaderPropertyStore source)
    {
        if (ReferenceEquals(source, this))
            return;
        Clear();
        foreach (var kv in source.Floats) Floats[kv.Key] = kv.Value;
        foreach (var kv in source.Colors) Colors[kv.Key] = kv.Value;
        foreach (var kv in source.Vectors) Vectors[kv.Key] = kv.Value;
        foreach (var kv in source.Matrices) Matrices[kv.Key] = kv.Value;
        foreach (var kv in source.Textures) Textures[kv.Key] = kv.Value;
        foreach (var kv in source.TextureTransforms) TextureTransforms[kv.Key] = kv.Value;
        Version++;
    }
}
