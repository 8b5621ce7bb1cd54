using System;

namespace Armature;

/// <summary>
/// Keys of one property over time. Values between keys are linear, or held until the next key where a key is
/// stepped. Before the first key the property keeps its pose.
/// </summary>
public abstract class Timeline
{
    protected Timeline(int frameCount, int valuesPerFrame)
    {
        times = new float[frameCount];
        stepped = new bool[frameCount];
        values = new float[frameCount * valuesPerFrame];
        stride = valuesPerFrame;
    }

    public readonly float[] times;
    public readonly bool[] stepped;
    public readonly float[] values;
    private readonly int stride;

    public int FrameCount => times.Length;

    public float Duration => times.Length == 0 ? 0f : times[^1];

    public void SetFrame(int frame, float time, bool isStepped, params float[] v)
    {
        times[frame] = time;
        stepped[frame] = isStepped;
        Array.Copy(v, 0, values, frame * stride, stride);
    }

    /// <summary>Poses the skeleton at <paramref name="time"/>, blended by <paramref name="alpha"/> from what <paramref name="blend"/> says.</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend);

    /// <summary>Writes the keyed pose at <paramref name="time"/> into <paramref name="result"/>; false before the
    /// first key.</summary>
    protected bool Sample(float time, float[] result)
    {
        // A time that is no number (a clock a huge time scale ran out of range) poses nothing, as one before the first key.
        if (times.Length == 0 || !(time >= times[0]))
            return false;
        int last = times.Length - 1;
        if (time >= times[last])
        {
            Array.Copy(values, last * stride, result, 0, stride);
            return true;
        }
        int frame = Array.BinarySearch(times, time);
        if (frame < 0)
            frame = ~frame - 1;
        else
        {
            // Several keys at one time: the last of them holds.
            while (frame < last && times[frame + 1] <= time)
                frame++;
        }
        if (stepped[frame])
        {
            Array.Copy(values, frame * stride, result, 0, stride);
            return true;
        }
        float t0 = times[frame], t1 = times[frame + 1];
        float f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        for (int i = 0; i < stride; i++)
        {
            float a = values[frame * stride + i], b = values[(frame + 1) * stride + i];
            result[i] = a + (b - a) * f;
        }
        return true;
    }
}
