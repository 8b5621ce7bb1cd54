/*
 * Stores keys sorted by time and computes the value between them. The constructors and factory
 * methods go through the keys setter, which copies and sorts; AddKey keeps the order by sorting
 * again. Evaluate relies on that order: it first brings a time outside the keys back into range
 * with Wrap, then finds the two neighbouring keys and lets Segment interpolate.
 */
using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// A value over time through keys joined by cubic Hermite segments. Before the first key and after the last the
/// curve's pre- and post-wrap modes apply: clamp (hold the end value), loop, or ping-pong over the key range.
/// An infinite tangent makes a step: the segment holds the value of its left key.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    /// <summary>
    /// Kept in ascending time; Evaluate reads the first and last entries as the ends of the curve.
    /// </summary>
    [SerializeField]
    private Keyframe[] keyArray = Array.Empty<Keyframe>();

    [SerializeField]
    private WrapMode preWrap = WrapMode.ClampForever;

    [SerializeField]
    private WrapMode postWrap = WrapMode.ClampForever;

    public AnimationCurve() => keyArray = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    public Keyframe[] keys
    {
        // Hands out a copy, so changing an element of the result has no effect until the array is
        // assigned back.
        get => (Keyframe[])keyArray.Clone();
        set
        {
            keyArray = value is null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            // Sorts the copy, not the caller's array. Array.Sort is not stable, so keys of equal
            // time may end up in either order.
            Array.Sort(keyArray, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => keyArray.Length;

    public Keyframe this[int index] => keyArray[index];

    public WrapMode preWrapMode
    {
        get => preWrap;
        set => preWrap = value;
    }

    public WrapMode postWrapMode
    {
        get => postWrap;
        set => postWrap = value;
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) => Linear(timeStart, value, timeEnd, value);

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero, so the curve becomes a single key with the start
        // value.
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        // With both inner tangents equal to the slope the Hermite segment is a straight line: from
        // (0, 0) to (2, 4) the slope is 2 and the value at time 1 is 2.
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A curve that joins the points with straight lines (each key's tangents are its neighbours' slopes).</summary>
    public static AnimationCurve FromPoints(IReadOnlyList<(float time, float value)> points)
    {
        var sorted = new List<(float time, float value)>(points);
        sorted.Sort(static (a, b) => a.time.CompareTo(b.time));
        var keys = new Keyframe[sorted.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            float inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float outSlope = i < keys.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new Keyframe(sorted[i].time, sorted[i].value, inSlope, outSlope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>
    /// Points at the same time have no slope; 0 avoids the division by zero.
    /// </summary>
    private static float Slope((float time, float value) a, (float time, float value) b)
        => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// Returns the key's index after sorting, or -1 with the curve unchanged when a key already has
    /// that time. Adding time 2 to keys at 0, 1 and 3 returns 2.
    /// </summary>
    public int AddKey(Keyframe key)
    {
        foreach (Keyframe k in keyArray)
        {
            if (k.time == key.time)
                return -1;
        }
        var list = new List<Keyframe>(keyArray) { key };
        list.Sort(static (a, b) => a.time.CompareTo(b.time));
        keyArray = list.ToArray();
        return list.IndexOf(key);
    }

    /// <summary>
    /// An index outside the keys throws from RemoveAt before the curve is changed.
    /// </summary>
    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(keyArray);
        list.RemoveAt(index);
        keyArray = list.ToArray();
    }

    public float Evaluate(float time)
    {
        // An empty curve gives 0 and a single key its value at any time, so the code below can
        // count on two keys.
        Keyframe[] k = keyArray;
        if (k.Length == 0)
            return 0f;
        if (k.Length == 1)
            return k[0].value;
        float start = k[0].time, end = k[^1].time, span = end - start;
        if (time < start)
            time = Wrap(time, start, span, preWrapMode);
        else if (time > end)
            time = Wrap(time, start, span, postWrapMode);
        // Catches clamped times as well as the exact ends, so the search below starts strictly
        // between the first and last key.
        if (time <= start)
            return k[0].value;
        if (time >= end)
            return k[^1].value;
        int hi = 1;
        // Stops at the first key not earlier than the time; the last key is later than it, so the
        // index stays in range.
        while (k[hi].time < time)
            hi++;
        return Segment(k[hi - 1], k[hi], time);
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        // Keys that all share one time leave no range to repeat over.
        if (span <= 0f)
            return start;
        // With keys from 1 to 3, time 3.5 lies 2.5 past the start: Loop gives 1.5, PingPong runs
        // back to 2.5, and any other mode holds 3.
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(time - start, span),
            WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => Math.Clamp(time, start, start + span),
        };
    }

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f)
            return b.value;
        // Has to come before the arithmetic, where an infinite tangent times a zero factor would
        // give NaN.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
            return a.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        // Tangents are slopes per unit of time while t runs from 0 to 1, so they are scaled by dt.
        // At t = 0 only a.value remains, at t = 1 only b.value, which makes neighbouring segments
        // meet at their shared key.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
