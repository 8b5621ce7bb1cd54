using System;
using System.Collections.Generic;

namespace NimboEngine.Rendering;

/// <summary>
/// The drawn form of a line or a trail: a flat strip through points in world space that turns its face to the
/// camera drawing it. Each camera gets a mesh of its own, because all cameras of a frame are gathered before any
/// is drawn and one mesh turned to the last of them would be wrong for the others. The owner fills the points
/// with their widths and colours and bumps <see cref="Version"/> when they change; a camera's mesh is rebuilt only
/// when that version or the camera's place moved on. Buffers grow and are kept, so a strip of unchanged length
/// makes no garbage; spare room past the points is collapsed onto the last point and drawn as nothing.
/// </summary>
internal sealed class CameraStrips
{
    private sealed class Slot
    {
        internal Camera? Camera;
        internal Mesh Mesh = null!;
        internal int Frame = -1;
        internal int Version = -1;
        internal Vector3 Eye, Forward, Right;
        internal bool Orthographic;
        internal Vector3[] Positions = Array.Empty<Vector3>();
        internal Vector3[] Normals = Array.Empty<Vector3>();
        internal Vector2[] Uvs = Array.Empty<Vector2>();
        internal Color[] Colors = Array.Empty<Color>();
        internal int[] Triangles = Array.Empty<int>();
        internal int BuiltCount = -1;
    }

    private readonly List<Slot> slots = new();
    private Slot? last;

    /// <summary>The points in world space; the first <see cref="Count"/> are used.</summary>
    internal Vector3[] Points = Array.Empty<Vector3>();

    internal float[] Widths = Array.Empty<float>();

    internal Color[] Colors = Array.Empty<Color>();

    /// <summary>Where each point lies along the strip, 0 at the first and 1 at the last (the texture's u).</summary>
    internal float[] Along = Array.Empty<float>();

    internal int Count { get; private set; }

    /// <summary>Bumped by the owner whenever the points, widths or colours change.</summary>
    internal int Version;

    /// <summary>Makes room for <paramref name="count"/> points (kept, never shrunk) and uses that many.</summary>
    internal void SetCount(int count)
    {
        if (count > Points.Length)
        {
            int size = Points.Length == 0 ? count : Math.Max(count, Points.Length + Points.Length / 2);
            Array.Resize(ref Points, size);
            Array.Resize(ref Widths, size);
            Array.Resize(ref Colors, size);
            Array.Resize(ref Along, size);
        }
        Count = count;
    }

    /// <summary>Fills <see cref="Along"/> from the lengths between the points (evenly when they all coincide).</summary>
    internal void MeasureAlong()
    {
        int n = Count;
        if (n == 0)
            return;
        float total = 0f;
        Along[0] = 0f;
        for (int i = 1; i < n; i++)
        {
            total += (Points[i] - Points[i - 1]).magnitude;
            Along[i] = total;
        }
        for (int i = 0; i < n; i++)
            Along[i] = total > 0f ? Along[i] / total : n > 1 ? (float)i / (n - 1) : 0f;
    }

    /// <summary>The mesh built last, for any camera; null before the first or when there is no strip.</summary>
    internal Mesh? Last => last is { BuiltCount: >= 2 } ? last.Mesh : null;

    /// <summary>The strip as <paramref name="camera"/> sees it, in world space; null with fewer than two points.</summary>
    internal Mesh? For(Camera camera)
    {
        if (Count < 2)
            return null;
        int frame = RenderPipeline.FrameCounter;
        Slot slot = SlotFor(camera, frame);
        Transform t = camera.transform;
        Vector3 eye = t.position, forward = t.forward, right = t.right;
        bool ortho = camera.orthographic;
        if (slot.Version != Version || slot.BuiltCount != Count || slot.Orthographic != ortho || !slot.Eye.Equals(eye) ||
            !slot.Forward.Equals(forward) || !slot.Right.Equals(right))
        {
            slot.Version = Version;
            slot.Eye = eye;
            slot.Forward = forward;
            slot.Right = right;
            slot.Orthographic = ortho;
            Build(slot);
        }
        last = slot;
        return slot.Mesh;
    }

    /// <summary>Frees the meshes (the owner is being destroyed).</summary>
    internal void Destroy()
    {
        foreach (Slot s in slots)
            Object.DestroyImmediate(s.Mesh);
        slots.Clear();
        last = null;
    }

