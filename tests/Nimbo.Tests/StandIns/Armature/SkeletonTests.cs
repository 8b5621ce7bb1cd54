/*
 * Checks how skeletons are posed, how skins and names pick attachments, and how the readers refuse
 * broken data. Each test feeds inline JSON to SkeletonJson, and where posing matters it builds a
 * Skeleton from the resulting SkeletonData and reads bones and slots directly, without engine
 * objects or stepping. Refusals are expected as ArmatureDataException, while wrong names passed to
 * a finished skeleton give ArgumentException. The skin test borrows its data from StateTests, so
 * changes to that JSON reach this class too.
 */
using System;
using Armature;
using Xunit;

namespace Nimbo.Tests.StandIns.Armature;

/// <summary>Posing, mirroring, skins and attachments, and the refusals of broken skeleton files.</summary>
public class SkeletonTests
{
    /// <summary>
    /// Three bones in a chain, with numbers chosen so that each step shows in the result: the
    /// root's offset only in x, the quarter turn moving the child into y, and the scale of 2
    /// doubling its distance.
    /// </summary>
    private const string Chain = """
    { "bones": [ { "name": "root", "at": [100, 0] }, { "name": "upper", "parent": "root", "turn": 90, "scale": [2, 1] },
                 { "name": "lower", "parent": "upper", "at": [10, 0] } ],
      "slots": [ { "name": "s", "bone": "lower", "show": "box" } ],
      "skins": { "default": { "s": { "box": { "at": [1, 0], "size": [2, 4] } } } } }
    """;

    [Fact]
    public void World_transforms_compose_parent_first_and_flip_x_mirrors_them()
    {
        var skeleton = new Skeleton(new SkeletonJson().ReadSkeletonData(Chain, "chain"));
        // World values are read without a call to UpdateWorldTransform, so the constructor must
        // already have computed them.
        Bone lower = skeleton.FindBone("lower")!;
        // upper turns a quarter and stretches its x by 2: the child 10 along x lands 20 up.
        Assert.Equal(100f, lower.worldX, 3);
        Assert.Equal(20f, lower.worldY, 3);
        var box = (RegionAttachment)skeleton.FindSlot("s")!.attachment!;
        // Four corners as x, y pairs. Entries 0 and 4 are the x of two opposite corners, 1 and 5
        // their y, so the means below give the box's centre whatever its size.
        var corners = new float[8];
        box.ComputeWorldVertices(lower, corners, 0);
        // The box's centre sits 1 along the lower bone's x, which points up at twice the length.
        Assert.Equal(100f, (corners[0] + corners[4]) / 2f, 3);
        Assert.Equal(22f, (corners[1] + corners[5]) / 2f, 3);

        // The mirror acts on the bones before the skeleton's own x is added: 5 - 100 = -95.
        // Mirroring after the offset would give -105.
        skeleton.FlipX = true;
        skeleton.x = 5f;
        skeleton.UpdateWorldTransform();
        Assert.Equal(-95f, lower.worldX, 3);
        Assert.Equal(20f, lower.worldY, 3);
    }

    [Fact]
    public void Skins_swap_the_attachments_shown_and_attachments_change_by_name()
    {
        var skeleton = new Skeleton(StateTests.Data());
        Slot hand = skeleton.FindSlot("hand")!;
        Attachment fist = hand.attachment!;
        // "big" has its own "fist" of width 8 against the default skin's 4, so the slot keeps the
        // attachment name but must change the object.
        skeleton.SetSkin("big");
        Assert.NotSame(fist, hand.attachment);
        Assert.Equal(8f, ((RegionAttachment)hand.attachment!).width);
        // Names the skin lacks come from the default skin.
        skeleton.SetAttachment("hand", "open");
        Assert.Equal(6f, ((RegionAttachment)hand.attachment!).width);
        skeleton.SetAttachment("hand", null);
        Assert.Null(hand.attachment);
        // An unknown slot and an unknown attachment are both refused, and the slot emptied above
        // must still be empty afterwards.
        Assert.Throws<ArgumentException>(() => skeleton.SetAttachment("foot", "open"));
        Assert.Throws<ArgumentException>(() => skeleton.SetAttachment("hand", "claw"));
        Assert.Null(hand.attachment);
        Assert.Throws<ArgumentException>(() => skeleton.SetSkin("tiny"));
    }

