/*
 * Holds the live tint and attachment of one slot: the tint starts from the setup data, the
 * attachment as null until assigned.
 */
using NimboEngine;

namespace Armature;

/// <summary>A slot's current tint and attachment.</summary>
public class Slot
{
    public Slot(SlotData data, Bone bone)
    {
        this.data = data;
        this.bone = bone;
        color = data.color;
    }

    public readonly SlotData data;
    public readonly Bone bone;
    public Color color;
    public Attachment? attachment;

    public override string ToString() => data.name;
}
