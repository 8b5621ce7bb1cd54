using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Curves of properties below an animated object and calls by time. A curve names the object by its path from
/// the animated root ("" for the root, "Arm/Hand" below it), the component type and the property:
/// transforms take "localPosition.x", "localScale.y", "localEulerAngles.z" and "localRotation.w"; renderers take
/// material properties, "material._Color.r" (colours .r .g .b .a, vectors .x .y .z .w, floats bare, as in
/// "material._Cutoff"); a game object takes "active"; any other component takes a float, int or bool field or
/// property by name (a bool is on above 0.5).
/// </summary>
public sealed class AnimationClip : Object
{
    internal readonly List<CurveBinding> Curves = new();
    private readonly List<AnimationEvent> eventList = new();
    private float explicitLength = -1f;

    public AnimationClip()
    {
    }

    public float frameRate { get; set; } = 60f;

    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    public bool legacy { get; set; }

    /// <summary>Whether the clip repeats by itself (what an animator state's loop reports).</summary>
    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public bool empty => Curves.Count == 0;

    /// <summary>Seconds: set by the clip file, otherwise the time of its last key or event.</summary>
    public float length
    {
        get
        {
            if (explicitLength >= 0f)
                return explicitLength;
            float end = 0f;
            foreach (CurveBinding c in Curves)
            {
                if (c.Curve.length > 0)
                    end = Math.Max(end, c.Curve[c.Curve.length - 1].time);
            }
            foreach (AnimationEvent e in eventList)
                end = Math.Max(end, e.time);
            return end;
        }
        set => explicitLength = value >= 0f && !float.IsInfinity(value) ? value : -1f;
    }

    public AnimationEvent[] events
    {
        get
        {
            var copy = new AnimationEvent[eventList.Count];
            for (int i = 0; i < copy.Length; i++)
                copy[i] = new AnimationEvent(eventList[i]);
            return copy;
        }
        set
        {
            eventList.Clear();
            if (value is null)
                return;
            foreach (AnimationEvent e in value)
                AddEvent(e);
        }
    }

    internal List<AnimationEvent> EventList => eventList;

    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        var copy = new AnimationEvent(evt);
        int at = eventList.Count;
        // Events of one time fire in the order they were added.
        while (at > 0 && eventList[at - 1].time > copy.time)
            at--;
        eventList.Insert(at, copy);
    }

    /// <summary>Sets (or with a null curve removes) the curve of one property.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(propertyName);
        relativePath ??= string.Empty;
        Curves.RemoveAll(c => c.Path == relativePath && c.Type == type && c.Property == propertyName);
        if (curve is not null)
            Curves.Add(new CurveBinding(relativePath, type, propertyName, curve));
        Version++;
    }

    public void ClearCurves()
    {
        Curves.Clear();
        Version++;
    }

    /// <summary>Bumped whenever the curves change, so that cached bindings know to resolve again.</summary>
    internal int Version { get; private set; }

    /// <summary>Poses <paramref name="go"/> as the clip has it at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        ArgumentNullException.ThrowIfNull(go);
        ClipSampler.Resolve(this, go).Apply(time, 1f);
    }

    internal sealed record CurveBinding(string Path, Type Type, string Property, AnimationCurve Curve);
}
