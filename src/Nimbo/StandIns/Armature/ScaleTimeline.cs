/*
 * Hands the bone's two scale fields by reference to the inherited ApplyPair, with the setup scale
 * as base and multiplying switched on.
 */
namespace Armature;

/// <summary>A bone's scale, multiplying its setup scale.</summary>
public class ScaleTimeline : BoneTimeline
{
    public ScaleTimeline(int frameCount, int boneIndex)
        : base(frameCount, 2, boneIndex)
    {
    }

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        Bone bone = skeleton.bones[boneIndex];
        ApplyPair(time, alpha, blend, ref bone.scaleX, ref bone.scaleY, bone.data.scaleX, bone.data.scaleY,
            multiply: true);
    }
}
