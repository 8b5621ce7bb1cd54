/*
 * Drives AnimationState by hand with chosen time steps and checks which callbacks it raises, in
 * which order, and what pose it leaves on a Skeleton. NewState wires the callbacks to a list of
 * strings, so a whole run can be compared as text. Update advances the clocks and raises the
 * callbacks; Apply then writes the pose, so tests that read bones or slots call both in that
 * order. Some tests skip the state and apply an Animation directly to check key interpolation and
 * blending. The JSON and Data are also used by other test classes, so their names and numbers are
 * shared.
 */
using System.Collections.Generic;
using Armature;
using Xunit;

namespace Nimbo.Tests.StandIns.Armature;

/// <summary>The animation state's tracks, mixes, loops and callbacks on a small skeleton without images.</summary>
public class StateTests
{
    // "walk" loops every second with a "step" at 0.5; "attack" lasts 0.6 s with a "hit" at 0.3; "turn" spins the arm.
    internal const string Json = """
    {
      "armature": 1, "name": "t",
      "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "at": [10, 0] } ],
      "slots": [ { "name": "hand", "bone": "arm", "show": "fist", "tint": "#FFFFFF" } ],
      "skins": {
        "default": { "hand": { "fist": { "size": [4, 4] }, "open": { "size": [6, 6] } } },
        "big": { "hand": { "fist": { "size": [8, 8] } } }
      },
      "events": { "step": { "int": 3 }, "hit": { "string": "x" } },
      "animations": {
        "walk": { "length": 1, "bones": { "arm": { "turn": [ { "t": 0, "v": 0 }, { "t": 1, "v": 90 } ] } },
                  "events": [ { "t": 0.5, "name": "step" } ] },
        "attack": { "bones": { "arm": { "move": [ { "t": 0, "v": [0, 0], "step": true }, { "t": 0.6, "v": [0, 12] } ] } },
                    "slots": { "hand": { "show": [ { "t": 0.2, "v": "open" } ], "tint": [ { "t": 0, "v": "#FFFFFF" }, { "t": 0.6, "v": "#00000000" } ] } },
                    "events": [ { "t": 0.3, "name": "hit", "int": 7 } ] },
        "turn": { "length": 0.5, "bones": { "arm": { "turn": [ { "t": 0, "v": 0 }, { "t": 0.5, "v": 40 } ] } } }
      }
    }
    """;

    /// <summary>
    /// Reads the JSON anew on each call, so tests never share a SkeletonData.
    /// </summary>
    internal static SkeletonData Data() => new SkeletonJson().ReadSkeletonData(Json, "t");

    /// <summary>
    /// The list keeps the order in which callbacks arrive, across all tracks. An event line ends
    /// with the event's number: "step" shows the 3 of its definition, "hit" the 7 that its key
    /// sets. With the default mix of 0 a replaced animation ends at once.
    /// </summary>
    private static (AnimationState state, List<string> log) NewState(SkeletonData data, float mix = 0f)
    {
        var state = new AnimationState(new AnimationStateData(data) { defaultMix = mix });
        var log = new List<string>();
        state.Start += e => log.Add("start " + e);
        state.End += e => log.Add("end " + e);
        state.Complete += e => log.Add("complete " + e);
        state.Event += (e, ev) => log.Add("event " + e + " " + ev.data.name + " " + ev.Int);
        return (state, log);
    }

