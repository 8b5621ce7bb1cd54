using System.Collections.Generic;

namespace Armature;

/// <summary>A named set of attachments, each for one slot under one name.</summary>
public class Skin
{
    private readonly Dictionary<(int slot, string name), Attachment> attachments = new();

    public Skin(string name)
    {
        this.name = name;
    }

    public readonly string name;

    public void AddAttachment(int slotIndex, string name, Attachment attachment) => attachments[(slotIndex, name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) =>
        attachments.TryGetValue((slotIndex, name), out Attachment? a) ? a : null;

    public IEnumerable<KeyValuePair<(int slot, string name), Attachment>> Attachments => attachments;

    /// <summary>After a change of skin: slots that show an attachment of <paramref name="oldSkin"/> take this skin's attachment of the same name, where it has one.</summary>
    internal void AttachAll(Skeleton skeleton, Skin oldSkin)
    {
        foreach (KeyValuePair<(int slot, string name), Attachment> entry in oldSkin.attachments)
        {
            Slot slot = skeleton.slots[entry.Key.slot];
            if (!ReferenceEquals(slot.attachment, entry.Value))
                continue;
            Attachment? mine = GetAttachment(entry.Key.slot, entry.Key.name);
            if (mine != null)
                slot.attachment = mine;
        }
    }

    public override string ToString() => name;
}
