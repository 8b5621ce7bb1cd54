using System;
using NimboEngine.Rendering;

namespace NimboEngine;

/// <summary>
/// A strip through a list of points that faces the camera drawing it, its width running from
/// <see cref="startWidth"/> to <see cref="endWidth"/> and its colour from <see cref="startColor"/> to
/// <see cref="endColor"/> along its length. The points are in world space, or in the object's own space when
/// <see cref="useWorldSpace"/> is off; widths are in world units either way. Fewer than two points draw nothing.
/// Without a material of its own it draws with a shared one that shows the colours as they are.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] positions = new Vector3[2];
    private Color colorStart = Color.white, colorEnd = Color.white;
    private float widthStart = 1f, widthEnd = 1f;
    private bool worldSpace = true;

    [NonSerialized] private readonly CameraStrips strips = new();
    [NonSerialized] private bool dirty = true;
    [NonSerialized] private Matrix4x4 filledWith;
    [NonSerialized] private bool usesDefault;

    public Color startColor
    {
        get => colorStart;
        set => Set(ref colorStart, value);
    }

    public Color endColor
    {
        get => colorEnd;
        set => Set(ref colorEnd, value);
    }

    public float startWidth
    {
        get => widthStart;
        set => Set(ref widthStart, value);
    }

    public float endWidth
    {
        get => widthEnd;
        set => Set(ref widthEnd, value);
    }

    public bool useWorldSpace
    {
        get => worldSpace;
        set => Set(ref worldSpace, value);
    }

    public int positionCount
    {
        get => positions.Length;
        set
        {
            int count = Math.Max(0, value);
            if (count == positions.Length)
                return;
            Array.Resize(ref positions, count);
            dirty = true;
        }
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
        if ((uint)index >= (uint)positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), "LineRenderer.SetPosition: index " + index + " of " + positions.Length);
        positions[index] = position;
        dirty = true;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)positions.Length
            ? positions[index]
            : throw new ArgumentOutOfRangeException(nameof(index), "LineRenderer.GetPosition: index " + index + " of " + positions.Length);

    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        this.positions = (Vector3[])positions.Clone();
        dirty = true;
    }

    /// <summary>The strip is built in world space, whatever the object's placement.</summary>
    internal override Matrix4x4 RenderMatrix => Matrix4x4.identity;

    internal override Mesh? RenderMesh => strips.Last;

    internal override Mesh? MeshFor(Camera camera)
    {
        LineMaterials.EnsureMaterial(this, ref usesDefault);
        Matrix4x4 placement = worldSpace ? Matrix4x4.identity : transform.localToWorldMatrix;
        if (dirty || !placement.Equals(filledWith))
        {
            dirty = false;
            filledWith = placement;
            Fill(placement);
        }
        return strips.For(camera);
    }

    private void Fill(Matrix4x4 placement)
    {
        int n = positions.Length;
        strips.SetCount(n);
        for (int i = 0; i < n; i++)
            strips.Points[i] = worldSpace ? positions[i] : placement.MultiplyPoint3x4(positions[i]);
        strips.MeasureAlong();
        for (int i = 0; i < n; i++)
        {
            float u = strips.Along[i];
            strips.Widths[i] = widthStart + (widthEnd - widthStart) * u;
            strips.Colors[i] = Color.LerpUnclamped(colorStart, colorEnd, u);
        }
        strips.Version++;
    }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        dirty = true;
    }

    internal override void OnEngineDestroy()
    {
        strips.Destroy();
        base.OnEngineDestroy();
    }
}

