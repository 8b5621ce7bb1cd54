/*
 * Blends the keyed tint over the slot's setup or current tint by weight; a failed sample leaves
 * the tint alone unless the blend is from setup.
 */
using NimboEngine;

namespace Armature;

/// <summary>A slot's tint (r, g, b, a), in place of its setup tint.</summary>
public class ColorTimeline : Timeline
{
    private readonly float[] sample = new float[4];

    public ColorTimeline(int frameCount, int slotIndex)
        : base(frameCount, 4)
    {
        this.slotIndex = slotIndex;
    }

    public readonly int slotIndex;

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        Slot slot = skeleton.slots[slotIndex];
        if (!Sample(time, sample))
        {
            if (blend == MixBlend.Setup)
                slot.color = slot.data.color;
            return;
        }
        var target = new Color(sample[0], sample[1], sample[2], sample[3]);
        Color from = blend == MixBlend.Setup ? slot.data.color : slot.color;
        // At full weight the keyed tint is assigned as it is; otherwise alpha 0.25 moves a quarter
        // of the way.
        slot.color = alpha >= 1f ? target : Color.LerpUnclamped(from, target, alpha);
    }
}
