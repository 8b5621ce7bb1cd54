/*
 * Moves a bone by sampling two offsets, adding them to the setup place, and blending toward that
 * target by alpha.
 */
namespace Armature;

/// <summary>A bone's place, added to its setup place.</summary>
public class TranslateTimeline : Timeline
{
    /// <summary>
    /// Refilled by each Apply, so overlapping calls on one timeline would mix their values.
    /// </summary>
    private readonly float[] sample = new float[2];

    public TranslateTimeline(int frameCount, int boneIndex)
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
            if (blend == MixBlend.Setup)
            {
                bone.x = bone.data.x;
                bone.y = bone.data.y;
            }
            return;
        }
        float tx = bone.data.x + sample[0], ty = bone.data.y + sample[1];
        // With setup 10, offset 4, current 20 and alpha 0.5, Setup gives 12, other blends 17.
        float fx = blend == MixBlend.Setup ? bone.data.x : bone.x;
        float fy = blend == MixBlend.Setup ? bone.data.y : bone.y;
        bone.x = fx + (tx - fx) * alpha;
        bone.y = fy + (ty - fy) * alpha;
    }
}
