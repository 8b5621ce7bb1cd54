using System.Linq;
using Armature;
using Xunit;

namespace Nimbo.Tests.StandIns.Armature;

/// <summary>Draw-order keys: how they are read, which order they give over time, and how they mix.</summary>
public class DrawOrderTests
{
    // Slots a, b, c back to front. "swap": a to the front at 0.2, the setup order at 0.4, c to the back and a one
    // up at 0.6. "lift" puts b to the back from its start; "plain" keys no order.
    private const string Json = """
    {
      "bones": [ { "name": "root" } ],
      "slots": [ { "name": "a", "bone": "root" }, { "name": "b", "bone": "root" }, { "name": "c", "bone": "root" } ],
      "animations": {
        "swap": { "order": [ { "t": 0.2, "v": [ { "slot": "a", "offset": 2 } ] },
                             { "t": 0.4, "v": null },
                             { "t": 0.6, "v": [ { "slot": "c", "offset": -2 }, { "slot": "a", "offset": 1 } ] } ] },
        "lift": { "length": 1, "order": [ { "t": 0, "v": [ { "slot": "b", "offset": -1 } ] } ] },
        "plain": { "length": 1 }
      }
    }
    """;

    private static SkeletonData Data() => new SkeletonJson().ReadSkeletonData(Json, "o");

    private static string Order(Skeleton skeleton) => string.Concat(skeleton.drawOrder.Select(s => s.data.name));

    [Theory]
    [InlineData(0.1f, "abc")]
    [InlineData(0.2f, "bca")]
    [InlineData(0.3f, "bca")]
    [InlineData(0.4f, "abc")]
    [InlineData(0.5f, "abc")]
    [InlineData(0.6f, "cab")]
    [InlineData(5f, "cab")]
    public void Keys_hold_their_order_until_the_next_key_and_null_is_the_setup_order(float time, string expected)
    {
        SkeletonData data = Data();
        var skeleton = new Skeleton(data);
        Assert.Equal("abc", Order(skeleton));
        Animation swap = data.FindAnimation("swap")!;
        Assert.Equal(0.6f, swap.duration);
        // Posed at another time first, so that "before the first key" must really put the setup order back.
        swap.Apply(skeleton, 0.7f, false, 1f, MixBlend.Setup);
        swap.Apply(skeleton, time, false, 1f, MixBlend.Setup);
        Assert.Equal(expected, Order(skeleton));
        skeleton.SetToSetupPose();
        Assert.Equal("abc", Order(skeleton));
        swap.Apply(skeleton, 0.2f, false, 1f, MixBlend.Setup);
        skeleton.SetSlotsToSetupPose();
        Assert.Equal("abc", Order(skeleton));
    }

    [Theory]
    [InlineData("""[ { "t": 0, "v": [ { "slot": "z", "offset": 1 } ] } ]""", "order key 0 move 0: unknown slot \"z\"")]
    [InlineData("""[ { "t": 0, "v": [ { "slot": "b", "offset": 2 } ] } ]""", "order key 0: slot \"b\": offset 2 does not fit the order of 3 slots")]
    [InlineData("""[ { "t": 0, "v": [ { "slot": "a", "offset": -1 } ] } ]""", "slot \"a\": offset -1 does not fit")]
    [InlineData("""[ { "t": 0, "v": [ { "slot": "a", "offset": 1 }, { "slot": "c", "offset": -1 } ] } ]""", "slot \"c\": offset -1 moves it to place 1, taken by another slot")]
    [InlineData("""[ { "t": 0, "v": [ { "slot": "a", "offset": 1 }, { "slot": "a", "offset": 2 } ] } ]""", "slot \"a\": moved twice")]
    [InlineData("""[ { "t": 0, "v": [ { "slot": "a" } ] } ]""", "\"offset\" is required")]
    [InlineData("""[ { "t": 0, "v": [ { "slot": "a", "offset": 0.5 } ] } ]""", "\"offset\" must be a whole number")]
    [InlineData("""[ { "t": 0, "v": "a" } ]""", "\"v\" must be a list")]
    [InlineData("""[ { "t": 1, "v": null }, { "t": 0, "v": null } ]""", "order key 1: key times must be 0 or more and in order")]
    public void Orders_that_name_no_slot_or_do_not_fit_are_refused(string keys, string expected)
    {
        string json = """
        { "bones": [ { "name": "r" } ],
          "slots": [ { "name": "a", "bone": "r" }, { "name": "b", "bone": "r" }, { "name": "c", "bone": "r" } ],
          "animations": { "x": { "order": KEYS } } }
        """.Replace("KEYS", keys);
        var e = Assert.Throws<ArmatureDataException>(() => new SkeletonJson().ReadSkeletonData(json, "f"));
        Assert.Contains("animation \"x\" order key", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_mix_switches_the_order_past_halfway_and_what_only_the_old_animation_keyed_returns_to_setup()
    {
        SkeletonData data = Data();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(new AnimationStateData(data) { defaultMix = 0.4f });
        state.SetAnimation(0, "swap", false);
        state.Update(0.7f);
        state.Apply(skeleton);
        Assert.Equal("cab", Order(skeleton));

        // Into an animation with its own order: the old order holds for the first half of the mix.
        state.SetAnimation(0, "lift", false);
        state.Update(0.1f);
        state.Apply(skeleton);
        Assert.Equal("cab", Order(skeleton));
        state.Update(0.2f);
        state.Apply(skeleton);
        Assert.Equal("bac", Order(skeleton));

        // Into one that keys no order: past halfway, and after the mix, the setup order.
        state.SetAnimation(0, "plain", false);
        state.Update(0.1f);
        state.Apply(skeleton);
        Assert.Equal("bac", Order(skeleton));
        state.Update(0.2f);
        state.Apply(skeleton);
        Assert.Equal("abc", Order(skeleton));
        state.Update(0.2f);
        state.Apply(skeleton);
        Assert.Equal("abc", Order(skeleton));

        // Without a mix, replacing it puts the setup order back at the next apply.
        state.Data.defaultMix = 0f;
        state.SetAnimation(0, "lift", false);
        state.Update(0.1f);
        state.Apply(skeleton);
        Assert.Equal("bac", Order(skeleton));
        state.SetAnimation(0, "plain", false);
        state.Apply(skeleton);
        Assert.Equal("abc", Order(skeleton));
    }
}
