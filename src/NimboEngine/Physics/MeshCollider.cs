/*
 * Answers ray, sweep and closest-point queries against a triangle mesh held in its object's space.
 * Setting sharedMesh filters the triangles and builds a tree over the local vertices; RefreshWorld
 * then moves the vertices to world space and stores the inverse matrix. A query takes its ray or
 * box through that inverse to walk the tree in local space, while a visitor struct runs the exact
 * triangle tests in world space. RefreshWorld therefore has to run after a mesh or transform
 * change and before a query reads worldVertices or toLocal.
 */
using System;

namespace NimboEngine;

/// <summary>
/// A static triangle mesh. Rays hit the front of its triangles only; sweeps and overlaps treat every triangle as
/// a thin two-sided plate. The mesh's vertices, triangles and first texture coordinates are copied when it is set.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private Vector3[] localVertices = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private int[] indices = Array.Empty<int>();
    /// <summary>
    /// This array, the tree and toLocal are derived from the mesh and the transform, so they are
    /// left out of serialization and RefreshWorld can rebuild them.
    /// </summary>
    [NonSerialized] private Vector3[] worldVertices = Array.Empty<Vector3>();
    [NonSerialized] private TriangleTree? triangleTree;
    [NonSerialized] private Matrix4x4 toLocal;

    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            if (value is null)
            {
                localVertices = Array.Empty<Vector3>();
                indices = Array.Empty<int>();
                uvs = Array.Empty<Vector2>();
            }
            else
            {
                localVertices = value.vertices;
                int[] tris = value.triangles;
                int n = 0;
                // Triangles that name missing vertices are dropped so no query can read past the vertex array.
                int[] kept = new int[tris.Length - tris.Length % 3];
                // Stops before an incomplete last triangle: with 8 indices, kept has room for 6
                // and i takes the values 0 and 3.
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    // The casts turn a negative index into a huge unsigned one, so one comparison
                    // rejects both ends of the range.
                    if ((uint)tris[i] < (uint)localVertices.Length && (uint)tris[i + 1] < (uint)localVertices.Length && (uint)tris[i + 2] < (uint)localVertices.Length)
                    {
                        // Kept triangles close up over dropped ones, so triangle numbers in hits
                        // count kept triangles: if the mesh's triangle 1 is dropped, its triangle
                        // 2 becomes 1 here.
                        kept[n++] = tris[i];
                        kept[n++] = tris[i + 1];
                        kept[n++] = tris[i + 2];
                    }
                }
                indices = n == kept.Length ? kept : kept.AsSpan(0, n).ToArray();
                Vector2[] uv = value.uv;
                // Coordinates are used only when there is one per vertex, because TextureCoord
                // reads them with vertex indices; otherwise it returns zero.
                uvs = uv.Length == localVertices.Length ? uv : Array.Empty<Vector2>();
            }
            // The new world vertices are all zero until RefreshWorld fills them.
            worldVertices = new Vector3[localVertices.Length];
            triangleTree = new TriangleTree(localVertices, indices);
            ShapeChanged();
        }
    }

    /// <summary>Always false: only static, concave meshes are supported.</summary>
    public bool convex => false;

    internal int TriangleCount => indices.Length / 3;

    internal override int PartCount => indices.Length / 3;

    internal override void RefreshWorld()
    {
        Matrix4x4 m = owner!.transform.localToWorldMatrix;
        toLocal = m.inverse;
        // Covers a collider whose mesh was never set, so that the queries can use the tree without
        // a null check.
        triangleTree ??= new TriangleTree(localVertices, indices);
        if (worldVertices.Length != localVertices.Length)
            worldVertices = new Vector3[localVertices.Length];
        if (localVertices.Length == 0)
        {
            // Without vertices the min and max below would stay infinite, so the bounds become a
            // point at the object's origin.
            worldBounds = new Bounds(m.MultiplyPoint3x4(Vector3.zero), Vector3.zero);
            return;
        }
        Vector3 min = Vector3.positiveInfinity, max = Vector3.negativeInfinity;
        for (int i = 0; i < localVertices.Length; i++)
        {
            Vector3 w = m.MultiplyPoint3x4(localVertices[i]);
            worldVertices[i] = w;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        // Centre and size from the extremes: min -1 and max 3 on an axis give centre 1 and size 4.
        worldBounds = new Bounds((min + max) * 0.5f, max - min);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
    {
        // The tree lives in the mesh's space; the ray brought there keeps its distances (the map is affine).
        var visitor = new RayVisitor(this, origin, direction);
        // The local direction is deliberately not normalised. At a scale of 2 a unit world
        // direction has local length 0.5, so distance 4 covers 2 local units and still means 4 in
        // the world, matching maxDistance and the visitor's results.
        triangleTree!.Ray(toLocal.MultiplyPoint3x4(origin), toLocal.MultiplyVector(direction), maxDistance, ref visitor);
        if (!visitor.Found)
            return false;
        hit = visitor.Hit;
        return true;
    }

    private struct RayVisitor : ITriangleVisitor
    {
        private readonly MeshCollider mesh;
        private readonly Vector3 origin, direction;
        internal RaycastHit Hit;
        internal bool Found;

        internal RayVisitor(MeshCollider mesh, Vector3 origin, Vector3 direction)
        {
            this.mesh = mesh;
            this.origin = origin;
            this.direction = direction;
            Hit = default;
            Found = false;
        }

        public float Visit(int triangle, float maxDistance)
        {
            int k = triangle * 3;
            Vector3 a = mesh.worldVertices[mesh.indices[k]], b = mesh.worldVertices[mesh.indices[k + 1]], c = mesh.worldVertices[mesh.indices[k + 2]];
            // Returning the limit unchanged reports a miss; a hit returns its own distance, so
            // farther triangles are rejected from then on.
            if (!Geometry.RayTriangle(origin, direction, a, b, c, out float t, out float u, out float v) || t > maxDistance)
                return maxDistance;
            Hit.SetHit(mesh, origin + direction * t, Vector3.Cross(b - a, c - a).normalized, t, triangle);
            Hit.SetBarycentric(u, v);
            Found = true;
            return t;
        }
    }

    private struct SweepVisitor : ITriangleVisitor
    {
        private readonly MeshCollider mesh;
        private readonly Vector3 a, b, dir;
        private readonly float r;
        internal float MaxDistance;
        internal RaycastHit Hit;
        internal bool Found;

        internal SweepVisitor(MeshCollider mesh, Vector3 a, Vector3 b, float r, Vector3 dir, float maxDistance)
        {
            this.mesh = mesh;
            this.a = a;
            this.b = b;
            this.r = r;
            this.dir = dir;
            MaxDistance = maxDistance;
            Hit = default;
            Found = false;
        }

        /// <summary>
        /// A box walk has no ray distance to narrow, so the shrinking limit is kept in MaxDistance
        /// and the constant return value just lets the walk go on.
        /// </summary>
        public float Visit(int triangle, float unused)
        {
            if (mesh.SweepPart(triangle, a, b, r, dir, MaxDistance, ref Hit))
            {
                Found = true;
                MaxDistance = Hit.distance;
            }
            return 0f;
        }
    }

    internal override bool SweepShape(Vector3 a, Vector3 b, float r, Vector3 dir, float maxDistance, ref RaycastHit hit)
    {
        // An infinite length times a zero direction component would be NaN and spoil the box
        // below, so endless and very long sweeps use the base class's sweep instead.
        if (float.IsInfinity(maxDistance) || maxDistance > 1e6f)
            return base.SweepShape(a, b, r, dir, maxDistance, ref hit);
        // Only triangles whose box meets the box of the whole sweep can be hit; that box is taken to the mesh's space.
        Vector3 end = dir * maxDistance;
        Vector3 grow = new(r, r, r);
        // The box spans both end spheres at the start and at the end: a sphere of radius 0.5 at
        // the origin moving 10 along x gives x from -0.5 to 10.5.
        Vector3 min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(a + end, b + end)) - grow;
        Vector3 max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(a + end, b + end)) + grow;
        Vector3 lo = Vector3.positiveInfinity, hi = Vector3.negativeInfinity;
        // The three low bits of i pick min or max per axis; 5 gives max x, min y, max z. All eight
        // corners are needed because a rotation can make any of them an extreme. The local box may
        // take in extra triangles, which the exact test sorts out.
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = toLocal.MultiplyPoint3x4(new Vector3((i & 1) != 0 ? max.x : min.x, (i & 2) != 0 ? max.y : min.y, (i & 4) != 0 ? max.z : min.z));
            lo = Vector3.Min(lo, corner);
            hi = Vector3.Max(hi, corner);
        }
        var visitor = new SweepVisitor(this, a, b, r, dir, maxDistance);
        triangleTree!.Box(lo, hi, ref visitor);
        if (!visitor.Found)
            return false;
        hit = visitor.Hit;
        return true;
    }

    internal override Vector3 PartClosest(int part, Vector3 p)
    {
        // A negative part asks for the whole mesh: each triangle is tried in turn, the first of
        // equally near ones wins, and a mesh without triangles answers with the centre of its
        // bounds.
        if (part < 0)
        {
            Vector3 best = worldBounds.center;
            float bestD = float.PositiveInfinity;
            for (int i = 0; i < PartCount; i++)
            {
                Vector3 q = PartClosest(i, p);
                float d = (q - p).sqrMagnitude;
                if (d < bestD)
                {
                    bestD = d;
                    best = q;
                }
            }
            return best;
        }
        int k = part * 3;
        return Geometry.ClosestOnTriangle(p, worldVertices[indices[k]], worldVertices[indices[k + 1]], worldVertices[indices[k + 2]]);
    }

    /// <summary>Texture coordinate of a point given by triangle and barycentric weights; zero without coordinates.</summary>
    internal Vector2 TextureCoord(int triangle, float u, float v)
    {
        int k = triangle * 3;
        if (uvs.Length == 0 || triangle < 0 || k + 2 >= indices.Length)
            return Vector2.zero;
        // The first corner gets the weight left over: u 0.25 and v 0.5 leave it 0.25.
        return uvs[indices[k]] * (1f - u - v) + uvs[indices[k + 1]] * u + uvs[indices[k + 2]] * v;
    }

    /// <summary>The world-space corners of a triangle (for the navigation bake and debug drawing).</summary>
    internal void GetWorldTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        // Brings the world vertices up to date before they are read; the triangle must lie between
        // 0 and TriangleCount - 1.
        PhysicsWorld.Refresh(this);
        int k = triangle * 3;
        a = worldVertices[indices[k]];
        b = worldVertices[indices[k + 1]];
        c = worldVertices[indices[k + 2]];
    }
}