/// <summary>
/// A strip left behind by its moving object: a point wherever the object has moved <see cref="minVertexDistance"/>
/// from the last one, each dropped <see cref="time"/> seconds after it was left. A point starts with
/// <see cref="startWidth"/> and <see cref="startColor"/> and turns to <see cref="endWidth"/> and
/// <see cref="endColor"/> as it ages, so the tail thins and fades. The strip runs oldest point first and ends at
/// the object's current place, so it never lags behind the object by up to a point's distance; that head is drawn
/// but is not one of the points. It faces the camera drawing it, like a line's.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private static readonly LiveRegistry<TrailRenderer> Registry = new();

    private readonly System.Collections.Generic.List<(Vector3 Position, float Born)> trail = new();
    private Color colorStart = Color.white, colorEnd = new(1f, 1f, 1f, 0f);
    private float widthStart = 1f, widthEnd = 1f, lifetime = 5f;

    [NonSerialized] private readonly CameraStrips strips = new();
    [NonSerialized] private float sampledAt;
    // Where the object stood when last sampled (the strip's head), and where it last left a point: the next point
    // is left a minVertexDistance from there even when that point has aged out, so a still object leaves none.
    [NonSerialized] private Vector3 head, leftAt;
    [NonSerialized] private bool hasLeft;
    // Bumped whenever the points or what they look like change; ageing changes them every sampled frame.
    [NonSerialized] private int changes = 1;
    [NonSerialized] private int filled;
    [NonSerialized] private bool usesDefault;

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

    public float time
    {
        get => lifetime;
        set => Set(ref lifetime, value);
    }

    public float startWidth
    {
        get => widthStart;
        set => Set(ref widthStart, value);
    }

    public float endWidth
    {
        get => widthEnd;
        set => Set(ref widthEnd, value);
    }

    /// <summary>The colour of a point as it is left.</summary>
    public Color startColor
    {
        get => colorStart;
        set => Set(ref colorStart, value);
    }

    /// <summary>The colour a point has turned to when it is dropped.</summary>
    public Color endColor
    {
        get => colorEnd;
        set => Set(ref colorEnd, value);
    }

    public float minVertexDistance { get; set; } = 0.1f;

    /// <summary>Destroys the trail's object once its points have all aged out while it stood still.</summary>
    public bool autodestruct { get; set; }

    public int positionCount => trail.Count;

    /// <summary>Removes every point of the trail.</summary>
    public void Clear()
    {
        trail.Clear();
        hasLeft = false;
        changes++;
    }

    /// <summary>
    /// Adds the object's current position when it moved far enough, drops points older than <see cref="time"/>
    /// and moves the head to the object.
    /// </summary>
    internal void Sample(float now)
    {
        // Points are kept oldest first, so the old ones are a run at the front.
        int old = 0;
        while (old < trail.Count && now - trail[old].Born > lifetime)
            old++;
        if (old > 0)
            trail.RemoveRange(0, old);
        Vector3 here = transform.position;
        if (!hasLeft || (leftAt - here).magnitude >= minVertexDistance)
        {
            trail.Add((here, now));
            leftAt = here;
            hasLeft = true;
        }
        head = here;
        sampledAt = now;
        changes++;
        // No point left at all means none was left for a whole lifetime: the object stands still.
        if (trail.Count == 0 && autodestruct && !gameObject.destroyScheduled)
            Destroy(gameObject);
    }

    public Vector3 GetPosition(int index) => trail[index].Position;

    internal override Matrix4x4 RenderMatrix => Matrix4x4.identity;

    internal override Mesh? RenderMesh => strips.Last;

    internal override Mesh? MeshFor(Camera camera)
    {
        LineMaterials.EnsureMaterial(this, ref usesDefault);
        if (filled != changes)
        {
            filled = changes;
            Fill();
        }
        return strips.For(camera);
    }

    private void Fill()
    {
        int n = trail.Count;
        // The head is new, so it has the start's look; it is left out while it sits on the newest point.
        bool withHead = n > 0 && trail[^1].Position != head;
        strips.SetCount(withHead ? n + 1 : n);
        for (int i = 0; i < n; i++)
        {
            (Vector3 position, float born) = trail[i];
            float age = lifetime > 0f ? Mathf.Clamp01((sampledAt - born) / lifetime) : 1f;
            strips.Points[i] = position;
            strips.Widths[i] = widthStart + (widthEnd - widthStart) * age;
            strips.Colors[i] = Color.LerpUnclamped(colorStart, colorEnd, age);
        }
        if (withHead)
        {
            strips.Points[n] = head;
            strips.Widths[n] = widthStart;
            strips.Colors[n] = colorStart;
        }
        strips.MeasureAlong();
        strips.Version++;
    }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        changes++;
    }

    internal override void OnEngineDestroy()
    {
        strips.Destroy();
        base.OnEngineDestroy();
    }
}

/// <summary>The material lines and trails draw with when they have none of their own.</summary>
internal static class LineMaterials
{
    private static Material? defaultMaterial;

    internal static Material Default
    {
        get
        {
            if (!defaultMaterial)
                defaultMaterial = new Material(Shader.Find("Sprites/Default")!) { name = "Lines-Default", hideFlags = HideFlags.DontSave };
            return defaultMaterial!;
        }
    }

    internal static void EnsureMaterial(Renderer renderer, ref bool usesDefault)
    {
        // A world reset destroys the shared default; a renderer that used it takes the new one.
        if (renderer.MaterialsView.Length == 0 || (usesDefault && !renderer.sharedMaterial))
        {
            renderer.sharedMaterial = Default;
            usesDefault = true;
        }
    }
}
