using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Triangle geometry: positions with optional normals, texture coordinates and colours per vertex, and one or
/// more index lists (submeshes), each drawn with its own material. Array properties hand out and take copies,
/// so a caller's array never changes behind the mesh's back. Bad data is refused with an error in the log and
/// the mesh keeps what it had, because a mesh usually comes from content or scripts.
/// </summary>
public sealed class Mesh : Object
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normalArray = Array.Empty<Vector3>();
    private Vector4[] tangentArray = Array.Empty<Vector4>();
    private Vector2[] uv0 = Array.Empty<Vector2>();
    private Vector2[] uv1 = Array.Empty<Vector2>();
    private Color[] colorArray = Array.Empty<Color>();
    private int[][] submeshes = { Array.Empty<int>() };
    private Bounds meshBounds;

    public Mesh()
    {
    }

    /// <summary>Grows with every change, so that back ends re-upload only what changed.</summary>
    internal int Version { get; private set; }

    /// <summary>Set by <see cref="MarkDynamic"/>: the back end keeps buffers it can rewrite often.</summary>
    internal bool IsDynamic { get; private set; }

    public bool isReadable { get; private set; } = true;

    public int vertexCount => positions.Length;

    public int subMeshCount
    {
        get => submeshes.Length;
        set
        {
            if (value < 0)
            {
                Debug.LogError("Mesh.subMeshCount cannot be negative");
                return;
            }
            int count = Math.Max(1, value);
            if (count == submeshes.Length)
                return;
            int[][] resized = new int[count][];
            for (int i = 0; i < count; i++)
                resized[i] = i < submeshes.Length ? submeshes[i] : Array.Empty<int>();
            submeshes = resized;
            Changed();
        }
    }

    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set
        {
            positions = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
            Changed();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalArray.Clone();
        set => SetAttribute(ref normalArray, value, "normals");
    }

    public Vector4[] tangents
    {
        get => (Vector4[])tangentArray.Clone();
        set => SetAttribute(ref tangentArray, value, "tangents");
    }

    public Vector2[] uv
    {
        get => (Vector2[])uv0.Clone();
        set => SetAttribute(ref uv0, value, "uv");
    }

    public Vector2[] uv2
    {
        get => (Vector2[])uv1.Clone();
        set => SetAttribute(ref uv1, value, "uv2");
    }

    public Color[] colors
    {
        get => (Color[])colorArray.Clone();
        set => SetAttribute(ref colorArray, value, "colors");
    }

    public Color32[] colors32
    {
        get
        {
            var result = new Color32[colorArray.Length];
            for (int i = 0; i < result.Length; i++)
                result[i] = colorArray[i];
            return result;
        }
        set
        {
            if (!Accept(value, "colors32"))
                return;
            if (value is null)
            {
                colorArray = Array.Empty<Color>();
            }
            else
            {
                colorArray = new Color[value.Length];
                for (int i = 0; i < value.Length; i++)
                    colorArray[i] = value[i];
            }
            Changed();
        }
    }

    /// <summary>All submeshes' triangles in submesh order. Setting it makes a mesh of one submesh.</summary>
    public int[] triangles
    {
        get
        {
            int total = 0;
            foreach (int[] s in submeshes)
                total += s.Length;
            var all = new int[total];
            int at = 0;
            foreach (int[] s in submeshes)
            {
                Array.Copy(s, 0, all, at, s.Length);
                at += s.Length;
            }
            return all;
        }
        set
        {
            int[] tris = value ?? Array.Empty<int>();
            if (!CheckTriangles(tris))
                return;
            submeshes = new[] { (int[])tris.Clone() };
            RecalculateBounds();
            Changed();
        }
    }

    public Bounds bounds
    {
        get => meshBounds;
        set
        {
            meshBounds = value;
            Changed();
        }
    }

    public int[] GetTriangles(int submesh)
    {
        CheckSubmesh(submesh);
        return (int[])submeshes[submesh].Clone();
    }

    public int[] GetIndices(int submesh) => GetTriangles(submesh);

    public void SetTriangles(int[] triangles, int submesh) => SetTriangles(triangles, submesh, true);

    public void SetTriangles(int[] triangles, int submesh, bool calculateBounds)
    {
        CheckSubmesh(submesh);
        int[] tris = triangles ?? Array.Empty<int>();
        if (!CheckTriangles(tris))
            return;
        submeshes[submesh] = (int[])tris.Clone();
        if (calculateBounds)
            RecalculateBounds();
        Changed();
    }

    public void SetTriangles(List<int> triangles, int submesh) =>
        SetTriangles(triangles?.ToArray() ?? Array.Empty<int>(), submesh, true);

    public void SetVertices(List<Vector3> inVertices) => vertices = inVertices?.ToArray() ?? Array.Empty<Vector3>();

    public void SetNormals(List<Vector3> inNormals) => normals = inNormals?.ToArray() ?? Array.Empty<Vector3>();

    public void SetColors(List<Color> inColors) => colors = inColors?.ToArray() ?? Array.Empty<Color>();

    public void SetColors(List<Color32> inColors) => colors32 = inColors?.ToArray() ?? Array.Empty<Color32>();

    public void SetUVs(int channel, List<Vector2> inUVs)
    {
        Vector2[] data = inUVs?.ToArray() ?? Array.Empty<Vector2>();
        switch (channel)
        {
            case 0: uv = data; break;
            case 1: uv2 = data; break;
            default:
                Debug.LogError("Mesh.SetUVs: channel " + channel + " is not supported (0 and 1 are)");
                break;
        }
    }

    public void GetVertices(List<Vector3> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        result.AddRange(positions);
    }

    /// <summary>Sets bounds to the box around every vertex (an empty mesh has empty bounds at the origin).</summary>
    public void RecalculateBounds()
    {
        if (positions.Length == 0)
        {
            meshBounds = new Bounds(Vector3.zero, Vector3.zero);
        }
        else
        {
            Vector3 min = positions[0], max = positions[0];
            for (int i = 1; i < positions.Length; i++)
            {
                Vector3 p = positions[i];
                min = new Vector3(Math.Min(min.x, p.x), Math.Min(min.y, p.y), Math.Min(min.z, p.z));
                max = new Vector3(Math.Max(max.x, p.x), Math.Max(max.y, p.y), Math.Max(max.z, p.z));
            }
            meshBounds = new Bounds((min + max) * 0.5f, max - min);
        }
        Changed();
    }

    /// <summary>
    /// Normals from the triangles: each vertex gets the normalised sum of the face normals of the triangles that
    /// use it, weighted by their area. Front faces wind clockwise, so a face normal is cross(b - a, c - a).
    /// Vertices that no triangle uses keep a zero normal.
    /// </summary>
    public void RecalculateNormals()
    {
        normalArray = ComputeNormals();
        Changed();
    }

    /// <summary>The normals <see cref="RecalculateNormals"/> would set, without setting them.</summary>
    internal Vector3[] ComputeNormals()
    {
        var sums = new Vector3[positions.Length];
        foreach (int[] tris in submeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)sums.Length || (uint)b >= (uint)sums.Length || (uint)c >= (uint)sums.Length)
                    continue; // the vertices shrank after these triangles were set
                Vector3 pa = positions[a];
                Vector3 face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        }
        for (int i = 0; i < sums.Length; i++)
        {
            float len = sums[i].magnitude;
            sums[i] = len > 1e-12f ? sums[i] / len : Vector3.zero;
        }
        return sums;
    }

    /// <summary>Hints that the mesh changes often.</summary>
    public void MarkDynamic()
    {
        IsDynamic = true;
        Changed();
    }

    /// <summary>Sends the data to the back end now; afterwards the CPU copy may be dropped.</summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        if (markNoLongerReadable)
            isReadable = false;
        Changed();
    }

    /// <summary>Removes all vertex data and triangles; the submesh count stays.</summary>
    public void Clear() => Clear(true);

    public void Clear(bool keepVertexLayout)
    {
        positions = Array.Empty<Vector3>();
        normalArray = Array.Empty<Vector3>();
        tangentArray = Array.Empty<Vector4>();
        uv0 = Array.Empty<Vector2>();
        uv1 = Array.Empty<Vector2>();
        colorArray = Array.Empty<Color>();
        for (int i = 0; i < submeshes.Length; i++)
            submeshes[i] = Array.Empty<int>();
        meshBounds = new Bounds(Vector3.zero, Vector3.zero);
        Changed();
    }

    /// <summary>A separate mesh with the same data (what a filter hands out as its own instance).</summary>
    internal Mesh Copy()
    {
        var copy = new Mesh
        {
            name = name,
            positions = positions,
            normalArray = normalArray,
            tangentArray = tangentArray,
            uv0 = uv0,
            uv1 = uv1,
            colorArray = colorArray,
            meshBounds = meshBounds,
            IsDynamic = IsDynamic,
        };
        // Arrays are replaced on every set, never written in place, so the copy may share them.
        copy.submeshes = (int[][])submeshes.Clone();
        return copy;
    }

    /// <summary>
    /// Takes the arrays as they are, without copying, as one submesh: for meshes the engine rebuilds itself often
    /// (line strips), whose owner rewrites the same arrays and calls again. No one else may hold such a mesh.
    /// </summary>
    internal void SetOwnedStreams(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] triangles)
    {
        this.positions = positions;
        normalArray = normals;
        uv0 = uvs;
        colorArray = colors;
        tangentArray = Array.Empty<Vector4>();
        uv1 = Array.Empty<Vector2>();
        if (submeshes.Length != 1)
            submeshes = new int[1][];
        submeshes[0] = triangles;
        RecalculateBounds();
    }

    // Read-only views for the back ends; they must not be written.
    internal Vector3[] PositionsView => positions;
    internal Vector3[] NormalsView => normalArray;
    internal Vector2[] UvView => uv0;
    internal Color[] ColorsView => colorArray;
    internal int[] SubmeshView(int index) => submeshes[index];

    /// <summary>
    /// Whether every index of the submesh names an existing vertex. Vertices can shrink after the triangles were
    /// set, so back ends check before they draw.
    /// </summary>
    internal bool SubmeshIsValid(int index)
    {
        int[] tris = submeshes[index];
        int n = positions.Length;
        foreach (int i in tris)
            if ((uint)i >= (uint)n)
                return false;
        return true;
    }

    private bool CheckTriangles(int[] tris)
    {
        if (tris.Length % 3 != 0)
        {
            Debug.LogError("Failed setting triangles. The number of supplied triangle indices must be a multiple of 3.");
            return false;
        }
        int n = positions.Length;
        foreach (int i in tris)
        {
            if ((uint)i >= (uint)n)
            {
                Debug.LogError("Failed setting triangles. Some indices are referencing out of bounds vertices. IndexCount: " +
                               tris.Length + ", VertexCount: " + n);
                return false;
            }
        }
        return true;
    }

    private void SetAttribute<T>(ref T[] field, T[]? value, string what)
    {
        if (!Accept(value, what))
            return;
        field = value is null ? Array.Empty<T>() : (T[])value.Clone();
        Changed();
    }

    private bool Accept(Array? data, string what)
    {
        if (data is null || data.Length == 0 || data.Length == positions.Length)
            return true;
        Debug.LogError("Mesh." + what + " is out of bounds. The supplied array needs to be the same size as the Mesh.vertices array.");
        return false;
    }

    private void CheckSubmesh(int submesh)
    {
        if ((uint)submesh >= (uint)submeshes.Length)
            throw new IndexOutOfRangeException("Failed getting triangles. Submesh index is out of bounds.");
    }

    private void Changed() => Version++;
}
