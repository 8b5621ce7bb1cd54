using System;
using NimboEngine;
using NimboEngine.AI;

namespace Lua4Nimbo;

/// <summary>Navigation-mesh queries for the scripts; an area mask of 0 means every area.</summary>
public static class NavMeshHelper
{
    /// <summary>The corners of every failed path query.</summary>
    public static readonly Vector3[] Zero = Array.Empty<Vector3>();

    /// <summary>One path object for every query.</summary>
    public static readonly NavMeshPath NavMeshPath = new();

    private static int Areas(int areaMask) => areaMask == 0 ? NavMesh.AllAreas : areaMask;

    public static NavMeshPathStatus CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask,
        out Vector3[] corners)
    {
        if (NavMesh.CalculatePath(sourcePosition, targetPosition, Areas(areaMask), NavMeshPath))
        {
            corners = NavMeshPath.corners;
            return NavMeshPath.status;
        }
        corners = Zero;
        return NavMeshPathStatus.PathInvalid;
    }

    /// <summary>The nearest mesh point within maxDistance (0: without limit), or the zero vector and false.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, float maxDistance, int areaMask, out Vector3 position)
    {
        if (maxDistance == 0f)
            maxDistance = float.MaxValue;
        if (NavMesh.SamplePosition(sourcePosition, out NavMeshHit hit, maxDistance, Areas(areaMask)))
        {
            position = hit.position;
            return true;
        }
        position = Vector3.zero;
        return false;
    }

    /// <summary>Where a trace along the mesh towards the target stops short of it, or the zero vector and false.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, out Vector3 position)
    {
        if (NavMesh.Raycast(sourcePosition, targetPosition, out NavMeshHit hit, Areas(areaMask)))
        {
            position = hit.position;
            return true;
        }
        position = Vector3.zero;
        return false;
    }
}
