using System;

namespace NimboEngine;

/// <summary>A strip through a list of points, coloured from its start colour to its end colour.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = new Vector3[2];

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    public bool useWorldSpace { get; set; } = true;

    public int positionCount
    {
        get => points.Length;
        set => Array.Resize(ref points, Math.Max(0, value));
    }

    public void SetColors(Color start, Color end)
    {
        startColor = start;
        endColor = end;
    }

    public void SetWidth(float start, float end)
    {
        startWidth = start;
        endWidth = end;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)points.Length)
            throw new ArgumentOutOfRangeException(nameof(index), "LineRenderer.SetPosition: index " + index + " of " + points.Length);
        points[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)points.Length ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        points = (Vector3[])positions.Clone();
    }
}

/// <summary>A strip left behind by its moving object: a point every frame, each fading out after <see cref="time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    private static readonly LiveRegistry<TrailRenderer> Registry = new();

    private readonly System.Collections.Generic.List<(Vector3 Position, float Born)> trail = new();

    public TrailRenderer()
    {
        Registry.Add(this);
    }

    /// <summary>The render phase samples every enabled trail of an active object once a frame.</summary>
    internal static void SampleAll(float now)
    {
        foreach (TrailRenderer t in Registry.Live)
            if (t.enabled && t.gameObject.activeInHierarchy)
                t.Sample(now);
    }

    public float time { get; set; } = 5f;

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    public float minVertexDistance { get; set; } = 0.1f;

    public bool autodestruct { get; set; }

    public int positionCount => trail.Count;

    /// <summary>Removes every point of the trail.</summary>
    public void Clear() => trail.Clear();

    /// <summary>Adds the object's current position when it moved far enough, and drops points older than <see cref="time"/>.</summary>
    internal void Sample(float now)
    {
        trail.RemoveAll(p => now - p.Born > time);
        Vector3 here = transform.position;
        if (trail.Count == 0 || (trail[^1].Position - here).magnitude >= minVertexDistance)
            trail.Add((here, now));
    }

    public Vector3 GetPosition(int index) => trail[index].Position;
}
