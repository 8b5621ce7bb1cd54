using System;
using System.Collections.Generic;
using System.Globalization;
using NimboEngine;
using Debug = NimboEngine.Debug;
using Object = NimboEngine.Object;

namespace Lua4Nimbo;

/// <summary>
/// The key of a pooled material: the source material, the shader and render queue of its copy (none and −1 for an
/// entry that registers the source itself) and a keyword. It is its own equality comparer; the hash is computed once.
/// </summary>
public readonly struct MaterialKey : IEqualityComparer<MaterialKey>
{
    public readonly Material Material;
    public readonly Shader? NewShader;
    public readonly string Keyword;
    public readonly int RenderQueue;
    public readonly int HashCode;

    public MaterialKey(Material mat, Shader? shader, string? keyword, int renderQueue)
    {
        Material = mat;
        HashCode = mat.GetHashCode();
        if (shader)
        {
            NewShader = shader;
            HashCode ^= shader!.GetHashCode();
        }
        else
        {
            NewShader = null;
        }
        if (keyword != null)
        {
            Keyword = keyword;
            HashCode ^= keyword.GetHashCode();
        }
        else
        {
            Keyword = string.Empty;
        }
        RenderQueue = renderQueue;
        HashCode ^= renderQueue;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "mat: {0}, shader: {1}, keyword: {2}, render queue: {3}", Material, NewShader ? NewShader!.name : string.Empty,
            Keyword, RenderQueue);

    public bool Equals(MaterialKey x, MaterialKey y) =>
        x.HashCode == y.HashCode && ReferenceEquals(x.Material, y.Material) && ReferenceEquals(x.NewShader, y.NewShader)
        && string.Equals(x.Keyword, y.Keyword, StringComparison.Ordinal) && x.RenderQueue == y.RenderQueue;

    public int GetHashCode(MaterialKey obj) => obj.HashCode;
}

/// <summary>A pooled material and the number of its holders.</summary>
public sealed class MaterialInfo
{
    public MaterialKey Key;
    public Material Material;
    public int Count;

    /// <summary>The pool does not own the material and never destroys it.</summary>
    public bool DonnotDestroy;

    public MaterialInfo(MaterialKey key, Material mat)
    {
        Key = key;
        Material = mat;
        Count = 1;
    }
}

/// <summary>
/// Copies of materials with another shader and render queue, shared by everyone who asks for the same copy and
/// destroyed when the last holder lets go. Main thread only.
/// </summary>
public static class MaterialPool
{
    public static readonly Dictionary<MaterialKey, MaterialInfo> Pool = new(default(MaterialKey));
    public static readonly Dictionary<Material, MaterialInfo> Index = new(ReferenceEqualityComparer.Instance);

    /// <summary>The shared copy of <paramref name="mat"/> with that shader and render queue (negative: the material's own).</summary>
    public static Material Get(Material mat, Shader replaceShader, int renderQueue)
    {
        ArgumentNullException.ThrowIfNull(mat);
        if (renderQueue < 0)
            renderQueue = mat.renderQueue;
        var key = new MaterialKey(mat, replaceShader, null, renderQueue);
        if (Pool.TryGetValue(key, out MaterialInfo? info))
        {
            info.Count++;
            return info.Material;
        }
        Material copy = Object.Instantiate(mat);
        info = new MaterialInfo(key, copy);
        copy.shader = replaceShader;
        copy.renderQueue = renderQueue;
        Pool.Add(key, info);
        Index.Add(copy, info);
        return copy;
    }

    /// <summary>Registers the material itself, which the pool never destroys, and returns it.</summary>
    public static Material Get(Material mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        // A material the pool knows already, registered or one of its own copies (switched onto a renderer that a
        // second effect then records), is counted once more on its record.
        if (Index.TryGetValue(mat, out MaterialInfo? info))
        {
            info.Count++;
            return mat;
        }
        var key = new MaterialKey(mat, null, null, -1);
        info = new MaterialInfo(key, mat) { DonnotDestroy = true };
        Pool.Add(key, info);
        Index.Add(mat, info);
        return mat;
    }

    public static void ReleaseRef(Material mat)
    {
        if (mat is null || !Index.TryGetValue(mat, out MaterialInfo? info))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "材质不存在！{0}", mat), mat);
            return;
        }
        info.Count--;
        if (info.Count > 0)
            return;
        Pool.Remove(info.Key);
        Index.Remove(mat);
        if (!info.DonnotDestroy)
            Object.Destroy(mat);
    }
}
