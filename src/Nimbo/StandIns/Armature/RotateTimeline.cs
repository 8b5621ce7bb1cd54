/*
 * Poses one bone's rotation at a given time: Apply samples the keyed angle, adds it to the setup
 * angle and blends towards the sum by alpha.
 */
using System;

namespace Armature;

/// <summary>A bone's turn in degrees, added to its setup turn.</summary>
public class RotateTimeline : BoneTimeline
{
    public RotateTimeline(int frameCount, int boneIndex)
        : base(frameCount, 1, boneIndex)
    {
    }

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        Bone bone = skeleton.bones[boneIndex];
        if (!Sample(time, sample))
        {
            if (blend == MixBlend.Setup)
                bone.rotation = bone.data.rotation;
            return;
        }
        float target = bone.data.rotation + sample[0];
        float from = blend == MixBlend.Setup ? bone.data.rotation : bone.rotation;
        if (alpha >= 1f)
        {
            bone.rotation = target;
            return;
        }
        // Blend along the shorter way round.
        float diff = target - from;
        // Takes off whole turns so the difference stays within half a turn: from 10 to 350 gives
        // 340, less 360 is -20.
        diff -= MathF.Round(diff / 360f) * 360f;
        bone.rotation = from + diff * alpha;
    }
}