    private Slot SlotFor(Camera camera, int frame)
    {
        Slot? free = null;
        foreach (Slot s in slots)
        {
            if (ReferenceEquals(s.Camera, camera))
            {
                s.Frame = frame;
                return s;
            }
            // A slot no camera drew from in this frame holds nothing a back end still has to read.
            if (free is null && (!s.Camera || s.Frame != frame))
                free = s;
        }
        if (free is null)
        {
            var mesh = new Mesh { name = "Strip", hideFlags = HideFlags.DontSave };
            mesh.MarkDynamic();
            free = new Slot { Mesh = mesh };
            slots.Add(free);
        }
        free.Camera = camera;
        free.Frame = frame;
        free.Version = -1;
        return free;
    }

    private void Build(Slot slot)
    {
        int n = Count;
        int room = Points.Length;
        if (slot.Positions.Length != 2 * room)
        {
            slot.Positions = new Vector3[2 * room];
            slot.Normals = new Vector3[2 * room];
            slot.Uvs = new Vector2[2 * room];
            slot.Colors = new Color[2 * room];
            slot.BuiltCount = -1;
        }
        if (slot.BuiltCount != n || slot.Triangles.Length != 12 * (room - 1))
            slot.Triangles = Indices(slot.Triangles, n, room);

        for (int i = 0; i < n; i++)
        {
            Vector3 p = Points[i];
            Vector3 toEye = slot.Orthographic ? -slot.Forward : slot.Eye - p;
            if (toEye.sqrMagnitude < 1e-12f)
                toEye = -slot.Forward;
            toEye = toEye.normalized;
            Vector3 side = Vector3.Cross(Tangent(i), toEye);
            // A stretch pointing straight at the camera has no side of its own: it shows as a point anyway.
            side = side.sqrMagnitude < 1e-12f ? slot.Right : side.normalized;
            Vector3 half = side * (0.5f * Widths[i]);
            slot.Positions[2 * i] = p - half;
            slot.Positions[2 * i + 1] = p + half;
            slot.Normals[2 * i] = toEye;
            slot.Normals[2 * i + 1] = toEye;
            slot.Uvs[2 * i] = new Vector2(Along[i], 0f);
            slot.Uvs[2 * i + 1] = new Vector2(Along[i], 1f);
            slot.Colors[2 * i] = Colors[i];
            slot.Colors[2 * i + 1] = Colors[i];
        }
        // Spare room sits on the last point, so it neither shows nor widens the bounds.
        for (int v = 2 * n; v < slot.Positions.Length; v++)
        {
            slot.Positions[v] = Points[n - 1];
            slot.Normals[v] = slot.Normals[2 * n - 1];
            slot.Uvs[v] = new Vector2(1f, 0f);
            slot.Colors[v] = default;
        }
        slot.BuiltCount = n;
        slot.Mesh.SetOwnedStreams(slot.Positions, slot.Normals, slot.Uvs, slot.Colors, slot.Triangles);
    }

    /// <summary>The direction of the strip at a point: from the point before to the point after.</summary>
    private Vector3 Tangent(int i)
    {
        int n = Count;
        Vector3 d = Points[Math.Min(i + 1, n - 1)] - Points[Math.Max(i - 1, 0)];
        if (d.sqrMagnitude > 1e-12f)
            return d;
        // Repeated points: look further along for a stretch that has a direction.
        for (int k = 1; k < n; k++)
        {
            d = Points[k] - Points[k - 1];
            if (d.sqrMagnitude > 1e-12f)
                return d;
        }
        return d;
    }

    /// <summary>Two triangles a segment, in both windings so the strip shows from either side; spare ones empty.</summary>
    private static int[] Indices(int[] into, int count, int room)
    {
        int[] tris = into.Length == 12 * (room - 1) ? into : new int[12 * (room - 1)];
        int at = 0;
        for (int s = 0; s < count - 1; s++)
        {
            int a = 2 * s, b = a + 1, c = a + 2, d = a + 3;
            tris[at++] = a;
            tris[at++] = b;
            tris[at++] = d;
            tris[at++] = a;
            tris[at++] = d;
            tris[at++] = c;
            tris[at++] = a;
            tris[at++] = d;
            tris[at++] = b;
            tris[at++] = a;
            tris[at++] = c;
            tris[at++] = d;
        }
        Array.Clear(tris, at, tris.Length - at);
        return tris;
    }
}
