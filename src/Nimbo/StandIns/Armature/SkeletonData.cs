/*
 * Holds the setup description that SkeletonJson fills and a Skeleton is built from. An entry's
 * index must equal its position in its list, since Skeleton finds parent bones and slot bones by
 * that index.
 */
using System.Collections.Generic;

namespace Armature;

/// <summary>Everything a skeleton file describes: bones in parent-first order, slots in draw order, skins, events and animations.</summary>
public class SkeletonData
{
    public string name = string.Empty;
    public readonly List<BoneData> bones = new();
    public readonly List<SlotData> slots = new();
    public readonly List<Skin> skins = new();
    /// <summary>
    /// Also listed in skins; Skeleton.GetAttachment falls back to it when the current skin lacks a
    /// name.
    /// </summary>
    public Skin? defaultSkin;
    public readonly List<EventData> events = new();
    public readonly List<Animation> animations = new();

    public BoneData? FindBone(string name) => bones.Find(b => b.name == name);

    public SlotData? FindSlot(string name) => slots.Find(s => s.name == name);

    public Skin? FindSkin(string name) => skins.Find(s => s.name == name);

    public EventData? FindEvent(string name) => events.Find(e => e.name == name);

    public Animation? FindAnimation(string name) => animations.Find(a => a.name == name);

    public override string ToString() => name;
}
