using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Bounding-volume tree over the colliders' world boxes. Leaves keep a slightly enlarged box so small moves need
/// no update; a leaf whose collider left its box is taken out and put back. Nodes live in one array and are
/// reused, so queries and updates allocate nothing once the array has grown.
/// </summary>
internal sealed class AabbTree
{
    private const int Null = -1;
    private const float Margin = 0.05f;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Parent, Left, Right;
        public Collider? Item;
        public bool IsLeaf => Left == Null;
    }

    private Node[] nodes = new Node[64];
    private int count;
    private int free = Null;
    private int[] stack = new int[128];

    internal int Root { get; private set; } = Null;

    internal int Insert(Collider item, Bounds bounds)
    {
        int leaf = Allocate();
        nodes[leaf].Min = bounds.min - new Vector3(Margin, Margin, Margin);
        nodes[leaf].Max = bounds.max + new Vector3(Margin, Margin, Margin);
        nodes[leaf].Item = item;
        InsertLeaf(leaf);
        return leaf;
    }

    internal void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        nodes[leaf].Item = null;
        Release(leaf);
    }

    /// <summary>Moves a leaf when its collider's box left the leaf's enlarged box; true when it moved.</summary>
    internal bool Update(int leaf, Bounds bounds)
    {
        ref Node n = ref nodes[leaf];
        Vector3 min = bounds.min, max = bounds.max;
        if (n.Min.x <= min.x && n.Min.y <= min.y && n.Min.z <= min.z && n.Max.x >= max.x && n.Max.y >= max.y && n.Max.z >= max.z)
            return false;
        RemoveLeaf(leaf);
        nodes[leaf].Min = min - new Vector3(Margin, Margin, Margin);
        nodes[leaf].Max = max + new Vector3(Margin, Margin, Margin);
        InsertLeaf(leaf);
        return true;
    }

    /// <summary>
    /// Rebuilds the inner nodes top down (split at the median of the longest axis), keeping every leaf id: a tree
    /// grown one insert at a time from sorted scene data can become deep.
    /// </summary>
    internal void Rebuild()
    {
        if (Root == Null)
            return;
        int[] leaves = new int[count];
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (nodes[i].Item is not null && nodes[i].IsLeaf)
                leaves[n++] = i;
            else if (nodes[i].Item is null && nodes[i].Left != Null)
                Release(i);
        }
        Root = Build(leaves, 0, n, Null);
    }

    private int Build(int[] leaves, int start, int end, int parent)
    {
        if (end - start == 1)
        {
            nodes[leaves[start]].Parent = parent;
            return leaves[start];
        }
        Vector3 cmin = Vector3.positiveInfinity, cmax = Vector3.negativeInfinity;
        for (int i = start; i < end; i++)
        {
            Vector3 c = (nodes[leaves[i]].Min + nodes[leaves[i]].Max) * 0.5f;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        Vector3 ext = cmax - cmin;
        int axis = ext.x >= ext.y && ext.x >= ext.z ? 0 : ext.y >= ext.z ? 1 : 2;
        Node[] all = nodes;
        Array.Sort(leaves, start, end - start, Comparer<int>.Create((a, b) =>
            (all[a].Min[axis] + all[a].Max[axis]).CompareTo(all[b].Min[axis] + all[b].Max[axis])));
        int mid = (start + end) / 2;
        int id = Allocate();
        nodes[id].Parent = parent;
        int left = Build(leaves, start, mid, id);
        int right = Build(leaves, mid, end, id);
        nodes[id].Left = left;
        nodes[id].Right = right;
        nodes[id].Min = Vector3.Min(nodes[left].Min, nodes[right].Min);
        nodes[id].Max = Vector3.Max(nodes[left].Max, nodes[right].Max);
        return id;
    }

    internal void Clear()
    {
        Array.Clear(nodes, 0, count);
        count = 0;
        free = Null;
        Root = Null;
    }

    /// <summary>
    /// Walks the leaves whose box the ray meets before <paramref name="maxDistance"/>, after growing every box by
    /// <paramref name="grow"/> (the half size of a swept shape). The visitor returns the new distance limit, which
    /// prunes the rest of the walk.
    /// </summary>
    internal void RayQuery<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, Vector3 grow, ref TVisitor visitor)
        where TVisitor : struct, ITreeVisitor
    {
        if (Root == Null)
            return;
        Vector3 inv = Geometry.Inverse(direction);
        int top = 0;
        stack[top++] = Root;
        while (top > 0)
        {
            int id = stack[--top];
            ref Node n = ref nodes[id];
            if (!Geometry.RayAabb(origin, inv, n.Min - grow, n.Max + grow, maxDistance, out _))
                continue;
            if (n.IsLeaf)
            {
                maxDistance = visitor.Visit(n.Item!, maxDistance);
                continue;
            }
            Push(ref top, n.Left);
            Push(ref top, n.Right);
        }
    }

    /// <summary>Walks the leaves whose box overlaps [min, max].</summary>
    internal void BoxQuery<TVisitor>(Vector3 min, Vector3 max, ref TVisitor visitor) where TVisitor : struct, ITreeVisitor
    {
        if (Root == Null)
            return;
        int top = 0;
        stack[top++] = Root;
        while (top > 0)
        {
            int id = stack[--top];
            ref Node n = ref nodes[id];
            if (n.Min.x > max.x || n.Max.x < min.x || n.Min.y > max.y || n.Max.y < min.y || n.Min.z > max.z || n.Max.z < min.z)
                continue;
            if (n.IsLeaf)
            {
                if (visitor.Visit(n.Item!, 0f) < 0f)
                    return;
                continue;
            }
            Push(ref top, n.Left);
            Push(ref top, n.Right);
        }
    }

    private void Push(ref int top, int id)
    {
        if (top == stack.Length)
            Array.Resize(ref stack, stack.Length * 2);
        stack[top++] = id;
    }

    private int Allocate()
    {
        int id;
        if (free != Null)
        {
            id = free;
            free = nodes[id].Parent;
        }
        else
        {
            if (count == nodes.Length)
                Array.Resize(ref nodes, nodes.Length * 2);
            id = count++;
        }
        nodes[id] = new Node { Parent = Null, Left = Null, Right = Null };
        return id;
    }

    private void Release(int id)
    {
        nodes[id] = new Node { Parent = free, Left = Null, Right = Null };
        free = id;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        Vector3 d = max - min;
        return d.x * d.y + d.y * d.z + d.z * d.x;
    }

    private void InsertLeaf(int leaf)
    {
        if (Root == Null)
        {
            Root = leaf;
            nodes[leaf].Parent = Null;
            return;
        }
        Vector3 lmin = nodes[leaf].Min, lmax = nodes[leaf].Max;
        // Descend to the sibling whose box grows least (a greedy surface-area choice).
        int index = Root;
        while (!nodes[index].IsLeaf)
        {
            ref Node n = ref nodes[index];
            float area = Area(n.Min, n.Max);
            float combined = Area(Vector3.Min(n.Min, lmin), Vector3.Max(n.Max, lmax));
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float costLeft = ChildCost(n.Left, lmin, lmax) + inherit;
            float costRight = ChildCost(n.Right, lmin, lmax) + inherit;
            if (cost < costLeft && cost < costRight)
                break;
            index = costLeft < costRight ? n.Left : n.Right;
        }
        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        int parent = Allocate();
        nodes[parent].Parent = oldParent;
        nodes[parent].Min = Vector3.Min(lmin, nodes[sibling].Min);
        nodes[parent].Max = Vector3.Max(lmax, nodes[sibling].Max);
        nodes[parent].Left = sibling;
        nodes[parent].Right = leaf;
        nodes[sibling].Parent = parent;
        nodes[leaf].Parent = parent;
        if (oldParent == Null)
            Root = parent;
        else if (nodes[oldParent].Left == sibling)
            nodes[oldParent].Left = parent;
        else
            nodes[oldParent].Right = parent;
        Refit(nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 lmin, Vector3 lmax)
    {
        ref Node c = ref nodes[child];
        float grown = Area(Vector3.Min(c.Min, lmin), Vector3.Max(c.Max, lmax));
        return c.IsLeaf ? grown : grown - Area(c.Min, c.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == Root)
        {
            Root = Null;
            return;
        }
        int parent = nodes[leaf].Parent;
        int grand = nodes[parent].Parent;
        int sibling = nodes[parent].Left == leaf ? nodes[parent].Right : nodes[parent].Left;
        if (grand == Null)
        {
            Root = sibling;
            nodes[sibling].Parent = Null;
        }
        else
        {
            if (nodes[grand].Left == parent)
                nodes[grand].Left = sibling;
            else
                nodes[grand].Right = sibling;
            nodes[sibling].Parent = grand;
            Refit(grand);
        }
        Release(parent);
    }

    private void Refit(int index)
    {
        while (index != Null)
        {
            ref Node n = ref nodes[index];
            n.Min = Vector3.Min(nodes[n.Left].Min, nodes[n.Right].Min);
            n.Max = Vector3.Max(nodes[n.Left].Max, nodes[n.Right].Max);
            index = n.Parent;
        }
    }
}

/// <summary>Receives the colliders a tree walk reaches; returns the new distance limit (negative ends a box walk).</summary>
internal interface ITreeVisitor
{
    float Visit(Collider collider, float maxDistance);
}
