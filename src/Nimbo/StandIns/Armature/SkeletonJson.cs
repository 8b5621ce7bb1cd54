/*
 * Turns armature JSON text into a SkeletonData, section by section. The order of sections matters,
 * because slots look up bones by name, skins look up slots, and animations look up bones, slots,
 * skins and events that must already be in the data. Field access goes through one JsonFields per
 * read, which also builds the errors with their place. The timeline readers share the Keys
 * iterator, which checks fields and times while they store the values. The data reaches the caller
 * only when the whole read succeeds, and between reads the reader keeps just its atlases and
 * Scale.
 */
using System;
using System.Collections.Generic;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Armature;

/// <summary>
/// Reads skeleton data from the armature JSON format (content/FORMATS.md). Region attachments find their images in
/// the atlases given; without atlases they stay imageless, which is enough for posing and timing.
/// A file that breaks a rule raises <see cref="ArmatureDataException"/> naming the file and the place.
/// </summary>
public class SkeletonJson
{
    /// <summary>
    /// Null stands for reading without images; otherwise ReadRegion searches these in the order
    /// given.
    /// </summary>
    private readonly Atlas[]? atlases;

    public SkeletonJson(params Atlas[]? atlases)
    {
        // An empty list is stored as null, since ReadRegion would otherwise search nothing and
        // reject every region.
        this.atlases = atlases is { Length: > 0 } ? atlases : null;
    }

