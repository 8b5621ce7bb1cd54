using System;

namespace NimboEngine;

/// <summary>
/// A bounding-volume tree over a mesh's triangles in the mesh's own space, built once when the mesh is set. Rays
/// and boxes are brought into that space by the caller, so the tree never changes when the object moves.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;

    private readonly Vector3[] min, max;
    private readonly int[] first, count; // leaves: range in order[]; inner nodes: count 0, first = left child (right = left + 1)
    private readonly int[] order;
    private int nodes;
    private int[] stack = new int[64];

    internal TriangleTree(Vector3[] vertices, int[] indices)
    {
        int n = indices.Length / 3;
        order = new int[n];
        var centers = new Vector3[n];
        var tmin = new Vector3[n];
        var tmax = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            Vector3 a = vertices[indices[3 * t]], b = vertices[indices[3 * t + 1]], c = vertices[indices[3 * t + 2]];
            tmin[t] = Vector3.Min(a, Vector3.Min(b, c));
            tmax[t] = Vector3.Max(a, Vector3.Max(b, c));
            centers[t] = (tmin[t] + tmax[t]) * 0.5f;
            order[t] = t;
        }
        int capacity = Math.Max(1, 2 * n);
        min = new Vector3[capacity];
        max = new Vector3[capacity];
        first = new int[capacity];
        count = new int[capacity];
        nodes = 1;
        if (n > 0)
            Build(0, 0, n, centers, tmin, tmax);
        else
        {
            min[0] = Vector3.positiveInfinity;
            max[0] = Vector3.negativeInfinity;
        }
    }

    private void Build(int node, int start, int end, Vector3[] centers, Vector3[] tmin, Vector3[] tmax)
    {
        Vector3 lo = Vector3.positiveInfinity, hi = Vector3.negativeInfinity, clo = lo, chi = hi;
        for (int i = start; i < end; i++)
        {
            int t = order[i];
            lo = Vector3.Min(lo, tmin[t]);
            hi = Vector3.Max(hi, tmax[t]);
            clo = Vector3.Min(clo, centers[t]);
            chi = Vector3.Max(chi, centers[t]);
        }
        min[node] = lo;
        max[node] = hi;
        if (end - start <= LeafSize)
        {
            first[node] = start;
            count[node] = end - start;
            return;
        }
        Vector3 ext = chi - clo;
        int axis = ext.x >= ext.y && ext.x >= ext.z ? 0 : ext.y >= ext.z ? 1 : 2;
        Array.Sort(order, start, end - start, new AxisComparer(centers, axis));
        int mid = (start + end) / 2;
        int left = nodes;
        nodes += 2;
        first[node] = left;
        count[node] = 0;
        Build(left, start, mid, centers, tmin, tmax);
        Build(left + 1, mid, end, centers, tmin, tmax);
    }

    private sealed class AxisComparer : System.Collections.Generic.IComparer<int>
    {
        private readonly Vector3[] centers;
        private readonly int axis;

        internal AxisComparer(Vector3[] centers, int axis)
        {
            this.centers = centers;
            this.axis = axis;
        }

        public int Compare(int a, int b) => centers[a][axis].CompareTo(centers[b][axis]);
    }

    /// <summary>
    /// Calls the visitor for the triangles whose box the ray (local origin and direction; distances in the units
    /// of the direction) meets before the limit, which the visitor may shorten.
    /// </summary>
    internal void Ray<T>(Vector3 origin, Vector3 direction, float maxDistance, ref T visitor) where T : struct, ITriangleVisitor
    {
        if (order.Length == 0)
            return;
        Vector3 inv = Geometry.Inverse(direction);
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int node = stack[--top];
            if (!Geometry.RayAabb(origin, inv, min[node], max[node], maxDistance, out _))
                continue;
            if (count[node] > 0)
            {
                for (int i = first[node], e = first[node] + count[node]; i < e; i++)
                    maxDistance = visitor.Visit(order[i], maxDistance);
                continue;
            }
            Push(ref top, first[node]);
            Push(ref top, first[node] + 1);
        }
    }

    /// <summary>Calls the visitor for the triangles whose box overlaps [lo, hi] (local space).</summary>
    internal void Box<T>(Vector3 lo, Vector3 hi, ref T visitor) where T : struct, ITriangleVisitor
    {
        if (order.Length == 0)
            return;
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int node = stack[--top];
            Vector3 a = min[node], b = max[node];
            if (a.x > hi.x || b.x < lo.x || a.y > hi.y || b.y < lo.y || a.z > hi.z || b.z < lo.z)
                continue;
            if (count[node] > 0)
            {
                for (int i = first[node], e = first[node] + count[node]; i < e; i++)
                    visitor.Visit(order[i], 0f);
                continue;
            }
            Push(ref top, first[node]);
            Push(ref top, first[node] + 1);
        }
    }

    private void Push(ref int top, int node)
    {
        if (top == stack.Length)
            Array.Resize(ref stack, stack.Length * 2);
        stack[top++] = node;
    }
}

/// <summary>Receives the triangles a tree walk reaches; returns the new distance limit.</summary>
internal interface ITriangleVisitor
{
    float Visit(int triangle, float maxDistance);
}
