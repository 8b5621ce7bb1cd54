using NimboEngine;

namespace Armature;

/// <summary>A slot's setup: the bone it hangs on, its tint and the attachment it shows at first.</summary>
public class SlotData
{
    public SlotData(int index, string name, BoneData boneData)
    {
        this.index = index;
        this.name = name;
        this.boneData = boneData;
    }

    public readonly int index;
    public readonly string name;
    public readonly BoneData boneData;
    public Color color = Color.white;
    public string? attachmentName;

    public override string ToString() => name;
}
