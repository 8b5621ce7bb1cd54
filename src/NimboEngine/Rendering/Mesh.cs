using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Triangle geometry: positions with optional normals, texture coordinates and colours per vertex, and one or
/// more index lists (submeshes), each drawn with its own material. Array properties hand out and take copies,
/// so a caller's array never changes behind the mesh's back. Bad data is refused with an error in the log and
/// the mesh keeps what it had, because a mesh usually comes from content or scripts. Storage is kept and grown,
/// never shrunk, so a mesh rewritten every frame (UI batches) settles on buffers it reuses.
/// </summary>
public sealed class Mesh : Object
{
    private Stream<Vector3> positions = Stream<Vector3>.Empty;
    private Stream<Vector3> normalArray = Stream<Vector3>.Empty;
    private Stream<Vector4> tangentArray = Stream<Vector4>.Empty;
    private Stream<Vector2> uv0 = Stream<Vector2>.Empty;
    private Stream<Vector2> uv1 = Stream<Vector2>.Empty;
    private Stream<Color> colorArray = Stream<Color>.Empty;
    private Stream<int>[] submeshes = { Stream<int>.Empty };
    private Bounds meshBounds;

    /// <summary>
    /// One attribute or index list: the first <see cref="Count"/> items of <see cref="Items"/>. The array may be
    /// longer than the data; it is written in place unless a copy of the mesh shares it.
    /// </summary>
    private struct Stream<T>
    {
        internal T[] Items;
        internal int Count;
        internal bool Shared;

        internal static Stream<T> Empty => new() { Items = Array.Empty<T>() };

        internal readonly ReadOnlySpan<T> Span => new(Items, 0, Count);

        internal readonly T[] ToArray() => Span.ToArray();

        /// <summary>Makes room for <paramref name="count"/> items; what it holds stays.</summary>
        internal void Reserve(int count)
        {
            if (!Shared && Items.Length >= count)
                return;
            var items = new T[Math.Max(count, Count)];
            Span.CopyTo(items);
            Items = items;
            Shared = false;
        }

        internal void Assign(ReadOnlySpan<T> data)
        {
            if (Shared || Items.Length < data.Length)
            {
                // A first fill takes what it needs; a mesh that grows again doubles, so a changing size settles.
                int size = Shared || Items.Length == 0 ? data.Length : Math.Max(data.Length, Items.Length * 2);
                Items = new T[size];
                Shared = false;
            }
            data.CopyTo(Items);
            Count = data.Length;
        }
    }

    public Mesh()
    {
    }

    /// <summary>Grows with every change, so that back ends re-upload only what changed.</summary>
    internal int Version { get; private set; }

    /// <summary>Set by <see cref="MarkDynamic"/>: the back end keeps buffers it can rewrite often.</summary>
    internal bool IsDynamic { get; private set; }

    public bool isReadable { get; private set; } = true;

