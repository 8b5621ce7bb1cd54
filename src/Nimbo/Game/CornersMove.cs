using System;
using NimboEngine;
using NimboEngine.AI;

namespace Lua4Nimbo;

/// <summary>
/// A point moving at a constant speed along the corners of a path, section by section; <see cref="Yaw"/> is the
/// heading of the current section.
/// </summary>
public class CornersMove
{
    /// <summary>How far from the start a failed path query looks for the mesh before it tries once more.</summary>
    public static float MaxDistance = 10f;

    public float Speed;
    public Vector3[] Corners;
    public float Yaw;
    public int SectionIndex;
    public Vector3 SectionStart;
    public Vector3 SectionDistance;
    public float SectionDuration;
    public float SectionElapse;

    private CornersMove(Vector3[] corners, float speed)
    {
        Speed = speed;
        Corners = corners;
        SectionStart = corners[0];
    }

    public static CornersMove Create(Vector3[] corners, float speed)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length == 0)
            throw new ArgumentOutOfRangeException(nameof(corners), "a path has at least one corner");
        return new CornersMove(corners, speed);
    }

    /// <summary>A mover over the path from start to target, retried once from the mesh point nearest the start.</summary>
    public static CornersMove? CalculatePath(Vector3 start, Vector3 target, int areaMask, float speed, out bool isPartial)
    {
        NavMeshPathStatus status = NavMeshHelper.CalculatePath(start, target, areaMask, out Vector3[] corners);
        if (status == NavMeshPathStatus.PathInvalid)
        {
            isPartial = false;
            if (!NavMeshHelper.SamplePosition(start, MaxDistance, areaMask, out Vector3 nearest)
                || (nearest - start).sqrMagnitude < 9.99999944e-11f)
                return null;
            status = NavMeshHelper.CalculatePath(nearest, target, areaMask, out corners);
            if (status == NavMeshPathStatus.PathInvalid)
                return null;
        }
        isPartial = status == NavMeshPathStatus.PathPartial;
        return Create(corners, speed);
    }

    /// <summary>Moves on by deltaTime; true once the last corner is reached (and on every later step).</summary>
    public bool Step(float deltaTime, out Vector3 position, out bool newSection)
    {
        newSection = false;
        SectionElapse += deltaTime;
        while (true)
        {
            if (SectionElapse < SectionDuration)
            {
                position = SectionStart + SectionDistance * (SectionElapse / SectionDuration);
                return false;
            }
            if (SectionIndex + 1 >= Corners.Length)
            {
                position = SectionStart + SectionDistance;
                return true;
            }
            SectionElapse -= SectionDuration;
            SectionStart = Corners[SectionIndex];
            SectionIndex++;
            SectionDistance = Corners[SectionIndex] - SectionStart;
            SectionDuration = SectionDistance.magnitude / Speed;
            Yaw = YawOf(SectionDistance);
            newSection = true;
        }
    }

    /// <summary>The heading of a direction in degrees, 0 along +z, turning right, in 0..360.</summary>
    internal static float YawOf(Vector3 direction)
    {
        float yaw = Mathf.Atan2(direction.x, direction.z) * Mathf.Rad2Deg;
        return yaw < 0f ? yaw + 360f : yaw;
    }
}
