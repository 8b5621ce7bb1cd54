/*
 * Samples an x and y pair per key and hands ApplyPair the bone's live fields by reference, with
 * its setup place as the base.
 */
namespace Armature;

/// <summary>A bone's place, added to its setup place.</summary>
public class TranslateTimeline : BoneTimeline
{
    public TranslateTimeline(int frameCount, int boneIndex)
        : base(frameCount, 2, boneIndex)
    {
    }

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        Bone bone = skeleton.bones[boneIndex];
        ApplyPair(time, alpha, blend, ref bone.x, ref bone.y, bone.data.x, bone.data.y, multiply: false);
    }
}