    public int vertexCount => positions.Count;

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
            var resized = new Stream<int>[count];
            for (int i = 0; i < count; i++)
                resized[i] = i < submeshes.Length ? submeshes[i] : Stream<int>.Empty;
            submeshes = resized;
            Changed();
        }
    }

    public Vector3[] vertices
    {
        get => positions.ToArray();
        set
        {
            positions.Assign(value);
            Changed();
        }
    }

    public Vector3[] normals
    {
        get => normalArray.ToArray();
        set => SetAttribute(ref normalArray, value, "normals");
    }

    public Vector4[] tangents
    {
        get => tangentArray.ToArray();
        set => SetAttribute(ref tangentArray, value, "tangents");
    }

    public Vector2[] uv
    {
        get => uv0.ToArray();
        set => SetAttribute(ref uv0, value, "uv");
    }

    public Vector2[] uv2
    {
        get => uv1.ToArray();
        set => SetAttribute(ref uv1, value, "uv2");
    }

    public Color[] colors
    {
        get => colorArray.ToArray();
        set => SetAttribute(ref colorArray, value, "colors");
    }

    public Color32[] colors32
    {
        get
        {
            ReadOnlySpan<Color> source = colorArray.Span;
            var result = new Color32[source.Length];
            for (int i = 0; i < result.Length; i++)
                result[i] = source[i];
            return result;
        }
        set
        {
            if (!Accept(value, "colors32"))
                return;
            int n = value?.Length ?? 0;
            if (colorArray.Shared || colorArray.Items.Length < n)
            {
                colorArray.Items = new Color[n];
                colorArray.Shared = false;
            }
            for (int i = 0; i < n; i++)
                colorArray.Items[i] = value![i];
            colorArray.Count = n;
            Changed();
        }
    }

    /// <summary>All submeshes' triangles in submesh order. Setting it makes a mesh of one submesh.</summary>
    public int[] triangles
    {
        get
        {
            int total = 0;
            foreach (Stream<int> s in submeshes)
                total += s.Count;
            var all = new int[total];
            int at = 0;
            foreach (Stream<int> s in submeshes)
            {
                s.Span.CopyTo(all.AsSpan(at));
                at += s.Count;
            }
            return all;
        }
        set
        {
            int[] tris = value ?? Array.Empty<int>();
            if (!CheckTriangles(tris))
                return;
            if (submeshes.Length != 1)
                submeshes = new[] { submeshes[0] };
            submeshes[0].Assign(tris);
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
        return submeshes[submesh].ToArray();
    }

    public int[] GetIndices(int submesh) => GetTriangles(submesh);

    public void SetTriangles(int[] triangles, int submesh) => SetTriangles(triangles, submesh, true);

    public void SetTriangles(int[] triangles, int submesh, bool calculateBounds) =>
        SetTriangles(new ReadOnlySpan<int>(triangles), submesh, calculateBounds);

    public void SetTriangles(List<int> triangles, int submesh) => SetTriangles(View(triangles), submesh, true);

    public void SetTriangles(List<int> triangles, int submesh, bool calculateBounds) =>
        SetTriangles(View(triangles), submesh, calculateBounds);

    private void SetTriangles(ReadOnlySpan<int> tris, int submesh, bool calculateBounds)
    {
        CheckSubmesh(submesh);
        if (!CheckTriangles(tris))
            return;
        submeshes[submesh].Assign(tris);
        if (calculateBounds)
            RecalculateBounds();
        Changed();
    }

    /// <summary>
    /// Makes room for fills of up to <paramref name="vertices"/> positions, first UVs and colours and
    /// <paramref name="indices"/> indices of the first submesh, so that such fills take no new storage.
    /// </summary>
    internal void Reserve(int vertices, int indices)
    {
        positions.Reserve(vertices);
        uv0.Reserve(vertices);
        colorArray.Reserve(vertices);
        submeshes[0].Reserve(indices);
    }

    // The list forms copy straight from the caller's list into the mesh's own storage.
    public void SetVertices(List<Vector3> inVertices)
    {
        positions.Assign(View(inVertices));
        Changed();
    }

    public void SetNormals(List<Vector3> inNormals) => SetAttribute(ref normalArray, View(inNormals), "normals");

    public void SetColors(List<Color> inColors) => SetAttribute(ref colorArray, View(inColors), "colors");

    public void SetColors(List<Color32> inColors) => colors32 = inColors?.ToArray() ?? Array.Empty<Color32>();

    public void SetUVs(int channel, List<Vector2> inUVs)
    {
        switch (channel)
        {
            case 0: SetAttribute(ref uv0, View(inUVs), "uv"); break;
            case 1: SetAttribute(ref uv1, View(inUVs), "uv2"); break;
            default:
                Debug.LogError("Mesh.SetUVs: channel " + channel + " is not supported (0 and 1 are)");
                break;
        }
    }

    public void GetVertices(List<Vector3> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        result.AddRange(positions.Span);
    }

    private static ReadOnlySpan<T> View<T>(List<T>? list) =>
        list is null ? ReadOnlySpan<T>.Empty : System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);

    /// <summary>Sets bounds to the box around every vertex (an empty mesh has empty bounds at the origin).</summary>
    public void RecalculateBounds()
    {
        ReadOnlySpan<Vector3> positions = this.positions.Span;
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
        normalArray.Assign(ComputeNormals());
        Changed();
    }

    /// <summary>The normals <see cref="RecalculateNormals"/> would set, without setting them.</summary>
    internal Vector3[] ComputeNormals()
    {
        var sums = new Vector3[positions.Count];
        ComputeNormals(sums);
        return sums;
    }

    /// <summary>
    /// The same normals written into the first <see cref="vertexCount"/> entries of sums, for back ends that
    /// rewrite a changing mesh every frame into buffers they keep.
    /// </summary>
    internal void ComputeNormals(Span<Vector3> sums)
    {
        ReadOnlySpan<Vector3> positions = this.positions.Span;
        sums = sums[..positions.Length];
        sums.Clear();
        foreach (Stream<int> submesh in submeshes)
        {
            ReadOnlySpan<int> tris = submesh.Span;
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
        // The storage stays for the next fill.
        positions.Count = 0;
        normalArray.Count = 0;
        tangentArray.Count = 0;
        uv0.Count = 0;
        uv1.Count = 0;
        colorArray.Count = 0;
        for (int i = 0; i < submeshes.Length; i++)
            submeshes[i].Count = 0;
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
        copy.submeshes = (Stream<int>[])submeshes.Clone();
        // Both share the arrays now: whichever is written next gets arrays of its own.
        MarkShared(copy);
        MarkShared(this);
        return copy;
    }

    /// <summary>
    /// Takes the arrays as they are, without copying, as one submesh: for meshes the engine rebuilds itself often
    /// (line strips), whose owner rewrites the same arrays and calls again. No one else may hold such a mesh.
    /// </summary>
    internal void SetOwnedStreams(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] triangles)
    {
        this.positions = Owned(positions);
        normalArray = Owned(normals);
        uv0 = Owned(uvs);
        colorArray = Owned(colors);
        tangentArray = Stream<Vector4>.Empty;
        uv1 = Stream<Vector2>.Empty;
        if (submeshes.Length != 1)
            submeshes = new Stream<int>[1];
        submeshes[0] = Owned(triangles);
        RecalculateBounds();
    }

    // The owner keeps writing these arrays, so the mesh never writes into them itself: marked shared, a later
    // setter call copies instead.
    private static Stream<T> Owned<T>(T[] items) => new() { Items = items, Count = items.Length, Shared = true };

    private static void MarkShared(Mesh m)
    {
        m.positions.Shared = m.normalArray.Shared = m.tangentArray.Shared = true;
        m.uv0.Shared = m.uv1.Shared = m.colorArray.Shared = true;
        for (int i = 0; i < m.submeshes.Length; i++)
            m.submeshes[i].Shared = true;
    }

    // Read-only views for the back ends, valid until the mesh is next changed.
    internal ReadOnlySpan<Vector3> PositionsView => positions.Span;
    internal ReadOnlySpan<Vector3> NormalsView => normalArray.Span;
    internal ReadOnlySpan<Vector2> UvView => uv0.Span;
    internal ReadOnlySpan<Color> ColorsView => colorArray.Span;
    internal ReadOnlySpan<int> SubmeshView(int index) => submeshes[index].Span;

    /// <summary>
    /// Whether every index of the submesh names an existing vertex. Vertices can shrink after the triangles were
    /// set, so back ends check before they draw.
    /// </summary>
    internal bool SubmeshIsValid(int index)
    {
        ReadOnlySpan<int> tris = submeshes[index].Span;
        int n = positions.Count;
        foreach (int i in tris)
            if ((uint)i >= (uint)n)
                return false;
        return true;
    }

    private bool CheckTriangles(ReadOnlySpan<int> tris)
    {
        if (tris.Length % 3 != 0)
        {
            Debug.LogError("Failed setting triangles. The number of supplied triangle indices must be a multiple of 3.");
            return false;
        }
        int n = positions.Count;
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

    private void SetAttribute<T>(ref Stream<T> field, T[]? value, string what) =>
        SetAttribute(ref field, new ReadOnlySpan<T>(value), what);

    private void SetAttribute<T>(ref Stream<T> field, ReadOnlySpan<T> value, string what)
    {
        if (!Accept(value.Length, what))
            return;
        field.Assign(value);
        Changed();
    }

    private bool Accept(Array? data, string what) => Accept(data?.Length ?? 0, what);

    private bool Accept(int length, string what)
    {
        if (length == 0 || length == positions.Count)
            return true;
        Debug.LogError("Mesh." + what + " is out of bounds. The supplied array needs to be the same size as the Mesh.vertices array.");
        return false;
    }

    private void CheckSubmesh(int submesh)
    {
        if ((uint)submesh >= (uint)submeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(submesh), "Failed getting triangles. Submesh index is out of bounds.");
    }

    private void Changed() => Version++;
}
