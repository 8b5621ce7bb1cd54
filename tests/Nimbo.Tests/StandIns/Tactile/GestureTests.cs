/*
 * Feeds scripted touches and mouse input to the gesture recogniser and checks which events it
 * raises and what their records hold. The constructor hooks a recorder to each tested event; Play
 * queues input and steps frames, and the recorders fill two lists: the condensed story of names
 * and the full list of gesture records. The events are static, so Dispose has to unhook the
 * recorders before it takes the UI world down. The shared test collection keeps these tests from
 * running in parallel with others that use the same global engine state.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Nimbo.Tests.StandIns.Tessel;
using NimboEngine;
using Pellowick.Tactile;
using Xunit;

namespace Nimbo.Tests.StandIns.Tactile;

/// <summary>Gestures recognised from scripted touch sequences, frame by frame, on a screen with a UI camera.</summary>
[Collection(TesselCollection.Name)]
public sealed class GestureTests : IDisposable
{
    private readonly UiWorld world = new();
    /// <summary>
    /// Names in the order raised, with consecutive repeats folded into one. It runs on for the
    /// whole test, so a second Play returns the first script's story as well.
    /// </summary>
    private readonly List<string> seen = new();
    /// <summary>
    /// Each raised gesture, repeats included, for tests that look into the data.
    /// </summary>
    private readonly List<Gesture> records = new();
    private readonly List<(string Name, Action<Gesture> Handler)> handlers = new();

    public GestureTests()
    {
        // An event can be used from outside its class only with += and -=, so it cannot be passed
        // as a value. Each call hands over one lambda that adds a handler and one that removes it.
        Subscribe("SimpleTap", h => global::Pellowick.Tactile.Tactile.On_SimpleTap += h, h => global::Pellowick.Tactile.Tactile.On_SimpleTap -= h);
        Subscribe("LongTap", h => global::Pellowick.Tactile.Tactile.On_LongTap += h, h => global::Pellowick.Tactile.Tactile.On_LongTap -= h);
        Subscribe("LongTapEnd", h => global::Pellowick.Tactile.Tactile.On_LongTapEnd += h, h => global::Pellowick.Tactile.Tactile.On_LongTapEnd -= h);
        Subscribe("DoubleTap", h => global::Pellowick.Tactile.Tactile.On_DoubleTap += h, h => global::Pellowick.Tactile.Tactile.On_DoubleTap -= h);
        Subscribe("SwipeEnd", h => global::Pellowick.Tactile.Tactile.On_SwipeEnd += h, h => global::Pellowick.Tactile.Tactile.On_SwipeEnd -= h);
        Subscribe("SimpleTap2Fingers", h => global::Pellowick.Tactile.Tactile.On_SimpleTap2Fingers += h, h => global::Pellowick.Tactile.Tactile.On_SimpleTap2Fingers -= h);
        Subscribe("Swipe", h => global::Pellowick.Tactile.Tactile.On_Swipe += h, h => global::Pellowick.Tactile.Tactile.On_Swipe -= h);
        Subscribe("PinchIn", h => global::Pellowick.Tactile.Tactile.On_PinchIn += h, h => global::Pellowick.Tactile.Tactile.On_PinchIn -= h);
        Subscribe("PinchOut", h => global::Pellowick.Tactile.Tactile.On_PinchOut += h, h => global::Pellowick.Tactile.Tactile.On_PinchOut -= h);
        Subscribe("PinchEnd", h => global::Pellowick.Tactile.Tactile.On_PinchEnd += h, h => global::Pellowick.Tactile.Tactile.On_PinchEnd -= h);
        Subscribe("Pinch", h => global::Pellowick.Tactile.Tactile.On_Pinch += h, h => global::Pellowick.Tactile.Tactile.On_Pinch -= h);
        Subscribe("TouchUp", h => global::Pellowick.Tactile.Tactile.On_TouchUp += h, h => global::Pellowick.Tactile.Tactile.On_TouchUp -= h);
        // Reading the property makes sure a recogniser exists before the first frame is stepped.
        _ = global::Pellowick.Tactile.Tactile.instance;
    }

    /// <summary>
    /// Grows by one removal per Subscribe call. The argument is ignored, which is why Dispose can
    /// pass null.
    /// </summary>
    private Action<Action<Gesture>>? unsubscribeAll;

    private void Subscribe(string name, Action<Action<Gesture>> add, Action<Action<Gesture>> remove)
    {
        // One delegate is kept for both adding and removing: -= finds a handler by equality, and a
        // second lambda with the same body would not match.
        Action<Gesture> handler = g =>
        {
            records.Add(g);
            // Swipes carry their direction into the story, so a change of direction shows as a new
            // entry, while other gestures appear by name alone.
            string entry = name is "Swipe" or "SwipeEnd" ? name + ":" + g.swipe : name;
            // A gesture raised every frame counts once in the story.
            if (seen.Count == 0 || seen[^1] != entry)
                seen.Add(entry);
        };
        add(handler);
        unsubscribeAll += _ => remove(handler);
    }

    public void Dispose()
    {
        unsubscribeAll?.Invoke(null!);
        world.Dispose();
    }

    /// <summary>
    /// Plays a touch script: "d0:100,100" puts finger 0 down at that screen point, "m0:x,y" moves it, "u0:x,y"
    /// lifts it, "f" runs one frame of 0.05 s and "f20" twenty.
    /// </summary>
    private string Play(string script)
    {
        foreach (string step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Input steps only queue; time passes at "f". In "d0:100,100 d1:200,100 f" both
            // fingers therefore go down in the same frame.
            if (step[0] == 'f')
            {
                UiWorld.Step(step.Length == 1 ? 1 : int.Parse(step[1..], CultureInfo.InvariantCulture));
                continue;
            }

            int colon = step.IndexOf(':');
            // For "d0:100,100" the text between the letter and the colon is the finger, 0, and the
            // rest splits into x and y. The invariant culture keeps a decimal point a decimal
            // point on any machine.
            int finger = int.Parse(step[1..colon], CultureInfo.InvariantCulture);
            string[] xy = step[(colon + 1)..].Split(',');
            var at = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
            switch (step[0])
            {
                case 'd':
                    Input.Queue.TouchDown(finger, at);
                    break;
                case 'm':
                    Input.Queue.TouchMove(finger, at);
                    break;
                // Any letter other than d, m or f ends up here, so a mistyped step lifts the
                // finger.
                default:
                    Input.Queue.TouchUp(finger, at);
                    break;
            }
        }

        return string.Join(" ", seen);
    }

    /// <summary>
    /// The cases mark out the limits. A 10 pixel drift is still a tap and 100 pixels a swipe; a
    /// second tap 4 pixels away makes a double tap, but after 10 frames (0.5 s) or 200 pixels away
    /// it is a new single tap. Holding for 25 frames (1.25 s) gives a long tap, and moving after
    /// that raises no swipe. Two fingers held that long raise no tap, and the finger left over
    /// after a pinch starts no swipe. Two lifts in a row fold into one TouchUp.
    /// </summary>
    [Theory]
    [InlineData("d0:100,100 f u0:100,100 f", "SimpleTap TouchUp")]
    [InlineData("d0:100,100 f m0:110,100 f u0:110,100 f", "SimpleTap TouchUp")]
    [InlineData("d0:100,100 f u0:100,100 f d0:104,100 f u0:104,100 f", "SimpleTap TouchUp DoubleTap TouchUp")]
    [InlineData("d0:100,100 f u0:100,100 f10 d0:100,100 f u0:100,100 f", "SimpleTap TouchUp SimpleTap TouchUp")]
    [InlineData("d0:100,100 f u0:100,100 f d0:300,100 f u0:300,100 f", "SimpleTap TouchUp SimpleTap TouchUp")]
    [InlineData("d0:100,100 f25 u0:100,100 f", "LongTap LongTapEnd TouchUp")]
    [InlineData("d0:100,100 f25 m0:300,100 f u0:300,100 f", "LongTap LongTapEnd TouchUp")]
    [InlineData("d0:100,100 f m0:200,100 f u0:200,100 f", "Swipe:Right SwipeEnd:Right TouchUp")]
    [InlineData("d0:100,100 f m0:0,100 f u0:0,100 f", "Swipe:Left SwipeEnd:Left TouchUp")]
    [InlineData("d0:100,100 f m0:100,200 f u0:100,200 f", "Swipe:Up SwipeEnd:Up TouchUp")]
    [InlineData("d0:100,100 f m0:100,0 f u0:100,0 f", "Swipe:Down SwipeEnd:Down TouchUp")]
    [InlineData("d0:100,100 f m0:200,200 f u0:200,200 f", "Swipe:UpRight SwipeEnd:UpRight TouchUp")]
    [InlineData("d0:100,100 f m0:0,0 f u0:0,0 f", "Swipe:DownLeft SwipeEnd:DownLeft TouchUp")]
    [InlineData("d0:100,100 d1:200,100 f u0:100,100 u1:200,100 f", "SimpleTap2Fingers TouchUp")]
    [InlineData("d0:100,100 d1:200,100 f u0:100,100 f u1:200,100 f", "TouchUp SimpleTap2Fingers TouchUp")]
    [InlineData("d0:100,100 d1:200,100 f25 u0:100,100 u1:200,100 f", "TouchUp")]
    [InlineData("d0:100,100 d1:200,100 f m1:300,100 f u0:100,100 u1:300,100 f", "Pinch PinchOut PinchEnd TouchUp")]
    [InlineData("d0:100,100 d1:200,100 f m1:150,100 f u0:100,100 u1:150,100 f", "Pinch PinchIn PinchEnd TouchUp")]
    [InlineData("d0:100,100 d1:200,100 f m1:300,100 f u0:100,100 f m1:500,500 f u1:500,500 f", "Pinch PinchOut PinchEnd TouchUp")]
    public void Touch_sequences_raise_their_gestures(string script, string expected)
    {
        Assert.Equal(expected, Play(script));
    }

    [Fact]
    public void Records_carry_positions_vectors_and_the_pinch_change()
    {
        Play("d0:100,100 f m0:160,180 f u0:160,180 f");
        // The frame that moved the finger has a non-zero delta, so this picks a record from after
        // the movement, when the swipe vector covers the whole path.
        Gesture end = records.Find(g => g.type == GestureType.Swipe && g.deltaPosition == Vector2.zero)!;
        Assert.Equal(new Vector2(100f, 100f), end.startPosition);
        Assert.Equal(new Vector2(160f, 180f), end.position);
        Assert.Equal(new Vector2(60f, 80f), end.swipeVector);
        // The path (60, 80) has length √(3600 + 6400) = 100.
        Assert.Equal(100f, end.swipeLength, 3);
        Assert.Equal(0, end.fingerIndex);

        // Without this the searches below would also run over the records of the swipe.
        records.Clear();
        Play("d3:100,100 d4:200,100 f m4:260,100 f u3:100,100 u4:260,100 f");
        // A pinch record from a frame without movement has a change of 0 and is skipped.
        Gesture pinch = records.Find(g => g.type == GestureType.Pinch && g.deltaPinch != 0f)!;
        // The fingers go from 100 to 160 pixels apart, a change of 60. Positions are the midpoint
        // between them, which moves from x = 150 to x = 180, and the finger index is -1 because
        // the record belongs to two fingers.
        Assert.Equal(60f, pinch.deltaPinch, 3);
        Assert.Equal(-1, pinch.fingerIndex);
        Assert.Equal(new Vector2(150f, 100f), pinch.startPosition);
        Assert.Equal(new Vector2(180f, 100f), pinch.position);
    }

    [Fact]
    public void A_touch_over_a_widget_is_over_the_gui()
    {
        UIWidget w = world.Add<UIWidget>(1, 100, 100);
        w.gameObject.AddComponent<BoxCollider>();
        // Touches find the widget through its collider, so the collider has to take the widget's
        // size before the world steps.
        w.ResizeCollider();
        UiWorld.Step();

        // The first touch, a tap, lands on the widget at the screen's centre; the second, held for
        // 25 frames, is far outside its 100 × 100 area. The different gesture types let each be
        // found in the records.
        Play("d0:640,360 f u0:640,360 f d0:100,100 f25 u0:100,100 f");
        Assert.True(records.Find(g => g.type == GestureType.Tap)!.isOverGui);
        Assert.False(records.Find(g => g.type == GestureType.LongTap)!.isOverGui);
        Assert.Null(UICamera.hoveredObject);
    }

    [Fact]
    public void The_mouse_with_left_alt_makes_a_pinch_with_its_mirror_finger()
    {
        Input.Queue.MoveMouse(new Vector2(740f, 360f));
        // Alt is already down, for a frame, when the button is pressed, so the touch begins with
        // both fingers.
        Input.Queue.KeyDown(KeyCode.LeftAlt);
        UiWorld.Step();
        Input.Queue.SetMouseButton(0, true);
        UiWorld.Step();
        Input.Queue.MoveMouse(new Vector2(840f, 360f));
        UiWorld.Step();
        Input.Queue.SetMouseButton(0, false);
        UiWorld.Step(2);

        Assert.Equal("Pinch PinchOut PinchEnd TouchUp", string.Join(" ", seen));
        // The second finger mirrors the mouse about the screen's centre, x = 640. At 740 it is at
        // 540, 200 apart; at 840 it is at 440, 400 apart, so the pinch changes by 200.
        Assert.Equal(200f, records.Find(g => g.type == GestureType.Pinch && g.deltaPinch != 0f)!.deltaPinch, 3);
    }

    [Fact]
    public void One_instance_recognises_and_the_scene_gets_one_when_it_has_none()
    {
        global::Pellowick.Tactile.Tactile first = global::Pellowick.Tactile.Tactile.instance;
        Assert.Same(first, global::Pellowick.Tactile.Tactile.instance);
        new GameObject("Second").AddComponent<global::Pellowick.Tactile.Tactile>();
        // A second component that recognised the touch as well would play the sequence again and
        // lengthen the story.
        Assert.Equal("SimpleTap TouchUp", Play("d0:100,100 f u0:100,100 f"));

        // Immediate destruction matters: a deferred one would leave the old component in place
        // when the property is read on the next line.
        NimboEngine.Object.DestroyImmediate(first.gameObject);
        Assert.NotSame(first, global::Pellowick.Tactile.Tactile.instance);
    }

    [Fact]
    public void A_failing_handler_does_not_keep_the_gesture_from_the_others()
    {
        Action<Gesture> bad = _ => throw new InvalidOperationException("handler broke");
        global::Pellowick.Tactile.Tactile.On_SimpleTap += bad;
        try
        {
            // TouchUp is raised after the tap whose handler throws, so its presence shows that the
            // exception did not cut the frame's events short.
            Assert.Equal("SimpleTap TouchUp", Play("d0:100,100 f u0:100,100 f"));
        }
        finally
        {
            // The event is static and Dispose removes just the handlers added through Subscribe,
            // so this one would otherwise go on throwing in later tests.
            global::Pellowick.Tactile.Tactile.On_SimpleTap -= bad;
        }
    }
}
