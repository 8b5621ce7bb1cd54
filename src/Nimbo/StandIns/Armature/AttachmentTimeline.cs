using System;

namespace Armature;

/// <summary>Which attachment a slot shows (null: none). Every key holds until the next; blended keys switch past halfway.</summary>
public class AttachmentTimeline : Timeline
{
    public AttachmentTimeline(int frameCount, int slotIndex)
        : base(frameCount, 0)
    {
        this.slotIndex = slotIndex;
        attachmentNames = new string?[frameCount];
    }

    public readonly int slotIndex;
    public readonly string?[] attachmentNames;

    public void SetFrame(int frame, float time, string? attachmentName)
    {
        SetFrame(frame, time, true);
        attachmentNames[frame] = attachmentName;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        Slot slot = skeleton.slots[slotIndex];
        // A time that is no number (a track clock run out of range) poses as one before the first key.
        if (times.Length == 0 || !(time >= times[0]) || alpha < 0.5f)
        {
            if (blend == MixBlend.Setup)
                slot.attachment = slot.data.attachmentName == null ? null : skeleton.GetAttachment(slotIndex, slot.data.attachmentName);
            return;
        }
        int frame = Array.BinarySearch(times, time);
        if (frame < 0)
            frame = ~frame - 1;
        while (frame < times.Length - 1 && times[frame + 1] <= time)
            frame++;
        string? name = attachmentNames[frame];
        slot.attachment = name == null ? null : skeleton.GetAttachment(slotIndex, name);
    }
}
