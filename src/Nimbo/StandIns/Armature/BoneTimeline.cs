namespace Armature;

/// <summary>Keys of one property of one bone, relative to the bone's setup pose.</summary>
public abstract class BoneTimeline : Timeline
{
    protected BoneTimeline(int frameCount, int valuesPerFrame, int boneIndex)
        : base(frameCount, valuesPerFrame)
    {
        sample = new float[valuesPerFrame];
        this.boneIndex = boneIndex;
    }

    public readonly int boneIndex;

    /// <summary>The keyed pose at the time being applied.</summary>
    protected readonly float[] sample;

    /// <summary>
    /// Poses two of the bone's values (the x and y of one property) at <paramref name="time"/>: each key is added to
    /// its setup value, or multiplies it, and the result is blended by <paramref name="alpha"/> from the setup value
    /// (<see cref="MixBlend.Setup"/>) or the current pose. Before the first key only a setup blend changes them: back
    /// to the setup values.
    /// </summary>
    protected void ApplyPair(float time, float alpha, MixBlend blend, ref float x, ref float y, float setupX,
        float setupY, bool multiply)
    {
        if (!Sample(time, sample))
        {
            if (blend == MixBlend.Setup)
            {
                x = setupX;
                y = setupY;
            }
            return;
        }
        float tx = multiply ? setupX * sample[0] : setupX + sample[0];
        float ty = multiply ? setupY * sample[1] : setupY + sample[1];
        float fx = blend == MixBlend.Setup ? setupX : x;
        float fy = blend == MixBlend.Setup ? setupY : y;
        x = fx + (tx - fx) * alpha;
        y = fy + (ty - fy) * alpha;
    }
}
