/*
 * Drives the static Input class through its event queue and checks what a game would read frame by
 * frame. Queued events change nothing readable until Frame latches them, so the tests queue, latch
 * and then assert, and the grouping of events between latches is part of what is tested. Input's
 * state is static, so it is reset before and after each test, and the collection keeps the class
 * from running in parallel with others in it. One test stands apart: it compares the key names
 * listed in the script reference with those in KeyNames.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using NimboEngine.Tests.Support;
using Xunit;

// Not NimboEngine.Tests.Input: a namespace of that name would hide the engine's Input class from every test.
namespace NimboEngine.Tests;

[Collection(ServicesCollection.Name)]
public sealed class InputTests : IDisposable
{
    public InputTests() => Input.Reset();

    public void Dispose() => Input.Reset();

    private static InputQueue Queue => Input.Queue;

    /// <summary>
    /// Latches input alone, without an engine step, as a frame of one sixtieth of a second.
    /// </summary>
    private static void Frame() => Input.Latch(1f / 60f);

    private static (bool Down, bool Held, bool Up) State(KeyCode key) =>
        (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key));

    [Fact]
    public void A_press_is_down_for_exactly_one_frame_and_up_for_one_frame()
    {
        Queue.KeyDown(KeyCode.Space);
        // Queued but not yet latched, so the press is still invisible.
        Assert.Equal((false, false, false), State(KeyCode.Space));

        Frame();
        Assert.Equal((true, true, false), State(KeyCode.Space));
        Frame();
        Assert.Equal((false, true, false), State(KeyCode.Space));
        Queue.KeyDown(KeyCode.Space); // a repeat while held changes nothing
        Frame();
        Assert.Equal((false, true, false), State(KeyCode.Space));
        Queue.KeyUp(KeyCode.Space);
        Frame();
        // In the frame of the release the key already reads as not held.
        Assert.Equal((false, false, true), State(KeyCode.Space));
        Frame();
        Assert.Equal((false, false, false), State(KeyCode.Space));
    }

    [Fact]
    public void A_tap_between_two_frames_is_seen_down_then_up()
    {
        Queue.KeyDown(KeyCode.Escape);
        Queue.KeyUp(KeyCode.Escape);
        Queue.KeyDown(KeyCode.A);

        Frame();
        // The release waits for the next latch; applied together with the press, it would leave
        // the tap without a frame in which the key is held.
        Assert.Equal((true, true, false), State(KeyCode.Escape));
        Assert.False(Input.GetKeyDown(KeyCode.A)); // events keep their order behind the waiting one
        Frame();
        Assert.Equal((false, false, true), State(KeyCode.Escape));
        Assert.True(Input.GetKeyDown(KeyCode.A));
        Frame();
        Assert.Equal((false, false, false), State(KeyCode.Escape));
    }

    /// <summary>
    /// Case does not matter, and the brackets tell the keypad's 1 from the one in the digit row.
    /// </summary>
    [Theory]
    [InlineData("a", KeyCode.A)]
    [InlineData("A", KeyCode.A)]
    [InlineData("1", KeyCode.Alpha1)]
    [InlineData("[1]", KeyCode.Keypad1)]
    [InlineData("escape", KeyCode.Escape)]
    [InlineData("left shift", KeyCode.LeftShift)]
    [InlineData("up", KeyCode.UpArrow)]
    [InlineData("page down", KeyCode.PageDown)]
    [InlineData("f12", KeyCode.F12)]
    [InlineData("mouse 1", KeyCode.Mouse1)]
    public void Keys_are_found_by_their_names(string name, KeyCode key)
    {
        Queue.KeyDown(key);
        Frame();

        Assert.True(Input.GetKeyDown(name));
        Assert.True(Input.GetKey(name));
        Assert.False(Input.GetKeyUp(name));
    }

    [Fact]
    public void Unknown_names_are_refused_with_the_name()
    {
        var key = Assert.Throws<ArgumentException>(() => Input.GetKey("hyper"));
        Assert.Contains("\"hyper\"", key.Message);
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Throttle"));
        Assert.Throws<ArgumentException>(() => Input.GetButtonDown("Fire9"));
    }

    /// <summary>
    /// Splits a name into the text before its number, the number and the text after it: "f12" gives
    /// "f", "12" and "", "[1]" gives "[", "1" and "]". A name with two separate numbers does not
    /// match.
    /// </summary>
    private static readonly Regex Numbered = new(@"^(\D*)(\d+)(\D*)$");

    [Fact]
    public void The_script_reference_lists_exactly_the_key_names_that_are_accepted()
    {
        string page = File.ReadAllText(Path.Combine(Nimbo.TestSupport.Repository.Root, "docs", "script-api", "AppServices.md"));
        // The search needs this exact layout: the heading, one blank line, then the key names all
        // on a single line, since only that line is read.
        const string heading = "\n## `NimboEngine.Input`\n\n";
        int at = page.IndexOf(heading, StringComparison.Ordinal);
        Assert.True(at >= 0, "the reference has no section of NimboEngine.Input");
        string summary = page[(at + heading.Length)..].Split('\n')[0];

        // Code spans, a backtick's fenced by two; "`a`–`z`" is a range of letters or of numbered names.
        var spans = Regex.Matches(summary, @"`` (.+?) ``|`([^`]+)`").ToList();
        var shown = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < spans.Count; i++)
        {
            string first = Text(spans[i]);
            // The line also mentions these methods as code spans; they are not key names.
            if (first is "GetKey" or "GetKeyDown")
                continue;
            // Two spans form a range only when nothing but the dash stands between them, without
            // spaces.
            bool range = i + 1 < spans.Count && summary[(spans[i].Index + spans[i].Length)..spans[i + 1].Index] == "–";
            if (!range)
            {
                shown.Add(first);
                continue;
            }
            // Moving the index here consumes the end of the range, so the loop does not take it
            // for a separate name.
            string last = Text(spans[++i]);
            if (first.Length == 1 && char.IsLetter(first[0]))
            {
                for (char c = first[0]; c <= last[0]; c++)
                    shown.Add(c.ToString());
                continue;
            }
            // Numbered ends must agree in the text around the number: "f1" to "f3" adds f1, f2 and
            // f3, while ends with different text fail the test.
            Match from = Numbered.Match(first), to = Numbered.Match(last);
            Assert.True(from.Success && to.Success && from.Groups[1].Value == to.Groups[1].Value && from.Groups[3].Value == to.Groups[3].Value,
                "not a range: " + first + "–" + last);
            for (int n = int.Parse(from.Groups[2].Value); n <= int.Parse(to.Groups[2].Value); n++)
                shown.Add(from.Groups[1].Value + n + from.Groups[3].Value);
        }

        var accepted = KeyNames.Names.ToHashSet(StringComparer.Ordinal);
        Assert.True(accepted.SetEquals(shown), "accepted, not listed: " + string.Join(" ", accepted.Except(shown)) +
            "; listed, not accepted: " + string.Join(" ", shown.Except(accepted)));
        // GetKey throws on an unknown name, so returning at all is the check: each listed name
        // must be accepted in upper case too.
        Assert.All(shown, name => Input.GetKey(name.ToUpperInvariant()));

        // The first group is filled by a span fenced with two backticks, the second by an ordinary
        // one.
        static string Text(Match m) => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
    }

    [Fact]
    public void The_left_mouse_button_stands_in_for_one_finger()
    {
        Queue.MoveMouse(new Vector2(10, 20));
        Queue.SetMouseButton(0, true);
        Frame();
        Touch began = Input.GetTouch(0);
        Assert.Equal(1, Input.touchCount);
        // The move to (10, 20) came before the press, so the new touch starts there with no delta.
        Assert.Equal((0, TouchPhase.Began, new Vector2(10, 20), Vector2.zero), (began.fingerId, began.phase, began.position, began.deltaPosition));
        Assert.True(Input.GetMouseButtonDown(0));

        Queue.MoveMouse(new Vector2(15, 20));
        Frame();
        Touch moved = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 0)), (moved.phase, moved.deltaPosition));
        Assert.Equal(new Vector3(15, 20, 0), Input.mousePosition);

        Frame();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        Queue.SetMouseButton(0, false);
        Frame();
        // The ended touch can be read for one more frame; at the next latch it is gone and index 0
        // is out of range.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Assert.True(Input.GetMouseButtonUp(0));

        Frame();
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Real_fingers_replace_the_mouse_and_multi_touch_can_be_switched_off()
    {
        Queue.TouchDown(3, new Vector2(100, 100));
        Queue.TouchDown(7, new Vector2(200, 100));
        Queue.SetMouseButton(0, true);
        Frame();
        // The mouse button is down as well, yet adds no third touch while real fingers are
        // present.
        Assert.Equal(new[] { 3, 7 }, Array.ConvertAll(Input.touches, t => t.fingerId));

        Queue.TouchMove(7, new Vector2(220, 100));
        Queue.TouchUp(3, new Vector2(100, 100));
        Frame();
        Touch[] touches = Input.touches;
        // The lifted finger keeps its place for the frame in which it ends. After the next latch
        // finger 7 moves from index 1 to index 0, so a finger has to be followed by its fingerId,
        // not by its index.
        Assert.Equal((3, TouchPhase.Ended), (touches[0].fingerId, touches[0].phase));
        Assert.Equal((7, TouchPhase.Moved, new Vector2(20, 0)), (touches[1].fingerId, touches[1].phase, touches[1].deltaPosition));

        Frame();
        Assert.Equal(7, Assert.Single(Input.touches).fingerId);

        Queue.TouchDown(1, new Vector2(5, 5));
        Frame();
        // Takes effect on reading, without another latch: fingers 7 and 1 are both down, but only
        // one is reported.
        Input.multiTouchEnabled = false;
        Assert.Equal(1, Input.touchCount);
        Assert.Single(Input.touches);
    }

    [Fact]
    public void Axes_and_virtual_buttons_follow_the_keys_and_the_mouse()
    {
        Queue.KeyDown(KeyCode.D);
        Queue.KeyDown(KeyCode.UpArrow);
        Queue.KeyDown(KeyCode.S);
        Queue.MoveMouse(new Vector2(30, 40));
        Queue.SetMouseButton(0, true);
        Queue.Type("hi");
        Frame();

        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        // The up arrow and S pull this axis in opposite directions and cancel out.
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        // The mouse axes report the frame's movement times 0.1: from the origin to (30, 40) gives
        // 3 and 4.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(4f, Input.GetAxis("Mouse Y"), 4);
        Assert.True(Input.GetButtonDown("Fire1"));
        Assert.False(Input.GetButton("Jump"));
        Assert.Equal("hi", Input.inputString);
        Assert.True(Input.anyKeyDown);

        // Nothing new is queued: movement, typed text and the "down" flags last one frame, while
        // the held keys and button stay held.
        Frame();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal("", Input.inputString);
        Assert.True(Input.GetButton("Fire1"));
        Assert.False(Input.GetButtonDown("Fire1"));
        Assert.False(Input.anyKeyDown);
        Assert.True(Input.anyKey);
    }
}