    [Fact]
    public void Start_event_and_complete_come_in_order_across_a_mix()
    {
        var (state, log) = NewState(Data(), mix: 0.4f);
        state.SetAnimation(0, "walk", true);
        Assert.Equal(new[] { "start walk" }, log);
        // The first update takes the clock to 0.6 and passes the step at 0.5. The second reaches
        // 1.2 and completes the cycle at 1, but not yet the next step at 1.5.
        state.Update(0.6f);
        state.Update(0.6f);
        Assert.Equal(new[] { "start walk", "event walk step 3", "complete walk" }, log);
        log.Clear();

        state.SetAnimation(0, "attack", false);
        Assert.Equal(new[] { "start attack" }, log);
        // During the mix the old entry still runs: its step at 1.5 s falls into this update, with the attack's hit.
        state.Update(0.35f);
        Assert.Equal(new[] { "start attack", "event walk step 3", "event attack hit 7" }, log);
        // The mix has now run 0.45 s, past its 0.4, and only at this point does the old entry end.
        state.Update(0.1f);
        Assert.Equal("end walk", log[^1]);
        // Attack reaches 0.65 s and passes its length of 0.6. It does not loop, so the further
        // second below must not complete it again.
        state.Update(0.2f);
        Assert.Equal("complete attack", log[^1]);
        state.Update(1f);
        Assert.Single(log, l => l == "complete attack");
    }

    [Fact]
    public void Without_a_mix_the_old_entry_ends_at_once_and_a_callback_may_change_the_track()
    {
        var (state, log) = NewState(Data());
        // The callback replaces the track while Update is still working on it. The replaced entry
        // must still get its end, after its complete and before the new entry's start.
        state.SetAnimation(0, "attack", false).Complete += e => state.SetAnimation(0, "walk", true);
        state.Update(0.7f);
        Assert.Equal(new[] { "start attack", "event attack hit 7", "complete attack", "end attack", "start walk" }, log);
        Assert.Equal("walk", state.GetCurrent(0)!.animation!.name);
    }

    [Fact]
    public void A_big_step_over_several_loops_completes_each_cycle_with_its_events_first()
    {
        var (state, log) = NewState(Data());
        state.SetAnimation(0, "walk", true);
        // Steps fall at 0.5, 1.5 and 2.5 and cycles end at 1 and 2. The end of the update's span
        // counts, so the step at exactly 2.5 is raised now and not in the next update.
        state.Update(2.5f);
        Assert.Equal(new[] { "start walk", "event walk step 3", "complete walk", "event walk step 3", "complete walk", "event walk step 3" }, log);
    }

