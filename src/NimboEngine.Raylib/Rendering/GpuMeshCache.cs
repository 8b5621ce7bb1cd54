using System;
using System.Collections.Generic;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace NimboEngine.Raylib.Rendering;

/// <summary>
/// Device copies of engine meshes, one drawable per submesh, made on first draw and again after the mesh
/// changed. The drawing library indexes with 16 bits, so a mesh of more vertices is drawn unindexed.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        internal NimboEngine.Mesh Source = null!;
        internal int Version;
        internal RlMesh?[] Parts = Array.Empty<RlMesh?>();
        internal int LastUsedFrame;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private readonly HashSet<int> warnedInvalid = new();
    private readonly List<int> scratch = new();

    /// <summary>The drawable of a submesh, or null when it has nothing valid to draw.</summary>
    internal RlMesh? Get(NimboEngine.Mesh mesh, int submesh, int frame)
    {
        int id = mesh.GetInstanceID();
        if (!entries.TryGetValue(id, out Entry? e))
        {
            e = new Entry { Source = mesh, Version = int.MinValue };
            entries[id] = e;
        }
        e.LastUsedFrame = frame;
        if (e.Version != mesh.Version)
        {
            e.Version = mesh.Version;
            // A mesh rebuilt every frame in the same shape (a strip facing a moving camera) only rewrites its buffers.
            if (!mesh.IsDynamic || !Rewrite(e, mesh))
            {
                UnloadParts(e);
                // Dynamic meshes change every frame; the list of parts is kept while the submesh count stays.
                if (e.Parts.Length != mesh.subMeshCount)
                    e.Parts = new RlMesh?[mesh.subMeshCount];
                for (int s = 0; s < e.Parts.Length; s++)
                    e.Parts[s] = Build(mesh, s);
            }
        }
        return (uint)submesh < (uint)e.Parts.Length ? e.Parts[submesh] : null;
    }

    /// <summary>Frees the copies of meshes that were destroyed or went unused for a while.</summary>
    internal void Collect(int frame, int maxIdleFrames)
    {
        scratch.Clear();
        foreach (var kv in entries)
            if (!kv.Value.Source || frame - kv.Value.LastUsedFrame > maxIdleFrames)
                scratch.Add(kv.Key);
        foreach (int id in scratch)
        {
            UnloadParts(entries[id]);
            entries.Remove(id);
        }
    }

    private RlMesh? Build(NimboEngine.Mesh mesh, int submesh)
    {
        ReadOnlySpan<int> tris = mesh.SubmeshView(submesh);
        if (tris.Length < 3)
            return null;
        if (!mesh.SubmeshIsValid(submesh))
        {
            if (warnedInvalid.Add(mesh.GetInstanceID()))
                Debug.LogWarning("Mesh '" + mesh.name + "' has triangles that name missing vertices; not drawing them");
            return null;
        }
        return Upload(mesh, tris);
    }

    /// <summary>
    /// Writes a changed mesh into the buffers it already has when its vertex count and triangles stayed the same;
    /// false when they did not (the caller uploads it anew).
    /// </summary>
    private static unsafe bool Rewrite(Entry e, NimboEngine.Mesh mesh)
    {
        if (e.Parts.Length != 1 || mesh.subMeshCount != 1 || e.Parts[0] is not RlMesh rm || rm.Indices == null)
            return false;
        ReadOnlySpan<int> tris = mesh.SubmeshView(0);
        int n = mesh.vertexCount;
        if (rm.VertexCount != n || rm.TriangleCount * 3 != tris.Length || mesh.NormalsView.Length != n)
            return false;
        for (int i = 0; i < tris.Length; i++)
            if (rm.Indices[i] != tris[i])
                return false;
        Fill(rm, mesh, tris, indexed: true);
        Raylib_cs.Raylib.UpdateMeshBuffer(rm, RlMesh.VboIdIndexVertices, rm.Vertices, n * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(rm, RlMesh.VboIdIndexNormals, rm.Normals, n * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(rm, RlMesh.VboIdIndexTexCoords, rm.TexCoords, n * 2 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(rm, RlMesh.VboIdIndexColors, rm.Colors, n * 4, 0);
        return true;
    }

    private static unsafe RlMesh Upload(NimboEngine.Mesh mesh, ReadOnlySpan<int> tris)
    {
        int n = mesh.vertexCount;
        bool indexed = n <= ushort.MaxValue;
        int count = indexed ? n : tris.Length;

        var rm = new RlMesh
        {
            VertexCount = count,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(count * 4)),
        };
        Fill(rm, mesh, tris, indexed);
        if (indexed)
        {
            rm.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int i = 0; i < tris.Length; i++)
                rm.Indices[i] = (ushort)tris[i];
        }
        Raylib_cs.Raylib.UploadMesh(ref rm, mesh.IsDynamic);
        return rm;
    }

    /// <summary>Copies the mesh's vertices into the drawable's CPU-side arrays (one per index when not indexed).</summary>
    private static unsafe void Fill(RlMesh rm, NimboEngine.Mesh mesh, ReadOnlySpan<int> tris, bool indexed)
    {
        ReadOnlySpan<Vector3> positions = mesh.PositionsView;
        int n = positions.Length;
        ReadOnlySpan<Vector3> normals = mesh.NormalsView.Length == n ? mesh.NormalsView : mesh.ComputeNormals();
        ReadOnlySpan<Vector2> uvs = mesh.UvView;
        bool hasUv = uvs.Length == n;
        ReadOnlySpan<Color> colors = mesh.ColorsView;
        bool hasColors = colors.Length == n;
        int count = rm.VertexCount;
        for (int v = 0; v < count; v++)
        {
            int src = indexed ? v : tris[v];
            Vector3 p = positions[src], nm = normals[src];
            rm.Vertices[v * 3] = p.x;
            rm.Vertices[v * 3 + 1] = p.y;
            rm.Vertices[v * 3 + 2] = p.z;
            rm.Normals[v * 3] = nm.x;
            rm.Normals[v * 3 + 1] = nm.y;
            rm.Normals[v * 3 + 2] = nm.z;
            Vector2 uv = hasUv ? uvs[src] : default;
            rm.TexCoords[v * 2] = uv.x;
            rm.TexCoords[v * 2 + 1] = uv.y;
            Color c = hasColors ? colors[src] : new Color(1f, 1f, 1f, 1f);
            rm.Colors[v * 4] = ToByte(c.r);
            rm.Colors[v * 4 + 1] = ToByte(c.g);
            rm.Colors[v * 4 + 2] = ToByte(c.b);
            rm.Colors[v * 4 + 3] = ToByte(c.a);
        }
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static void UnloadParts(Entry e)
    {
        foreach (RlMesh? part in e.Parts)
            if (part.HasValue)
                Raylib_cs.Raylib.UnloadMesh(part.Value);
        Array.Clear(e.Parts);
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values)
            UnloadParts(e);
        entries.Clear();
    }
}