    /// <summary>
    /// Each row breaks one rule, and its second value is a fragment the message must contain. Keep
    /// the rows to a single fault, or the reader may stop at another one first.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{ "bones": [] }""", "at least one bone")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b" } ] }""", "bone \"b\": only the first bone has no parent")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b", "parent": "c" } ] }""", "parent \"c\" must be listed before it")]
    [InlineData("""{ "bones": [ { "name": "a", "turn": "x" } ] }""", "\"turn\" must be a number")]
    [InlineData("""{ "bones": [ { "name": "a", "colour": 1 } ] }""", "unknown key \"colour\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "z" } ] }""", "slot \"s\": unknown bone \"z\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "show": "q" } ] }""", "no skin has its attachment \"q\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "tint": "red" } ] }""", "must be a colour")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "turn": [ { "t": 1, "v": 0 }, { "t": 0.5, "v": 1 } ] } } } } }""", "in order")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "events": [ { "t": 0, "name": "nope" } ] } } }""", "unknown event \"nope\"")]
    [InlineData("""{ "armature": 2, "bones": [ { "name": "a" } ] }""", "\"armature\" must be 1")]
    public void Broken_files_are_refused_naming_the_place(string json, string expected)
    {
        // Assert.Throws wants this exact type, so even the parser's own failure on "{" has to
        // arrive as an ArmatureDataException. The second argument of the reader is the source name
        // that every message must carry.
        var e = Assert.Throws<ArmatureDataException>(() => new SkeletonJson().ReadSkeletonData(json, "bad.armature"));
        Assert.Contains("bad.armature", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_region_the_atlases_lack_is_refused_and_rotated_regions_map_their_corners()
    {
        var atlas = new Atlas("""{ "pages": [ { "image": "p.png", "size": [64, 32], "regions": [ { "name": "r", "xy": [8, 0], "size": [4, 16], "rotate": true } ] } ] }""", "p.atlas", null);
        AtlasRegion r = atlas.FindRegion("r")!;
        Assert.Null(atlas.FindRegion("q"));
        // Turned in the page it covers 16 × 4 pixels from (8, 0).
        Assert.Equal(8f / 64f, r.u, 5);
        Assert.Equal(24f / 64f, r.u2, 5);
        // Places in the page count down from the top while v counts up from the bottom. The region
        // starts at y = 0, so v2 is 1, and it is 4 of 32 pixels high once turned, so v is 0.875.
        Assert.Equal(1f, r.v2, 5);
        Assert.Equal(1f - 4f / 32f, r.v, 5);
        // "r" gives no size and takes the region's own, unturned one, hence the width of 4 below.
        // "q" has a size but no region, and a size alone does not make up for that.
        string json = """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "show": "r" } ], "skins": { "default": { "s": { "r": {}, "q": { "size": [1, 1] } } } } }""";
        var e = Assert.Throws<ArmatureDataException>(() => new SkeletonJson(atlas).ReadSkeletonData(json, "s.armature"));
        Assert.Contains("region \"q\" is in no atlas", e.Message);
        // The same file without "q" must load, which shows that "q" was the only reason for the
        // refusal.
        var data = new SkeletonJson(atlas).ReadSkeletonData(json.Replace(", \"q\": { \"size\": [1, 1] }", string.Empty), "s.armature");
        var att = (RegionAttachment)new Skeleton(data).FindSlot("s")!.attachment!;
        Assert.Equal(4f, att.width);
        // The image's bottom-left corner is the page rectangle's top-left.
        Assert.Equal(r.u, att.uvs[0], 5);
        Assert.Equal(r.v2, att.uvs[1], 5);
        // From x = 4 a width of 8 reaches 12 on a page of 8, so the atlas refuses the region while
        // it is being read.
        Assert.Throws<ArmatureDataException>(() => new Atlas("""{ "pages": [ { "image": "p.png", "size": [8, 8], "regions": [ { "name": "r", "xy": [4, 0], "size": [8, 8] } ] } ] }""", "p.atlas", null));
    }
}
