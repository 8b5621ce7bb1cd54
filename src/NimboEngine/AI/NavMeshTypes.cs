using System;
using System.Collections.Generic;

namespace NimboEngine.AI;

/// <summary>How far a path query got: to the target, to the reachable point nearest it, or nowhere.</summary>
public enum NavMeshPathStatus
{
    PathComplete = 0,
    PathPartial = 1,
    PathInvalid = 2,
}

/// <summary>A path over the navigation mesh: its status and its corners, first to last.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> cornerList = new();

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A new array of the corners (start, the turns, end).</summary>
    public Vector3[] corners => cornerList.ToArray();

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; the number copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, cornerList.Count);
        cornerList.CopyTo(0, results, 0, n);
        return n;
    }

    public void ClearCorners()
    {
        cornerList.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }
}

/// <summary>Result of a sample or a ray on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position { get; set; }

    public Vector3 normal { get; set; }

    public float distance { get; set; }

    /// <summary>The area bit of the triangle the point lies on.</summary>
    public int mask { get; set; }

    /// <summary>For a ray: it was stopped; for a sample: a point was found.</summary>
    public bool hit { get; set; }
}
