using System;

namespace NimboEngine;

/// <summary>One key of a curve: a value at a time with the slopes coming in and going out.</summary>
public struct Keyframe
{
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public float time;
    public float value;
    public float inTangent;
    public float outTangent;
}

/// <summary>
/// A value over time through keys, cubic between neighbouring keys by their tangents. Before the first key and
/// after the last the curve holds the end values.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keyList;

    public AnimationCurve(params Keyframe[] keys)
    {
        keyList = Sorted(keys ?? Array.Empty<Keyframe>());
    }

    public Keyframe[] keys
    {
        get => (Keyframe[])keyList.Clone();
        set => keyList = Sorted(value ?? Array.Empty<Keyframe>());
    }

    public int length => keyList.Length;

    public Keyframe this[int index] => keyList[index];

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        foreach (Keyframe k in keyList)
            if (k.time == key.time)
                return -1;
        var list = new Keyframe[keyList.Length + 1];
        keyList.CopyTo(list, 0);
        list[^1] = key;
        keyList = Sorted(list);
        return Array.FindIndex(keyList, k => k.time == key.time);
    }

    public float Evaluate(float time)
    {
        Keyframe[] k = keyList;
        if (k.Length == 0)
            return 0f;
        if (k.Length == 1 || time <= k[0].time)
            return k[0].value;
        if (time >= k[^1].time)
            return k[^1].value;
        int i = 1;
        while (k[i].time < time)
            i++;
        Keyframe a = k[i - 1], b = k[i];
        float dt = b.time - a.time;
        if (dt <= 0f)
            return b.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f, h10 = t3 - 2f * t2 + t, h01 = -2f * t3 + 3f * t2, h11 = t3 - t2;
        float m0 = float.IsFinite(a.outTangent) ? a.outTangent : 0f;
        float m1 = float.IsFinite(b.inTangent) ? b.inTangent : 0f;
        // An infinite tangent is a step: hold the earlier key's value up to the later key.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
            return a.value;
        return h00 * a.value + h10 * dt * m0 + h01 * b.value + h11 * dt * m1;
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, (x, y) => x.time.CompareTo(y.time));
        return copy;
    }
}