    /// <summary>Multiplies every length of the file (places, sizes, moves).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>
    /// Scale is applied while reading, so it must be set before this call; changing it later leaves
    /// data already read as it was. Null text raises ArgumentNullException, while malformed text
    /// raises ArmatureDataException with the parser's exception inside.
    /// </summary>
    public SkeletonData ReadSkeletonData(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonException e)
        {
            throw new ArmatureDataException("Skeleton \"" + source + "\" is not valid JSON: " + e.Message, e);
        }
        var r = new JsonFields(source);
        r.Only(root, "file", "armature", "name", "atlas", "mix", "bones", "slots", "skins", "events", "animations");
        // A file without the "armature" field counts as version 1 and passes.
        if (r.OptionalInt(root, "armature", "file", 1) != 1)
            throw r.Fail("file", "\"armature\" must be 1");
        var data = new SkeletonData { name = r.OptionalString(root, "name", "file") ?? string.Empty };
        ReadBones(r, root, data);
        ReadSlots(r, root, data);
        ReadSkins(r, root, data);
        ReadEvents(r, root, data);
        ReadAnimations(r, root, data);
        return data;
    }

    private void ReadBones(JsonFields r, JObject root, SkeletonData data)
    {
        JArray bones = r.Array(root, "bones", "file");
        if (bones.Count == 0)
            throw r.Fail("file", "a skeleton needs at least one bone");
        foreach (JToken t in bones)
        {
            JObject bj = r.Object(t, "bone " + data.bones.Count);
            string name = r.String(bj, "name", "bone " + data.bones.Count);
            string where = "bone \"" + name + "\"";
            r.Only(bj, where, "name", "parent", "at", "turn", "scale", "length");
            // FindBone returns the first match, so a second bone of the same name could never be
            // reached by name from slots or animations.
            if (data.FindBone(name) != null)
                throw r.Fail(where, "name used twice");
            BoneData? parent = null;
            string? parentName = r.OptionalString(bj, "parent", where);
            // Only bones read so far are searched, which enforces parent-first order and rules out
            // cycles and a bone being its own parent. Skeleton relies on this twice: its
            // constructor fetches the parent from the bones already built, and
            // UpdateWorldTransform makes a single pass.
            if (parentName != null)
                parent = data.FindBone(parentName) ?? throw r.Fail(where, "parent \"" + parentName + "\" must be listed before it");
            else if (data.bones.Count > 0)
                throw r.Fail(where, "only the first bone has no parent");
            // The count before the add is the position the bone will take, so index and list
            // position agree.
            var bone = new BoneData(data.bones.Count, name, parent);
            float[] at = r.OptionalFloats(bj, "at", 2, where) ?? new float[2];
            float[] scale = r.OptionalFloats(bj, "scale", 2, where) ?? new[] { 1f, 1f };
            // Lengths take Scale, but the turn and the scale factors do not: with Scale 0.01, "at"
            // [200, 50] becomes (2, 0.5) while a "turn" of 90 stays 90.
            bone.x = at[0] * Scale;
            bone.y = at[1] * Scale;
            bone.rotation = r.OptionalFloat(bj, "turn", where, 0f);
            bone.scaleX = scale[0];
            bone.scaleY = scale[1];
            bone.length = r.OptionalFloat(bj, "length", where, 0f) * Scale;
            data.bones.Add(bone);
        }
    }

    private static void ReadSlots(JsonFields r, JObject root, SkeletonData data)
    {
        JArray? slots = r.OptionalArray(root, "slots", "file");
        if (slots == null)
            return;
        foreach (JToken t in slots)
        {
            JObject sj = r.Object(t, "slot " + data.slots.Count);
            string name = r.String(sj, "name", "slot " + data.slots.Count);
            string where = "slot \"" + name + "\"";
            r.Only(sj, where, "name", "bone", "tint", "show");
            if (data.FindSlot(name) != null)
                throw r.Fail(where, "name used twice");
            string boneName = r.String(sj, "bone", where);
            BoneData bone = data.FindBone(boneName) ?? throw r.Fail(where, "unknown bone \"" + boneName + "\"");
            // The shown attachment's name is stored unchecked, because the skins are not read yet;
            // ReadSkins checks it at its end.
            var slot = new SlotData(data.slots.Count, name, bone) { attachmentName = r.OptionalString(sj, "show", where) };
            // Without a tint the slot keeps the colour SlotData starts with.
            if (sj["tint"] != null)
                slot.color = r.Color(sj["tint"], where, "tint");
            data.slots.Add(slot);
        }
    }

    private void ReadSkins(JsonFields r, JObject root, SkeletonData data)
    {
        JObject? skins = r.OptionalObject(root, "skins", "file");
        if (skins != null)
        {
            foreach (KeyValuePair<string, JToken?> skinEntry in skins)
            {
                string swhere = "skin \"" + skinEntry.Key + "\"";
                JObject sj = r.Object(skinEntry.Value, swhere);
                var skin = new Skin(skinEntry.Key);
                foreach (KeyValuePair<string, JToken?> slotEntry in sj)
                {
                    // A skin is keyed by slot name in the file but stores attachments under the
                    // slot's index, which is what Skeleton.GetAttachment looks up.
                    SlotData slot = data.FindSlot(slotEntry.Key) ?? throw r.Fail(swhere, "unknown slot \"" + slotEntry.Key + "\"");
                    JObject attachments = r.Object(slotEntry.Value, swhere + " slot \"" + slot.name + "\"");
                    foreach (KeyValuePair<string, JToken?> a in attachments)
                        skin.AddAttachment(slot.index, a.Key, ReadRegion(r, a.Key, r.Object(a.Value, swhere + " attachment \"" + a.Key + "\""), swhere + " attachment \"" + a.Key + "\""));
                }
                data.skins.Add(skin);
                // The match is exact and case-sensitive. A file with no skin of this name leaves
                // defaultSkin null, and Skeleton then has no fallback for names its own skin
                // lacks.
                if (skin.name == "default")
                    data.defaultSkin = skin;
            }
        }
        // Runs even when the file has no skins. TrueForAll is true for an empty list, so a slot
        // that shows something then fails here. One skin with the attachment is enough, and it
        // need not be the default one.
        foreach (SlotData slot in data.slots)
        {
            if (slot.attachmentName != null && data.skins.TrueForAll(s => s.GetAttachment(slot.index, slot.attachmentName) == null))
                throw r.Fail("slot \"" + slot.name + "\"", "no skin has its attachment \"" + slot.attachmentName + "\"");
        }
    }

    /// <summary>
    /// Builds one attachment of a skin. The name is the key that slots and timelines refer to,
    /// while the path picks the image, so two skins can give the same name different images.
    /// </summary>
    private RegionAttachment ReadRegion(JsonFields r, string name, JObject aj, string where)
    {
        r.Only(aj, where, "region", "at", "turn", "scale", "size", "tint");
        // Without "region" the attachment's own name serves as the region name.
        var att = new RegionAttachment(name) { path = r.OptionalString(aj, "region", where) ?? name };
        if (atlases != null)
        {
            foreach (Atlas atlas in atlases)
            {
                // The first atlas that has the region wins, so the order of atlases decides
                // between regions of the same name.
                att.region = atlas.FindRegion(att.path);
                if (att.region != null)
                    break;
            }
            // With atlases present a missing image is an error; without them the region stays null
            // and UpdateOffset leaves the texture coordinates at zero.
            if (att.region == null)
                throw r.Fail(where, "region \"" + att.path + "\" is in no atlas of the skeleton");
        }
        float[] at = r.OptionalFloats(aj, "at", 2, where) ?? new float[2];
        float[] scale = r.OptionalFloats(aj, "scale", 2, where) ?? new[] { 1f, 1f };
        float[]? size = r.OptionalFloats(aj, "size", 2, where);
        // The default size is the image's size before trimming, because UpdateOffset treats width
        // and height as the untrimmed rectangle and shrinks it to the packed part itself.
        if (size == null)
        {
            if (att.region == null)
                throw r.Fail(where, "\"size\" is required without an atlas");
            size = new float[] { att.region.originalWidth, att.region.originalHeight };
        }
        att.x = at[0] * Scale;
        att.y = at[1] * Scale;
        att.rotation = r.OptionalFloat(aj, "turn", where, 0f);
        att.scaleX = scale[0];
        att.scaleY = scale[1];
        // Scale applies to a given size and to one taken from the atlas alike: an untrimmed 64 by
        // 32 image with Scale 0.5 gets width 32 and height 16.
        att.width = size[0] * Scale;
        att.height = size[1] * Scale;
        if (aj["tint"] != null)
            att.color = r.Color(aj["tint"], where, "tint");
        // Must come after place, turn, scale, size and region are set, since it bakes them into
        // the corner offsets that ComputeWorldVertices reads.
        att.UpdateOffset();
        return att;
    }

    private static void ReadEvents(JsonFields r, JObject root, SkeletonData data)
    {
        JObject? events = r.OptionalObject(root, "events", "file");
        if (events == null)
            return;
        foreach (KeyValuePair<string, JToken?> e in events)
        {
            string where = "event \"" + e.Key + "\"";
            JObject ej = r.Object(e.Value, where);
            r.Only(ej, where, "int", "float", "string");
            // These values are the event's defaults; an animation's event key may override them
            // one by one.
            data.events.Add(new EventData(e.Key)
            {
                Int = r.OptionalInt(ej, "int", where, 0),
                Float = r.OptionalFloat(ej, "float", where, 0f),
                String = r.OptionalString(ej, "string", where) ?? string.Empty,
            });
        }
    }

    /// <summary>
    /// Gathers bone, slot and draw order timelines into one list, keeps events apart, and works out
    /// the duration before building each animation.
    /// </summary>
    private void ReadAnimations(JsonFields r, JObject root, SkeletonData data)
    {
        JObject? animations = r.OptionalObject(root, "animations", "file");
        if (animations == null)
            return;
        foreach (KeyValuePair<string, JToken?> entry in animations)
        {
            string where = "animation \"" + entry.Key + "\"";
            JObject aj = r.Object(entry.Value, where);
            r.Only(aj, where, "length", "bones", "slots", "order", "events");
            var timelines = new List<Timeline>();
            float duration = 0f;
            JObject? bones = r.OptionalObject(aj, "bones", where);
            if (bones != null)
            {
                foreach (KeyValuePair<string, JToken?> be in bones)
                {
                    string bwhere = where + " bone \"" + be.Key + "\"";
                    BoneData bone = data.FindBone(be.Key) ?? throw r.Fail(where, "unknown bone \"" + be.Key + "\"");
                    JObject bj = r.Object(be.Value, bwhere);
                    r.Only(bj, bwhere, "turn", "move", "scale");
                    // A missing list fails the pattern match and adds no timeline. The timeline
                    // gets one frame per key, and angles are not lengths, so the factor is 1.
                    if (r.OptionalArray(bj, "turn", bwhere) is JArray turn)
                        timelines.Add(ReadKeys(r, turn, bwhere + " turn", new RotateTimeline(turn.Count, bone.index), 1, 1f));
                    // Moves are lengths, so this is the one timeline whose values take Scale.
                    if (r.OptionalArray(bj, "move", bwhere) is JArray move)
                        timelines.Add(ReadKeys(r, move, bwhere + " move", new TranslateTimeline(move.Count, bone.index), 2, Scale));
                    if (r.OptionalArray(bj, "scale", bwhere) is JArray scale)
                        timelines.Add(ReadKeys(r, scale, bwhere + " scale", new ScaleTimeline(scale.Count, bone.index), 2, 1f));
                }
            }
            JObject? slots = r.OptionalObject(aj, "slots", where);
            if (slots != null)
            {
                foreach (KeyValuePair<string, JToken?> se in slots)
                {
                    string swhere = where + " slot \"" + se.Key + "\"";
                    SlotData slot = data.FindSlot(se.Key) ?? throw r.Fail(where, "unknown slot \"" + se.Key + "\"");
                    JObject sj = r.Object(se.Value, swhere);
                    r.Only(sj, swhere, "tint", "show");
                    if (r.OptionalArray(sj, "tint", swhere) is JArray tint)
                        timelines.Add(ReadKeys(r, tint, swhere + " tint", new ColorTimeline(tint.Count, slot.index), 4, 1f));
                    if (r.OptionalArray(sj, "show", swhere) is JArray show)
                        timelines.Add(ReadShow(r, show, swhere + " show", data, slot));
                }
            }
            if (r.OptionalArray(aj, "order", where) is JArray order)
                timelines.Add(ReadOrder(r, order, where + " order", data));
            // The duration starts as the latest end among the timelines, and stays 0 when there
            // are none.
            foreach (Timeline t in timelines)
                duration = Math.Max(duration, t.Duration);
            // Stays null when the animation has no "events" list; Animation receives it separately
            // from the other timelines.
            EventTimeline? eventTimeline = null;
            if (r.OptionalArray(aj, "events", where) is JArray events)
            {
                eventTimeline = new EventTimeline(events.Count);
                foreach (var (i, ej, ewhere, time) in Keys(r, events, where + " event", "t", "name", "int", "float", "string"))
                {
                    string name = r.String(ej, "name", ewhere);
                    EventData ed = data.FindEvent(name) ?? throw r.Fail(ewhere, "unknown event \"" + name + "\"");
                    // A field missing from the key falls back to the event's definition: with
                    // "int" 3 defined, a key without "int" carries 3, and a key with "int" 0
                    // carries 0.
                    eventTimeline.events[i] = new Event(time, ed)
                    {
                        Int = r.OptionalInt(ej, "int", ewhere, ed.Int),
                        Float = r.OptionalFloat(ej, "float", ewhere, ed.Float),
                        String = r.OptionalString(ej, "string", ewhere) ?? ed.String,
                    };
                    duration = Math.Max(duration, time);
                }
            }
            // A given length replaces the computed duration, whether longer or shorter: with the
            // last key at 1.5, a "length" of 2 gives 2 and a "length" of 1 gives 1.
            if (aj["length"] != null)
            {
                float length = r.Float(aj["length"], where, "length");
                if (length < 0f)
                    throw r.Fail(where, "\"length\" must be 0 or more");
                duration = length;
            }
            if (data.FindAnimation(entry.Key) != null)
                throw r.Fail(where, "name used twice");
            data.animations.Add(new Animation(entry.Key, timelines, eventTimeline, duration));
        }
    }

    /// <summary>
    /// The keys of a timeline, one by one: each key's index, its object (with no fields but
    /// <paramref name="fields"/>), where it is for errors, and its time, which is 0 or more and not before the last.
    /// </summary>
    private static IEnumerable<(int Index, JObject Key, string Where, float Time)> Keys(JsonFields r, JArray keys, string where, params string[] fields)
    {
        // Lets the first key pass the order check, so just the test against 0 limits it.
        float last = float.NegativeInfinity;
        for (int i = 0; i < keys.Count; i++)
        {
            string kwhere = where + " key " + i;
            JObject kj = r.Object(keys[i], kwhere);
            r.Only(kj, kwhere, fields);
            float time = r.Float(kj["t"], kwhere, "t");
            // Equal times are allowed: 0, 0.5, 0.5 passes, while 0.5, 0.4 raises at key 1.
            if (time < 0f || time < last)
                throw r.Fail(kwhere, "key times must be 0 or more and in order");
            last = time;
            // Checks run lazily as the caller's loop advances, so earlier keys are already stored
            // when a later one raises.
            yield return (i, kj, kwhere, time);
        }
    }

    /// <summary>
    /// Fills the given timeline and returns it, so callers can build and add it in one expression.
    /// The count must match the number of values per frame the timeline was built with, such as 1
    /// for turns and 2 for scales.
    /// </summary>
    private static Timeline ReadKeys(JsonFields r, JArray keys, string where, Timeline timeline, int count, float scale)
    {
        foreach (var (i, kj, kwhere, time) in Keys(r, keys, where, "t", "v", "step"))
        {
            var v = new float[count];
            // Tints are tested first because their "v" is parsed as a colour, not as a list of
            // count numbers; the scale factor is not applied to them.
            if (timeline is ColorTimeline)
            {
                NimboEngine.Color c = r.Color(kj["v"], kwhere, "v");
                v[0] = c.r;
                v[1] = c.g;
                v[2] = c.b;
                v[3] = c.a;
            }
            else if (count == 1)
                v[0] = r.Float(kj["v"], kwhere, "v") * scale;
            else
            {
                // Both numbers take the same factor: a move of [10, -4] with Scale 0.5 is stored
                // as [5, -2].
                float[] pair = r.Floats(kj, "v", count, kwhere);
                for (int k = 0; k < count; k++)
                    v[k] = pair[k] * scale;
            }
            // A key without "step" counts as false.
            timeline.SetFrame(i, time, r.OptionalBool(kj, "step", kwhere) ?? false, v);
        }
        return timeline;
    }

    /// <summary>
    /// Reads the keys that switch a slot's attachment, storing names and not attachments, so the
    /// skin in use can decide which attachment a name stands for.
    /// </summary>
    private static AttachmentTimeline ReadShow(JsonFields r, JArray keys, string where, SkeletonData data, SlotData slot)
    {
        var timeline = new AttachmentTimeline(keys.Count, slot.index);
        foreach (var (i, kj, kwhere, time) in Keys(r, keys, where, "t", "v"))
        {
            JToken? v = kj["v"];
            // A missing "v" comes back as a C# null, while a written null is a token of type Null.
            // Telling them apart lets a key name no attachment on purpose and still catches a
            // forgotten field.
            if (v == null || (v.Type != JTokenType.Null && v.Type != JTokenType.String))
                throw r.Fail(kwhere, "\"v\" must be an attachment name or null");
            string? name = v.Type == JTokenType.Null ? null : (string)v!;
            // Any one skin with the name for this slot is enough, as the skin is chosen later, on
            // the Skeleton.
            if (name != null && data.skins.TrueForAll(s => s.GetAttachment(slot.index, name) == null))
                throw r.Fail(kwhere, "no skin has the attachment \"" + name + "\" for this slot");
            timeline.SetFrame(i, time, name);
        }
        return timeline;
    }

    /// <summary>
    /// Reads draw order keys, turning each key's list of slot moves into a resolved order for all
    /// slots.
    /// </summary>
    private static DrawOrderTimeline ReadOrder(JsonFields r, JArray keys, string where, SkeletonData data)
    {
        var timeline = new DrawOrderTimeline(keys.Count);
        foreach (var (i, kj, kwhere, time) in Keys(r, keys, where, "t", "v"))
        {
            JToken? v = kj["v"];
            if (v == null || (v.Type != JTokenType.Null && v.Type != JTokenType.Array))
                throw r.Fail(kwhere, "\"v\" must be a list of { \"slot\", \"offset\" } or null");
            // A null key is stored as a null order and skips Resolve; an empty list is different
            // and goes through Resolve with no moves.
            if (v.Type == JTokenType.Null)
            {
                timeline.SetFrame(i, time, null);
                continue;
            }
            var list = (JArray)v;
            var moves = new (int slot, int offset)[list.Count];
            for (int m = 0; m < list.Count; m++)
            {
                string mwhere = kwhere + " move " + m;
                JObject mj = r.Object(list[m], mwhere);
                r.Only(mj, mwhere, "slot", "offset");
                string slotName = r.String(mj, "slot", mwhere);
                SlotData slot = data.FindSlot(slotName) ?? throw r.Fail(mwhere, "unknown slot \"" + slotName + "\"");
                // Checked by hand because OptionalInt would quietly turn a missing offset into 0.
                if (mj["offset"] == null)
                    throw r.Fail(mwhere, "\"offset\" is required");
                moves[m] = (slot.index, r.OptionalInt(mj, "offset", mwhere, 0));
            }
            // Resolve reports a conflict by returning null, with the reason in fault and the
            // failing move's position in bad. That position indexes moves, not slots, so the error
            // looks up the slot's name through the move.
            int[]? resolved = DrawOrderTimeline.Resolve(data.slots.Count, moves, out string? fault, out int bad);
            if (resolved == null)
                throw r.Fail(kwhere, "slot \"" + data.slots[moves[bad].slot].name + "\": " + fault);
            timeline.SetFrame(i, time, resolved);
        }
        return timeline;
    }
}
