/*
 * Builds the six built-in shapes and caches one mesh for each. Get looks in the Shared array and,
 * on a miss, calls Build, which picks a shape method; that method fills a Builder with vertices
 * and triangles, and ToMesh copies them into a Mesh. Flat faces pass their corners to Builder.Quad
 * in a fixed order, while round shapes use Builder.Outward, which works out the winding from the
 * positions. Since callers of Get receive the same Mesh object, a change made to it shows up
 * wherever that shape is used.
 */
using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// The built-in meshes: a unit cube, a sphere of diameter 1, a capsule and a cylinder of height 2 and
/// diameter 1, a 10 × 10 plane facing up and a unit quad facing -z, all centred on the origin. Each is made
/// once and shared, like any asset.
/// </summary>
internal static class PrimitiveMeshes
{
    /// <summary>
    /// Steps around the full circle. Each ring stores Segments + 1 = 25 vertices, because the last
    /// repeats the first position with u = 1 instead of 0, which lets a texture wrap without
    /// running backwards across the final cell.
    /// </summary>
    private const int Segments = 24;
    /// <summary>
    /// Polar steps from top pole to bottom pole. It must stay even: Capsule splits the rings at
    /// Rings / 2 = 8, which has to be the equator.
    /// </summary>
    private const int Rings = 16;
    private const float Radius = 0.5f;

    /// <summary>
    /// Indexed by the numeric value of PrimitiveType. A new shape needs a larger array here as well
    /// as an arm in Build, or Get throws before it tries to build.
    /// </summary>
    private static readonly Mesh?[] Shared = new Mesh?[6];

    internal static Mesh Get(PrimitiveType type)
    {
        int index = (int)type;
        // The uint cast turns a negative value into a huge one, so this single comparison rejects
        // both ends of the range.
        if ((uint)index >= (uint)Shared.Length)
            throw new ArgumentOutOfRangeException(nameof(type), "Unknown primitive type " + (int)type);
        Mesh? mesh = Shared[index];
        // A destroyed mesh tests false just as null does, so it is built again instead of being
        // handed out.
        if (!mesh)
        {
            mesh = Build(type);
            mesh.name = type.ToString();
            Shared[index] = mesh;
        }
        return mesh!;
    }

