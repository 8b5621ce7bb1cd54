using System;
using System.Collections.Generic;
using RlMesh = Raylib_cs.Mesh;

namespace NimboEngine.Raylib.Rendering;

/// <summary>
/// Device copies of engine meshes, one drawable per submesh, made on first draw and again after the mesh
/// changed. The drawing library indexes with 16 bits, so a mesh of more vertices is drawn unindexed.
/// A dynamic mesh (UI draw calls, particles, strips: changed every frame, often in size) keeps its native arrays
/// and GL buffers while its data fits them, and is rewritten in place; the drawable's counts are the live sizes,
/// which is what drawing reads, so the unused end of a larger buffer is never drawn.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        internal NimboEngine.Mesh Source = null!;
        internal int Version;
        internal Part[] Parts = Array.Empty<Part>();
        internal int LastUsedFrame;
    }

    private struct Part
    {
        internal RlMesh Mesh;
        // Whether Mesh holds native arrays and GL buffers (to free), and whether it has anything to draw now.
        internal bool Loaded;
        internal bool Drawable;
        // What the arrays and buffers of a dynamic part hold; the mesh's counts are the live sizes within them.
        internal int VertexRoom;
        internal int TriangleRoom;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private readonly HashSet<int> warnedInvalid = new();
    private readonly List<int> scratch = new();
    private Vector3[] normalScratch = Array.Empty<Vector3>();

    /// <summary>How many sets of native arrays and GL buffers were made so far.</summary>
    internal int BuffersMade { get; private set; }

    /// <summary>How many times a dynamic mesh was written into the buffers it already had.</summary>
    internal int Rewrites { get; private set; }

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
            if (e.Parts.Length != mesh.subMeshCount)
            {
                UnloadParts(e);
                e.Parts = new Part[mesh.subMeshCount];
            }
            if (mesh.IsDynamic)
                UpdateDynamic(e, mesh);
            else
            {
                UnloadParts(e);
                for (int s = 0; s < e.Parts.Length; s++)
                    Build(ref e.Parts[s], mesh, s);
            }
        }
        return (uint)submesh < (uint)e.Parts.Length && e.Parts[submesh].Drawable ? e.Parts[submesh].Mesh : null;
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

    /// <summary>Whether the submesh has triangles that all name existing vertices (warned about once when not).</summary>
    private bool CanDraw(NimboEngine.Mesh mesh, int submesh)
    {
        if (mesh.SubmeshView(submesh).Length < 3)
            return false;
        if (mesh.SubmeshIsValid(submesh))
            return true;
        if (warnedInvalid.Add(mesh.GetInstanceID()))
            Debug.LogWarning("Mesh '" + mesh.name + "' has triangles that name missing vertices; not drawing them");
        return false;
    }

    /// <summary>
    /// The mesh's own normals, or ones computed from its triangles into storage kept for the next mesh; uploads
    /// copy them out at once, so one buffer serves every mesh.
    /// </summary>
    private ReadOnlySpan<Vector3> NormalsOf(NimboEngine.Mesh mesh)
    {
        int n = mesh.vertexCount;
        if (mesh.NormalsView.Length == n)
            return mesh.NormalsView;
        if (normalScratch.Length < n)
            normalScratch = new Vector3[Grow(n, int.MaxValue)];
        mesh.ComputeNormals(normalScratch);
        return normalScratch.AsSpan(0, n);
    }

    private void Build(ref Part part, NimboEngine.Mesh mesh, int submesh)
    {
        if (!CanDraw(mesh, submesh))
            return;
        ReadOnlySpan<int> tris = mesh.SubmeshView(submesh);
        part.Mesh = Upload(mesh, tris, NormalsOf(mesh));
        part.Loaded = part.Drawable = true;
        BuffersMade++;
    }

    /// <summary>
    /// Writes each submesh into the buffers its part has when they are large enough, else makes larger ones
    /// with headroom; a part that has nothing to draw this time keeps its buffers for the next.
    /// </summary>
    private unsafe void UpdateDynamic(Entry e, NimboEngine.Mesh mesh)
    {
        int n = mesh.vertexCount;
        // Particles have none: computed as a fresh upload would.
        ReadOnlySpan<Vector3> normals = NormalsOf(mesh);
        for (int s = 0; s < e.Parts.Length; s++)
        {
            ref Part part = ref e.Parts[s];
            part.Drawable = false;
            if (!CanDraw(mesh, s))
                continue;
            ReadOnlySpan<int> tris = mesh.SubmeshView(s);
            int triangles = tris.Length / 3;
            if (n > ushort.MaxValue)
            {
                // Drawn unindexed, one vertex per index: uploaded anew, as a static mesh is.
                Unload(ref part);
                part.Mesh = Upload(mesh, tris, normals);
                part.Loaded = part.Drawable = true;
                BuffersMade++;
                continue;
            }
            if (!part.Loaded || part.Mesh.Indices == null || part.VertexRoom < n || part.TriangleRoom < triangles)
            {
                Unload(ref part);
                part.VertexRoom = Grow(n, ushort.MaxValue);
                part.TriangleRoom = Grow(triangles, int.MaxValue / 3);
                part.Mesh = Allocate(part.VertexRoom, part.TriangleRoom);
                part.Mesh.VertexCount = n;
                part.Mesh.TriangleCount = triangles;
                Fill(part.Mesh, mesh, tris, normals, indexed: true);
                WriteIndices(part.Mesh, tris);
                // The buffers are made the size of the arrays; drawing then reads the live counts.
                part.Mesh.VertexCount = part.VertexRoom;
                part.Mesh.TriangleCount = part.TriangleRoom;
                Raylib_cs.Raylib.UploadMesh(ref part.Mesh, true);
                part.Mesh.VertexCount = n;
                part.Mesh.TriangleCount = triangles;
                part.Loaded = part.Drawable = true;
                BuffersMade++;
                continue;
            }
            RlMesh rm = part.Mesh;
            rm.VertexCount = n;
            rm.TriangleCount = triangles;
            Fill(rm, mesh, tris, normals, indexed: true);
            Raylib_cs.Raylib.UpdateMeshBuffer(rm, RlMesh.VboIdIndexVertices, rm.Vertices, n * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(rm, RlMesh.VboIdIndexNormals, rm.Normals, n * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(rm, RlMesh.VboIdIndexTexCoords, rm.TexCoords, n * 2 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(rm, RlMesh.VboIdIndexColors, rm.Colors, n * 4, 0);
            // The index array holds what its buffer holds, so the buffer is sent only when an index changed
            // (a strip turned to the camera keeps its triangles).
            if (WriteIndices(rm, tris))
                Raylib_cs.Raylib.UpdateMeshBuffer(rm, RlMesh.VboIdIndexIndices, rm.Indices, tris.Length * sizeof(ushort), 0);
            part.Mesh = rm;
            part.Drawable = true;
            Rewrites++;
        }
    }

    /// <summary>Room for needed and half as much again, at most limit (never below needed).</summary>
    private static int Grow(int needed, int limit) => Math.Max(needed, (int)Math.Min((long)needed + needed / 2 + 16, limit));

    private static unsafe RlMesh Allocate(int vertices, int triangles) => new()
    {
        Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
        Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
        TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
        Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 4)),
        Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort))),
    };

    /// <summary>Copies the triangles into the index array; whether any index there changed.</summary>
    private static unsafe bool WriteIndices(RlMesh rm, ReadOnlySpan<int> tris)
    {
        bool changed = false;
        for (int i = 0; i < tris.Length; i++)
        {
            ushort index = (ushort)tris[i];
            if (rm.Indices[i] != index)
            {
                rm.Indices[i] = index;
                changed = true;
            }
        }
        return changed;
    }

    private static unsafe RlMesh Upload(NimboEngine.Mesh mesh, ReadOnlySpan<int> tris, ReadOnlySpan<Vector3> normals)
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
        Fill(rm, mesh, tris, normals, indexed);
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
    private static unsafe void Fill(RlMesh rm, NimboEngine.Mesh mesh, ReadOnlySpan<int> tris, ReadOnlySpan<Vector3> normals, bool indexed)
    {
        ReadOnlySpan<Vector3> positions = mesh.PositionsView;
        int n = positions.Length;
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

    private static void Unload(ref Part part)
    {
        if (part.Loaded)
            Raylib_cs.Raylib.UnloadMesh(part.Mesh);
        part = default;
    }

    private static void UnloadParts(Entry e)
    {
        for (int s = 0; s < e.Parts.Length; s++)
            Unload(ref e.Parts[s]);
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values)
            UnloadParts(e);
        entries.Clear();
    }
}
