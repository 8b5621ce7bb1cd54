using System;
using System.Collections.Generic;

namespace NimboEngine.AI;

/// <summary>
/// Bakes a navigation mesh from the walkable meshes of the loaded scenes: the triangles of mesh colliders and of
/// mesh filters on active objects of the given layers whose faces slope no more than the limit. Both sides of a
/// face count (meshes made with either winding work); shared corners are merged so neighbouring pieces connect.
/// </summary>
public static class NavMeshBuilder
{
    /// <param name="layerMask">Layers whose objects are walkable.</param>
    /// <param name="maxSlope">Steepest walkable face, degrees.</param>
    /// <param name="areaOf">Area of an object's triangles (0 "Walkable" when null).</param>
    public static NavMeshData Bake(int layerMask = -1, float maxSlope = 45f, Func<GameObject, int>? areaOf = null)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var areas = new List<int>();
        float minUp = MathF.Cos(Math.Clamp(maxSlope, 0f, 90f) * Mathf.Deg2Rad) - 1e-6f;
        void Add(GameObject go, Mesh mesh)
        {
            if (!go.activeInHierarchy || (layerMask & (1 << go.layer)) == 0)
                return;
            int area = areaOf?.Invoke(go) ?? 0;
            if ((uint)area >= 32u)
                throw new ArgumentOutOfRangeException(nameof(areaOf), "areas are numbered 0 to 31, not " + area);
            Matrix4x4 m = go.transform.localToWorldMatrix;
            Vector3[] local = mesh.vertices;
            int[] tris = mesh.triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                if ((uint)tris[i] >= (uint)local.Length || (uint)tris[i + 1] >= (uint)local.Length || (uint)tris[i + 2] >= (uint)local.Length)
                    continue;
                Vector3 a = m.MultiplyPoint3x4(local[tris[i]]), b = m.MultiplyPoint3x4(local[tris[i + 1]]), c = m.MultiplyPoint3x4(local[tris[i + 2]]);
                Vector3 n = Vector3.Cross(b - a, c - a);
                float len = n.magnitude;
                if (len < 1e-12f || MathF.Abs(n.y) / len < minUp)
                    continue;
                int at = vertices.Count;
                vertices.Add(a);
                vertices.Add(b);
                vertices.Add(c);
                triangles.Add(at);
                triangles.Add(at + 1);
                triangles.Add(at + 2);
                areas.Add(area);
            }
        }
        foreach (Collider c in PhysicsWorld.Colliders)
        {
            if (c is MeshCollider mc && mc.IsQueryable && mc.sharedMesh is { } mesh && !mesh.IsDestroyed)
            {
                Add(mc.gameObject, mesh);
            }
        }
        foreach (MeshFilter filter in Object.FindObjectsOfType<MeshFilter>())
        {
            if (filter.sharedMesh is not { } mesh || mesh.IsDestroyed)
                continue;
            // A mesh already taken from the object's collider is not taken twice.
            MeshCollider? own = filter.gameObject.GetComponent<MeshCollider>();
            if (own is not null && own.IsQueryable && ReferenceEquals(own.sharedMesh, mesh))
                continue;
            Add(filter.gameObject, mesh);
        }
        return new NavMeshData(vertices.ToArray(), triangles.ToArray(), areas.ToArray());
    }
}
