using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Where a window back end or a test puts raw input between frames: key and button changes, mouse movement, the
/// wheel, typed text and fingers. The engine's input phase takes the queue at the start of each frame
/// (<see cref="Input"/> then answers from that snapshot for the whole frame). Events keep their order; when a key
/// or finger changes twice before a frame takes them (a quick tap), the second change waits for the next frame, so
/// every press is seen down for exactly one frame and up on a later one. Positions are screen pixels with the
/// origin at the bottom left.
/// </summary>
public sealed class InputQueue
{
    internal enum Kind
    {
        Key,
        MouseMove,
        Scroll,
        Text,
        TouchDown,
        TouchMove,
        TouchUp,
    }

    internal readonly struct Event
    {
        public Event(Kind kind, int code, bool down, Vector2 value, string? text)
        {
            this.kind = kind;
            this.code = code;
            this.down = down;
            this.value = value;
            this.text = text;
        }

        public readonly Kind kind;
        public readonly int code;
        public readonly bool down;
        public readonly Vector2 value;
        public readonly string? text;
    }

    private readonly object gate = new();
    private List<Event> pending = new();
    private List<Event> spare = new();

    internal InputQueue()
    {
    }

    public void SetKey(KeyCode key, bool down)
    {
        if ((uint)key >= Input.KeyCodeLimit)
            throw new ArgumentOutOfRangeException(nameof(key), "Not a key code: " + (int)key);
        Add(new Event(Kind.Key, (int)key, down, default, null));
    }

    public void KeyDown(KeyCode key) => SetKey(key, true);

    public void KeyUp(KeyCode key) => SetKey(key, false);

    /// <summary>Mouse buttons 0 (left), 1 (right), 2 (middle) and up to 6.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or > 6)
            throw new ArgumentOutOfRangeException(nameof(button), "Mouse buttons are 0 to 6: " + button);
        SetKey(KeyCode.Mouse0 + button, down);
    }

    public void MoveMouse(Vector2 position) => Add(new Event(Kind.MouseMove, 0, false, position, null));

    /// <summary>Wheel movement in notches; y is the ordinary wheel, positive away from the user.</summary>
    public void Scroll(Vector2 delta) => Add(new Event(Kind.Scroll, 0, false, delta, null));

    /// <summary>Characters typed; "\b" stands for backspace and "\n" for return, as the engine's text input has it.</summary>
    public void Type(string text)
    {
        if (!string.IsNullOrEmpty(text))
            Add(new Event(Kind.Text, 0, false, default, text));
    }

    /// <summary>
    /// A real finger (a touch screen, or a test that needs several fingers). Once any finger has been reported the
    /// mouse no longer stands in for touches.
    /// </summary>
    public void TouchDown(int fingerId, Vector2 position) => Add(new Event(Kind.TouchDown, fingerId, true, position, null));

    public void TouchMove(int fingerId, Vector2 position) => Add(new Event(Kind.TouchMove, fingerId, true, position, null));

    public void TouchUp(int fingerId, Vector2 position) => Add(new Event(Kind.TouchUp, fingerId, false, position, null));

    /// <summary>Drops every event not taken yet.</summary>
    public void Clear()
    {
        lock (gate)
            pending.Clear();
    }

    private void Add(in Event e)
    {
        lock (gate)
            pending.Add(e);
    }

    /// <summary>Hands the queued events to the frame; the caller gives back what it leaves for the next frame.</summary>
    internal List<Event> Take()
    {
        lock (gate)
        {
            List<Event> taken = pending;
            pending = spare;
            spare = taken;
            return taken;
        }
    }

    /// <summary>Puts the events from <paramref name="from"/> on, in order, before anything queued meanwhile.</summary>
    internal void Return(List<Event> taken, int from)
    {
        lock (gate)
        {
            if (from < taken.Count)
            {
                taken.RemoveRange(0, from);
                taken.AddRange(pending);
                pending.Clear();
                (pending, spare) = (taken, pending);
            }
            else
            {
                taken.Clear();
            }
        }
    }
}
