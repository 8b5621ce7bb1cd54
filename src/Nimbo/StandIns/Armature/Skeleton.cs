using System;
using System.Collections.Generic;
using NimboEngine;

namespace Armature;

/// <summary>A posable instance of skeleton data: its bones, its slots in draw order, its skin and place.</summary>
public class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data), "skeleton data cannot be null");
        foreach (BoneData bd in data.bones)
        {
            Bone? parent = bd.parent == null ? null : bones[bd.parent.index];
            bones.Add(new Bone(bd, this, parent));
        }
        foreach (SlotData sd in data.slots)
        {
            var slot = new Slot(sd, bones[sd.boneData.index]);
            slots.Add(slot);
            drawOrder.Add(slot);
        }
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public readonly SkeletonData data;
    public readonly List<Bone> bones = new();
    public readonly List<Slot> slots = new();
    public readonly List<Slot> drawOrder = new();
    public Skin? skin;
    public Color color = Color.white;
    public float x;
    public float y;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public Bone? RootBone => bones.Count == 0 ? null : bones[0];

    /// <summary>Bones come parent first, so one pass in order is enough.</summary>
    public void UpdateWorldTransform()
    {
        foreach (Bone b in bones)
            b.UpdateWorldTransform();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (Bone b in bones)
            b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        drawOrder.Clear();
        drawOrder.AddRange(slots);
        foreach (Slot s in slots)
        {
            s.color = s.data.color;
            s.attachment = s.data.attachmentName == null ? null : GetAttachment(s.data.index, s.data.attachmentName);
        }
    }

    public Bone? FindBone(string boneName) => bones.Find(b => b.data.name == boneName);

    public Slot? FindSlot(string slotName) => slots.Find(s => s.data.name == slotName);

    /// <summary>Changes the skin by name; see <see cref="SetSkin(Skin)"/>.</summary>
    public void SetSkin(string skinName)
    {
        Skin found = data.FindSkin(skinName) ?? throw new ArgumentException("Skin not found: " + skinName, nameof(skinName));
        SetSkin(found);
    }

    /// <summary>
    /// Changes the skin: slots that showed an attachment of the old skin show the new skin's attachment of the same
    /// name; without an old skin, every slot shows its setup attachment as the new skin has it.
    /// </summary>
    public void SetSkin(Skin? newSkin)
    {
        if (newSkin != null)
        {
            if (skin != null)
                newSkin.AttachAll(this, skin);
            else
            {
                foreach (Slot s in slots)
                {
                    if (s.data.attachmentName == null)
                        continue;
                    Attachment? a = newSkin.GetAttachment(s.data.index, s.data.attachmentName);
                    if (a != null)
                        s.attachment = a;
                }
            }
        }
        skin = newSkin;
    }

    /// <summary>The attachment of that name for the slot: the skin's, else the default skin's; null when neither has it.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName)
    {
        ArgumentNullException.ThrowIfNull(attachmentName);
        Attachment? a = skin?.GetAttachment(slotIndex, attachmentName);
        return a ?? data.defaultSkin?.GetAttachment(slotIndex, attachmentName);
    }

    public Attachment? GetAttachment(string slotName, string attachmentName)
    {
        SlotData slot = data.FindSlot(slotName) ?? throw new ArgumentException("Slot not found: " + slotName, nameof(slotName));
        return GetAttachment(slot.index, attachmentName);
    }

    /// <summary>Shows the named attachment in the named slot; null empties it. An unknown slot or attachment raises.</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        ArgumentNullException.ThrowIfNull(slotName);
        Slot slot = FindSlot(slotName) ?? throw new ArgumentException("Slot not found: " + slotName, nameof(slotName));
        if (attachmentName == null)
        {
            slot.attachment = null;
            return;
        }
        slot.attachment = GetAttachment(slot.data.index, attachmentName)
            ?? throw new ArgumentException("Attachment not found: " + attachmentName + ", for slot: " + slotName, nameof(attachmentName));
    }

    public override string ToString() => data.name;
}
