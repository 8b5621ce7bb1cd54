/*
 * Fills one engine scene with colliders and a navigation mesh, then times physics and path queries
 * against it. Setup must run first, as the benchmarks only read the colliders and origins it made;
 * the path object is the one thing they rewrite. The tree and brute-force rays share the same
 * origins, so their times per ray can be compared. Counts are returned so that the queries cannot
 * be optimised away.
 */
using BenchmarkDotNet.Attributes;
using NimboEngine;
using NimboEngine.AI;

namespace Nimbo.Bench;

/// <summary>
/// Queries in a scene of 1,000 static colliders (a 40 x 25 field of boxes, spheres and capsules), against testing
/// every collider one by one; and a path query across 100 navigation-mesh triangles. Every query must allocate
/// nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Slower benchmarks run a tenth or a hundredth of this, and each divides its
    /// OperationsPerInvoke alike, so that figures stay per query.
    /// </summary>
    private const int Queries = 10_000;

    private Collider[] colliders = null!;
    private Vector3[] origins = null!;
    /// <summary>
    /// Reused by every path query, so that a new result object does not show up as an allocation of
    /// the query.
    /// </summary>
    private readonly NavMeshPath path = new();

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        colliders = new Collider[1000];
        var random = new System.Random(7);
        for (int i = 0; i < colliders.Length; i++)
        {
            var go = new GameObject("C" + i);
            // Column i % 40 and row i / 40, 3 units apart: collider 41 stands at x = 3, z = 3, and
            // the last, 999, at x = 117, z = 72. Heights vary between 0 and 2.
            go.transform.position = new Vector3((i % 40) * 3f, (float)random.NextDouble() * 2f, (i / 40) * 3f);
            colliders[i] = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
        }
        origins = new Vector3[64];
        // Origins spread over the whole field at height 10, above every collider's centre; a ray
        // may also fall between colliders, so hits and misses are both measured.
        for (int i = 0; i < origins.Length; i++)
            origins[i] = new Vector3((float)random.NextDouble() * 120f, 10f, (float)random.NextDouble() * 75f);
        // A first query before timing, so that work done only once on the new scene falls into the
        // set-up.
        Physics.Raycast(Vector3.zero, Vector3.down);

        // A strip of 50 unit cells (100 triangles) along x.
        var verts = new Vector3[102];
        // 51 columns of two vertices for 50 cells, hence <=; column i holds vertices 2i (z = 0)
        // and 2i + 1 (z = 1).
        for (int i = 0; i <= 50; i++)
        {
            verts[2 * i] = new Vector3(i, 0, 0);
            verts[2 * i + 1] = new Vector3(i, 0, 1);
        }
        var tris = new int[300];
        for (int i = 0; i < 50; i++)
        {
            // Corners in order round the cell, split along a-c with the same winding for both
            // halves: cell 0 gives triangles 0, 1, 3 and 0, 3, 2. Neighbouring cells share vertex
            // indices, which joins the strip.
            int a = 2 * i, b = 2 * i + 1, c = 2 * i + 3, d = 2 * i + 2;
            tris[6 * i] = a;
            tris[6 * i + 1] = b;
            tris[6 * i + 2] = c;
            tris[6 * i + 3] = a;
            tris[6 * i + 4] = c;
            tris[6 * i + 5] = d;
        }
        NavMesh.AddNavMeshData(new NavMeshData(verts, tris, new int[100]));
        NavMesh.CalculatePath(new Vector3(0.2f, 0, 0.5f), new Vector3(49.8f, 0, 0.5f), NavMesh.AllAreas, path);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Description = "ray down through the tree (1,000 colliders)", OperationsPerInvoke = Queries)]
    public int RaycastTree()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            if (Physics.Raycast(origins[i & 63], Vector3.down, out RaycastHit _, 100f))
                hits++;
        }
        return hits;
    }

    [Benchmark(Description = "ray down testing every collider (1,000 colliders)", OperationsPerInvoke = Queries / 100)]
    public int RaycastEveryCollider()
    {
        int hits = 0;
        // Only 100 rays, since each one tests all 1,000 colliders.
        for (int i = 0; i < Queries / 100; i++)
        {
            var ray = new Ray(origins[i & 63], Vector3.down);
            float best = 100f;
            foreach (Collider c in colliders)
            {
                if (c.Raycast(ray, out RaycastHit h, best))
                {
                    // Shortening the limit makes later colliders count only if they are nearer.
                    // hits therefore counts each improvement, not each ray, and can differ from
                    // RaycastTree's result.
                    best = h.distance;
                    hits++;
                }
            }
        }
        return hits;
    }

    [Benchmark(Description = "capsule cast down (1,000 colliders)", OperationsPerInvoke = Queries / 10)]
    public int CapsuleCastTree()
    {
        int hits = 0;
        for (int i = 0; i < Queries / 10; i++)
        {
            Vector3 o = origins[i & 63];
            if (Physics.CapsuleCast(o, o + Vector3.up, 0.4f, Vector3.down, out RaycastHit _, 100f))
                hits++;
        }
        return hits;
    }

    [Benchmark(Description = "path across 100 navigation-mesh triangles", OperationsPerInvoke = Queries / 10)]
    public int PathAcross100Triangles()
    {
        int n = 0;
        for (int i = 0; i < Queries / 10; i++)
        {
            // The start's z cycles through eight values from 0.2 to 0.9, which stay inside the
            // strip's width of 1, so successive queries are not identical.
            NavMesh.CalculatePath(new Vector3(0.2f, 0, 0.2f + (i & 7) * 0.1f), new Vector3(49.8f, 0, 0.5f), NavMesh.AllAreas, path);
            n += path.status == NavMeshPathStatus.PathComplete ? 1 : 0;
        }
        return n;
    }
}