    /// <summary>
    /// Makes a new, unnamed mesh on each call and leaves the cache alone; naming and sharing happen
    /// in Get.
    /// </summary>
    internal static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), "Unknown primitive type " + (int)type),
    };

    /// <summary>
    /// Gives 24 vertices, not 8: each corner appears once for each of its three faces, because a
    /// vertex holds a single normal and shared corners could not keep the faces flat.
    /// </summary>
    private static Mesh Cube()
    {
        var b = new Builder();
        // Each face as (outward normal, right, up) seen from outside; right × up = -normal keeps fronts clockwise.
        Face(b, new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 1, 0));
        Face(b, new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0));
        Face(b, new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0));
        Face(b, new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0));
        Face(b, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1));
        Face(b, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1));
        return b.ToMesh();
    }

    private static void Face(Builder b, Vector3 n, Vector3 right, Vector3 up)
    {
        // The face centre lies half a unit along the normal. For the first cube face c is (0, 0,
        // -0.5), which puts bl at (-0.5, -0.5, -0.5) and tr at (0.5, 0.5, -0.5).
        Vector3 c = n * 0.5f;
        int bl = b.Add(c - right * 0.5f - up * 0.5f, n, new Vector2(0, 0));
        int br = b.Add(c + right * 0.5f - up * 0.5f, n, new Vector2(1, 0));
        int tl = b.Add(c - right * 0.5f + up * 0.5f, n, new Vector2(0, 1));
        int tr = b.Add(c + right * 0.5f + up * 0.5f, n, new Vector2(1, 1));
        b.Quad(bl, br, tl, tr);
    }

    private static Mesh Quad()
    {
        var b = new Builder();
        var n = new Vector3(0, 0, -1);
        int bl = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int br = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int tl = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        int tr = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        b.Quad(bl, br, tl, tr);
        return b.ToMesh();
    }

    private static Mesh Plane()
    {
        const int Cells = 10;
        const float Size = 10f;
        var b = new Builder();
        var n = new Vector3(0, 1, 0);
        // Both loops include Cells, since 10 cells need 11 points a side, 121 in all. Column i = 3
        // lies at x = -5 + 10 * 3 / 10 = -2.
        for (int j = 0; j <= Cells; j++)
            for (int i = 0; i <= Cells; i++)
                b.Add(new Vector3(-Size / 2 + Size * i / Cells, 0, -Size / 2 + Size * j / Cells), n,
                    new Vector2((float)i / Cells, (float)j / Cells));
        const int Row = Cells + 1;
        // Point (i, j) has index j * Row + i, because i was the inner loop above; swapping those
        // loops would break this. Cell (0, 0) uses corners 0, 1, 11 and 12.
        for (int j = 0; j < Cells; j++)
            for (int i = 0; i < Cells; i++)
                b.Quad(j * Row + i, j * Row + i + 1, (j + 1) * Row + i, (j + 1) * Row + i + 1);
        return b.ToMesh();
    }

    private static Mesh Sphere()
    {
        var b = new Builder();
        var rows = new List<(float ring, float yOffset)>();
        for (int i = 0; i <= Rings; i++)
            rows.Add((i, 0f));
        Rounded(b, rows, Rings);
        return b.ToMesh();
    }

    private static Mesh Capsule()
    {
        // A sphere cut at its equator, the halves pulled apart by the straight part; the equator ring appears
        // twice so each half keeps its own rows.
        var b = new Builder();
        // Nine rows at +0.5 and nine at -0.5 make 18. The cells between rows 8 and 9, both at the
        // equator, form the straight side, and the poles end up at y = 1 and y = -1.
        var rows = new List<(float ring, float yOffset)>();
        for (int i = 0; i <= Rings / 2; i++)
            rows.Add((i, 0.5f));
        for (int i = Rings / 2; i <= Rings; i++)
            rows.Add((i, -0.5f));
        Rounded(b, rows, rows.Count - 1);
        return b.ToMesh();
    }

    /// <summary>Rows of rings from the top pole to the bottom pole, each ring given by its polar step.</summary>
    private static void Rounded(Builder b, List<(float ring, float yOffset)> rows, int lastRow)
    {
        foreach (var (ring, yOffset) in rows)
        {
            // Ring 0 gives a normal pointing straight up, ring 8 the equator and ring 16 straight
            // down. The normal ignores yOffset, so the capsule's side gets horizontal normals.
            float theta = MathF.PI * ring / Rings;
            for (int j = 0; j <= Segments; j++)
            {
                float phi = 2f * MathF.PI * j / Segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * Radius + new Vector3(0, yOffset, 0), n, new Vector2((float)j / Segments, 1f - ring / Rings));
            }
        }
        const int Row = Segments + 1;
        for (int r = 0; r < lastRow; r++)
        {
            for (int j = 0; j < Segments; j++)
            {
                // a is a corner on the upper ring and c the one directly below it. For r = 1, j =
                // 0 they are 25 and 50, giving triangles (25, 26, 51) and (25, 51, 50).
                int a = r * Row + j, c = (r + 1) * Row + j;
                // At the poles one side of the cell has shrunk to a point: one triangle covers it.
                if (r > 0)
                    b.Outward(a, a + 1, c + 1);
                if (r < lastRow - 1)
                    b.Outward(a, c + 1, c);
            }
        }
    }

    private static Mesh Cylinder()
    {
        var b = new Builder();
        const int Row = Segments + 1;
        // The side takes indices 0 to 24 for the top ring and 25 to 49 for the bottom one, so Row
        // + j lies directly below j.
        for (int side = 0; side < 2; side++)
        {
            float y = side == 0 ? 1f : -1f;
            for (int j = 0; j <= Segments; j++)
            {
                float phi = 2f * MathF.PI * j / Segments;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.Add(n * Radius + new Vector3(0, y, 0), n, new Vector2((float)j / Segments, side == 0 ? 1f : 0f));
            }
        }
        for (int j = 0; j < Segments; j++)
        {
            b.Outward(j, j + 1, Row + j + 1);
            b.Outward(j, Row + j + 1, Row + j);
        }
        // The caps add their own rim vertices instead of reusing the side's, because their normals
        // point along y; sharing them would shade the edge as if it were rounded.
        for (int side = 0; side < 2; side++)
        {
            float y = side == 0 ? 1f : -1f;
            var n = new Vector3(0, y, 0);
            int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            // Read after the centre is added, so this is the index of the first rim vertex: 51 for
            // the top cap, whose centre is 50.
            int first = b.Count;
            for (int j = 0; j <= Segments; j++)
            {
                float phi = 2f * MathF.PI * j / Segments;
                float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
                b.Add(new Vector3(cx * Radius, y, cz * Radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
            }
            for (int j = 0; j < Segments; j++)
                b.Outward(centre, first + j, first + j + 1);
        }
        return b.ToMesh();
    }

    /// <summary>
    /// Collects vertices in parallel lists, where one index names a position, its normal and its
    /// UV. Add extends all three together and returns that index for use in triangles.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> triangles = new();

        internal int Count => positions.Count;

        internal int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Two clockwise triangles over corners given as seen from the front.</summary>
        internal void Quad(int bl, int br, int tl, int tr)
        {
            triangles.Add(bl); triangles.Add(tr); triangles.Add(br);
            triangles.Add(tr); triangles.Add(bl); triangles.Add(tl);
        }

        /// <summary>
        /// Adds the triangle with its front facing away from the origin; every shape built this way is convex
        /// around the origin, so that is the outside.
        /// </summary>
        internal void Outward(int a, int b, int c)
        {
            Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
            Vector3 face = Vector3.Cross(pb - pa, pc - pa);
            // The sum of the corners points from the origin towards the triangle's middle, so a
            // negative dot product means the face looks inward and b and c are swapped. The top
            // cap of the cylinder is swapped this way, while the bottom cap, passed in the same
            // order, is kept.
            if (Vector3.Dot(face, pa + pb + pc) < 0f)
                (b, c) = (c, b);
            triangles.Add(a); triangles.Add(b); triangles.Add(c);
        }

        internal Mesh ToMesh()
        {
            // Initialisers run in the order written, and vertices must come first: Mesh refuses
            // normals or UVs whose count differs from its vertex count, and triangles that index
            // beyond it.
            var mesh = new Mesh
            {
                vertices = positions.ToArray(),
                normals = normals.ToArray(),
                uv = uvs.ToArray(),
            };
            mesh.triangles = triangles.ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
