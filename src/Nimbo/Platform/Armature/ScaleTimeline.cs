/*
 * Writes a bone's scale by sampling two factors, multiplying the setup scale by them, and blending
 * toward that target by alpha.
 */
namespace Armature;

/// <summary>A bone's scale, multiplying its setup scale.</summary>
public class ScaleTimeline : Timeline
{
    private readonly float[] sample = new float[2];

    public ScaleTimeline(int frameCount, int boneIndex)
        : base(frameCount, 2)
    {
        this.boneIndex = boneIndex;
    }

    public readonly int boneIndex;

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        Bone bone = skeleton.bones[boneIndex];
        if (!Sample(time, sample))
        {
            // Without a sample, only Setup resets the scale; other blends leave it untouched.
            if (blend == MixBlend.Setup)
            {
                bone.scaleX = bone.data.scaleX;
                bone.scaleY = bone.data.scaleY;
            }
            return;
        }
        float tx = bone.data.scaleX * sample[0], ty = bone.data.scaleY * sample[1];
        // With setup 2, factor 1.5, current 1 and alpha 0.5, Setup gives 2.5, other blends 2.
        float fx = blend == MixBlend.Setup ? bone.data.scaleX : bone.scaleX;
        float fy = blend == MixBlend.Setup ? bone.data.scaleY : bone.scaleY;
        bone.scaleX = fx + (tx - fx) * alpha;
        bone.scaleY = fy + (ty - fy) * alpha;
    }
}