    [Theory]
    [InlineData(3e38f)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_runs_the_clock_out_of_range_completes_a_bounded_number_of_cycles_each_update(float scale)
    {
        // A float ends near 3.4e38. With a scale of 3e38 the first update of 0.02 s gives a finite
        // 6e36, and the next overflows to infinity; with an infinite scale the clock is out of
        // range at once. Completing every cycle passed would then never finish, so the test
        // demands at most 1001 completions of "walk" in one update, and that Apply copes with such
        // a clock.
        SkeletonData data = Data();
        var (state, log) = NewState(data);
        state.SetAnimation(0, "walk", true).timeScale = scale;
        state.SetAnimation(1, "attack", true).timeScale = scale;
        var skeleton = new Skeleton(data);

        for (int i = 0; i < 3; i++)
        {
            log.Clear();
            state.Update(i == 0 ? 0.02f : scale);
            state.Apply(skeleton);
            Assert.InRange(log.FindAll(l => l == "complete walk").Count, 0, 1001);
        }
    }

    [Fact]
    public void A_looping_track_whose_clock_goes_back_runs_through_no_cycle()
    {
        var (state, log) = NewState(Data());
        TrackEntry walk = state.SetAnimation(0, "walk", true);
        state.Update(2.5f);
        log.Clear();

        // The clock runs from 2.5 back to 1.5 and crosses the cycle's end at 2 on the way.
        // Callbacks belong to forward time only, so the log must stay empty.
        walk.timeScale = -1f;
        state.Update(1f);

        Assert.Empty(log);
        Assert.Equal(1.5f, walk.trackTime, 3);
    }

    [Fact]
    public void Queued_animations_start_after_the_current_one_and_time_scales_multiply()
    {
        var (state, log) = NewState(Data());
        state.TimeScale = 2f;
        TrackEntry first = state.SetAnimation(0, "turn", false);
        // A delay of 0 on a busy track means right after the current animation, here at 0.5 s of
        // track time, and not immediately.
        TrackEntry second = state.AddAnimation(0, "attack", false, 0f);
        Assert.False(first.IsComplete);
        state.Update(0.2f); // 0.4 s of track time
        Assert.Same(first, state.GetCurrent(0));
        // The time left over after the switch is handed on: 0.6 - 0.5 = 0.1 s, so queued
        // animations do not drift with the length of an update.
        state.Update(0.1f); // 0.6 s: turn (0.5 s) is over and attack has run 0.1 s
        Assert.Same(second, state.GetCurrent(0));
        Assert.Equal(0.1f, second.trackTime, 3);
        Assert.True(first.IsComplete);
        Assert.Equal(new[] { "start turn", "complete turn", "end turn", "start attack" }, log);
        // Clearing the track raises the end of what was playing and leaves no current entry.
        state.ClearTrack(0);
        Assert.Equal("end attack", log[^1]);
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void On_an_empty_track_a_queued_animation_waits_its_delay_before_it_starts_and_poses()
    {
        SkeletonData data = Data();
        var skeleton = new Skeleton(data);
        var (state, log) = NewState(data);
        // Nothing plays on track 1, so the delay counts from now. Until it has passed, the entry
        // neither raises its start nor touches the pose.
        TrackEntry entry = state.AddAnimation(1, "turn", true, 0.5f);
        state.Update(0.3f);
        state.Apply(skeleton);
        Assert.Empty(log);
        Assert.Equal(0f, skeleton.FindBone("arm")!.rotation);
        state.Update(0.45f); // 0.25 s past the delay: a quarter turn of 40 degrees per half second
        state.Apply(skeleton);
        Assert.Equal(new[] { "start turn" }, log);
        Assert.Equal(0.25f, entry.trackTime, 3);
        Assert.Equal(20f, skeleton.FindBone("arm")!.rotation, 3);
    }

    [Fact]
    public void A_mix_blends_the_two_poses_and_what_only_the_old_one_keyed_returns_to_setup()
    {
        SkeletonData data = Data();
        var skeleton = new Skeleton(data);
        var (state, _) = NewState(data, mix: 0.2f);
        Bone arm = skeleton.FindBone("arm")!;
        state.SetAnimation(0, "attack", false);
        // Runs attack to its last key, so that everything it moves is away from setup before the
        // mix: y at 12, the "open" attachment shown and the tint's alpha at 0.
        state.Update(0.6f);
        state.Apply(skeleton);
        Assert.Equal(12f, arm.y, 3);
        Assert.Equal("open", skeleton.FindSlot("hand")!.attachment!.name);

        state.SetAnimation(0, "turn", false);
        state.Update(0.1f); // half the mix: turn is at 0.1 s = 8 degrees, the move fades from 12 towards 0
        state.Apply(skeleton);
        Assert.Equal(6f, arm.y, 3);
        Assert.Equal(4f, arm.rotation, 3);
        // Turn is at 0.3 s, which gives 40 * 0.3 / 0.5 = 24 degrees. The mix of 0.2 s is over, so
        // it now counts in full.
        state.Update(0.2f);
        state.Apply(skeleton);
        Assert.Equal(0f, arm.y, 3);
        Assert.Equal(24f, arm.rotation, 3);
        // The attack's attachment and tint went back to the setup ones.
        Assert.Equal("fist", skeleton.FindSlot("hand")!.attachment!.name);
        Assert.Equal(1f, skeleton.FindSlot("hand")!.color.a, 3);
    }

    [Fact]
    public void Keys_interpolate_linearly_hold_when_stepped_and_switch_attachments()
    {
        SkeletonData data = Data();
        var skeleton = new Skeleton(data);
        Animation attack = data.FindAnimation("attack")!;
        Slot hand = skeleton.FindSlot("hand")!;
        // The first move key is stepped, so y stays 0 until the key at 0.6. The tint fades from
        // the start, and the first attachment key comes at 0.2, so the setup "fist" still shows.
        attack.Apply(skeleton, 0.1f, false, 1f, MixBlend.Setup);
        Assert.Equal(0f, skeleton.FindBone("arm")!.y, 3);
        Assert.Equal("fist", hand.attachment!.name);
        Assert.Equal(1f - 0.1f / 0.6f, hand.color.a, 3);
        attack.Apply(skeleton, 0.3f, false, 1f, MixBlend.Setup);
        Assert.Equal("open", hand.attachment!.name);
        attack.Apply(skeleton, 0.6f, false, 1f, MixBlend.Setup);
        Assert.Equal(12f, skeleton.FindBone("arm")!.y, 3);
        // With looping on, 1.25 s wraps to 0.25 s of the one-second walk, and 90 * 0.25 = 22.5
        // degrees.
        data.FindAnimation("walk")!.Apply(skeleton, 1.25f, true, 1f, MixBlend.Setup);
        Assert.Equal(22.5f, skeleton.FindBone("arm")!.rotation, 3);
    }

    // The arm's setup place is (10, 5) and its scale (2, 3); "grow" keys its move and scale at 0.5 s and 1 s, so at
    // 0.75 s the move is (6, 0), to add, and the scale (2.5, 3), to multiply. The pose before is (20, 25), (4, 5).
    private const string GrowJson = """
    {
      "armature": 1, "name": "g",
      "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "at": [10, 5], "scale": [2, 3] } ],
      "animations": {
        "grow": { "bones": { "arm": { "move": [ { "t": 0.5, "v": [4, -2] }, { "t": 1, "v": [8, 2] } ],
                                      "scale": [ { "t": 0.5, "v": [1.5, 2] }, { "t": 1, "v": [3.5, 4] } ] } } }
      }
    }
    """;

    /// <summary>
    /// At full weight the keyed pose at 0.75 s is x = 10 + 6 = 16, y = 5 + 0, and scales 2 * 2.5 =
    /// 5 and 3 * 3 = 9. Setup blends towards it from the setup pose, Current from the pose already
    /// there: half way from x = 20 gives 18, half way from 10 gives 13.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, MixBlend.Setup, 10f, 5f, 2f, 3f)] // before the first key: back to the setup pose
    [InlineData(0.25f, 1f, MixBlend.Current, 20f, 25f, 4f, 5f)] // ... or left as posed
    [InlineData(0.75f, 1f, MixBlend.Setup, 16f, 5f, 5f, 9f)]
    [InlineData(0.75f, 0.5f, MixBlend.Setup, 13f, 5f, 3.5f, 6f)] // half way from the setup pose
    [InlineData(0.75f, 0.5f, MixBlend.Current, 18f, 15f, 4.5f, 7f)] // half way from the pose
    public void Moves_add_to_the_setup_place_and_scales_multiply_the_setup_scale(float time, float alpha,
        MixBlend blend, float x, float y, float scaleX, float scaleY)
    {
        SkeletonData data = new SkeletonJson().ReadSkeletonData(GrowJson, "g");
        var skeleton = new Skeleton(data);
        Bone arm = skeleton.FindBone("arm")!;
        (arm.x, arm.y, arm.scaleX, arm.scaleY) = (20f, 25f, 4f, 5f);
        data.FindAnimation("grow")!.Apply(skeleton, time, false, alpha, blend);
        // Compared without tolerance. That works because these times, keys and weights are exact
        // in binary, so new rows should keep to such values.
        Assert.Equal((x, y, scaleX, scaleY), (arm.x, arm.y, arm.scaleX, arm.scaleY));
    }

    [Fact]
    public void Unknown_names_and_missing_data_are_refused()
    {
        var (state, log) = NewState(Data());
        // The name is looked up before anything is raised or changed, so the log stays empty.
        Assert.Throws<System.ArgumentException>(() => state.SetAnimation(0, "fly", true));
        Assert.Empty(log);
        Assert.Throws<System.ArgumentNullException>(() => new AnimationState(null!));
        Assert.Throws<System.ArgumentNullException>(() => new Skeleton(null!));
        // An entry that no state has made belongs to none and, having nothing to play, counts as
        // complete.
        var entry = new TrackEntry();
        Assert.Null(entry.State);
        Assert.True(entry.IsComplete);
    }
}
