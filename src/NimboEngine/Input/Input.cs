using System;
using System.Collections.Generic;
using System.Text;

namespace NimboEngine;

/// <summary>
/// The input of the current frame: keys, mouse, touches, axes and virtual buttons. The answers come from the
/// snapshot that the engine's input phase takes of <see cref="Queue"/> at the start of the frame, so they hold
/// still for the whole frame and "down"/"up" are true in exactly one frame per press. The snapshot is taken by the
/// first query of a frame, before any component can have seen the frame's input, so it needs no place in the
/// frame loop. Without real fingers the left mouse button stands in for one finger.
/// </summary>
public static class Input
{
    internal const int KeyCodeLimit = 512;

    // Sensitivity of the mouse axes: pixels of movement per unit of axis value is ten.
    private const float MouseAxisScale = 0.1f;

    private static readonly bool[] held = new bool[KeyCodeLimit];
    private static readonly bool[] pressed = new bool[KeyCodeLimit];
    private static readonly bool[] released = new bool[KeyCodeLimit];
    private static readonly List<int> edges = new();
    private static readonly HashSet<int> changedThisFrame = new();
    private static readonly StringBuilder typed = new();

    // The text of the frame's first text event: a frame that typed one takes it as it is, allocating nothing.
    private static string? firstTyped;
    private static readonly SortedDictionary<int, Finger> fingers = new();
    private static readonly Gyroscope gyroscope = new();

    private static Vector3 mouse;
    private static Vector2 mouseMoved;
    private static Vector2 wheel;
    private static string text = string.Empty;
    private static Touch[] currentTouches = Array.Empty<Touch>();
    private static bool realFingersSeen;
    private static bool anyPressed;
    private static Finger mouseFinger;
    private static int latchedFrame;

    private struct Finger
    {
        public bool active;
        public bool wasActive;
        public bool endPending;
        public Vector2 position;
        public Vector2 lastPosition;
        public float sinceChange;
        public TouchPhase phase;
    }

    /// <summary>Where back ends and tests put raw input for the next frame.</summary>
    public static InputQueue Queue { get; } = new();

    public static Vector3 mousePosition
    {
        get
        {
            EnsureLatched();
            return mouse;
        }
    }

    public static Vector2 mouseScrollDelta
    {
        get
        {
            EnsureLatched();
            return wheel;
        }
    }

    public static bool mousePresent => true;

    /// <summary>Characters typed in this frame.</summary>
    public static string inputString
    {
        get
        {
            EnsureLatched();
            return text;
        }
    }

    public static bool anyKey
    {
        get
        {
            EnsureLatched();
            for (int i = 0; i < KeyCodeLimit; i++)
                if (held[i])
                    return true;
            return false;
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            EnsureLatched();
            return anyPressed;
        }
    }

    /// <summary>When false, only the first finger is reported.</summary>
    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>Touches are always available: a real touch screen's or the mouse's.</summary>
    public static bool touchSupported => true;

    public static bool touchPressureSupported => false;

    public static bool simulateMouseWithTouches { get; set; } = true;

    public static int touchCount
    {
        get
        {
            EnsureLatched();
            return multiTouchEnabled ? currentTouches.Length : Math.Min(1, currentTouches.Length);
        }
    }

    /// <summary>A new copy of the current touches.</summary>
    public static Touch[] touches
    {
        get
        {
            var copy = new Touch[touchCount];
            Array.Copy(currentTouches, copy, copy.Length);
            return copy;
        }
    }

    public static Gyroscope gyro => gyroscope;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), "There is no touch " + index + " (touch count " + touchCount + ")");
        return currentTouches[index];
    }

    public static bool GetKey(KeyCode key) => EnsureLatched() && (uint)key < KeyCodeLimit && held[(int)key];

    public static bool GetKeyDown(KeyCode key) => EnsureLatched() && (uint)key < KeyCodeLimit && pressed[(int)key];

    public static bool GetKeyUp(KeyCode key) => EnsureLatched() && (uint)key < KeyCodeLimit && released[(int)key];

    /// <summary>By the engine's key names ("a", "1", "escape", "left shift", "up", "[1]", "f1", "mouse 0" …).</summary>
    public static bool GetKey(string name) => GetKey(KeyNames.Parse(name));

    public static bool GetKeyDown(string name) => GetKeyDown(KeyNames.Parse(name));

    public static bool GetKeyUp(string name) => GetKeyUp(KeyNames.Parse(name));

    public static bool GetMouseButton(int button) => button is >= 0 and <= 6 && GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => button is >= 0 and <= 6 && GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => button is >= 0 and <= 6 && GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>
    /// "Horizontal" and "Vertical" (arrow keys and WASD, -1 to 1), "Mouse X" and "Mouse Y" (mouse movement in this
    /// frame) and "Mouse ScrollWheel". The values are not smoothed.
    /// </summary>
    public static float GetAxis(string axisName) => EnsureLatched() ? AxisOf(axisName) : 0f;

    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    /// <summary>The virtual buttons "Fire1", "Fire2", "Fire3", "Jump", "Submit" and "Cancel".</summary>
    public static bool GetButton(string buttonName) => EnsureLatched() && AnyOf(buttonName, held);

    public static bool GetButtonDown(string buttonName) => EnsureLatched() && AnyOf(buttonName, pressed);

    public static bool GetButtonUp(string buttonName) => EnsureLatched() && AnyOf(buttonName, released);

    private static float AxisOf(string axisName) => axisName switch
    {
        "Horizontal" => KeyAxis(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A),
        "Vertical" => KeyAxis(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S),
        "Mouse X" => mouseMoved.x * MouseAxisScale,
        "Mouse Y" => mouseMoved.y * MouseAxisScale,
        "Mouse ScrollWheel" => wheel.y * MouseAxisScale,
        _ => throw new ArgumentException("Input axis \"" + axisName + "\" is not set up.", nameof(axisName)),
    };


    /// <summary>Forgets held keys and axes, e.g. after the window lost the focus.</summary>
    public static void ResetInputAxes()
    {
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(released);
        edges.Clear();
        mouseMoved = default;
        wheel = default;
    }

    /// <summary>Takes what was queued since the last snapshot.</summary>
    internal static void Latch(float unscaledDeltaTime)
    {
        latchedFrame = Time.frameCount;
        foreach (int code in edges)
        {
            pressed[code] = false;
            released[code] = false;
        }
        edges.Clear();
        changedThisFrame.Clear();
        anyPressed = false;
        mouseMoved = default;
        wheel = default;
        typed.Clear();
        firstTyped = null;
        AgeFingers(unscaledDeltaTime);

        List<InputQueue.Event> events = Queue.Take();
        int next = 0;
        for (; next < events.Count; next++)
        {
            InputQueue.Event e = events[next];
            if (!Apply(e))
                break;
        }
        Queue.Return(events, next);

        text = typed.Length == 0 ? string.Empty : firstTyped != null && typed.Length == firstTyped.Length ? firstTyped : typed.ToString();
        UpdateMouseFinger(unscaledDeltaTime);
        BuildTouches();
    }

    /// <summary>Back to no input at all (tests, and the world reset).</summary>
    internal static void Reset()
    {
        Queue.Clear();
        ResetInputAxes();
        changedThisFrame.Clear();
        typed.Clear();
        firstTyped = null;
        text = string.Empty;
        fingers.Clear();
        currentTouches = Array.Empty<Touch>();
        realFingersSeen = false;
        anyPressed = false;
        mouse = default;
        mouseFinger = default;
        // The current frame counts as taken, so only the next frame reads what is queued from now on.
        latchedFrame = Time.frameCount;
        multiTouchEnabled = true;
        gyroscope.enabled = false;
    }

    private static Vector3 Mouse3(Vector2 p) => new(p.x, p.y, 0f);

    // The snapshot of the running frame is taken on first use. Always true, so that expression members can
    // chain it before their answer.
    private static bool EnsureLatched()
    {
        if (latchedFrame != Time.frameCount)
            Latch(Time.unscaledDeltaTime);
        return true;
    }

    // False when the event must wait for the next frame.
    private static bool Apply(in InputQueue.Event e)
    {
        switch (e.kind)
        {
            case InputQueue.Kind.Key:
                if (held[e.code] == e.down)
                    return true;
                if (!changedThisFrame.Add(e.code))
                    return false;
                held[e.code] = e.down;
                (e.down ? pressed : released)[e.code] = true;
                edges.Add(e.code);
                anyPressed |= e.down;
                return true;
            case InputQueue.Kind.MouseMove:
                mouseMoved += e.value - new Vector2(mouse.x, mouse.y);
                mouse = Mouse3(e.value);
                return true;
            case InputQueue.Kind.Scroll:
                wheel += e.value;
                return true;
            case InputQueue.Kind.Text:
                if (typed.Length == 0)
                    firstTyped = e.text;
                typed.Append(e.text);
                return true;
            default:
                return ApplyFinger(e);
        }
    }

    private static bool ApplyFinger(in InputQueue.Event e)
    {
        realFingersSeen = true;
        fingers.TryGetValue(e.code, out Finger finger);
        bool goesDown = e.kind == InputQueue.Kind.TouchDown && !finger.active;
        bool goesUp = e.kind == InputQueue.Kind.TouchUp && finger.active;
        // Fingers are keyed apart from keys by their complement.
        if ((goesDown || goesUp) && !changedThisFrame.Add(~e.code))
            return false;
        if (goesDown)
        {
            finger = new Finger { active = true, position = e.value, lastPosition = e.value, phase = TouchPhase.Began };
        }
        else if (goesUp)
        {
            finger.active = false;
            finger.endPending = true;
            finger.position = e.value;
            finger.phase = TouchPhase.Ended;
        }
        else if (finger.active)
        {
            finger.position = e.value;
        }
        else
        {
            return true;
        }
        fingers[e.code] = finger;
        return true;
    }

    private static readonly List<int> fingerScratch = new();

    // Before new events: each finger's phase of the last frame becomes history.
    private static void AgeFingers(float dt)
    {
        fingerScratch.Clear();
        fingerScratch.AddRange(fingers.Keys);
        foreach (int id in fingerScratch)
        {
            Finger f = fingers[id];
            if (f.endPending)
            {
                fingers.Remove(id);
                continue;
            }
            f.lastPosition = f.position;
            f.sinceChange += dt;
            f.phase = TouchPhase.Stationary;
            fingers[id] = f;
        }
    }

    private static void UpdateMouseFinger(float dt)
    {
        bool down = held[(int)KeyCode.Mouse0];
        Vector2 position = new(mouse.x, mouse.y);
        Finger f = mouseFinger;
        f.lastPosition = f.wasActive ? f.position : position;
        f.position = position;
        f.sinceChange = down && !f.wasActive ? 0f : f.sinceChange + dt;
        if (down && !f.wasActive)
        {
            f.phase = TouchPhase.Began;
        }
        else if (!down && f.wasActive)
        {
            f.phase = TouchPhase.Ended;
        }
        else if (down)
        {
            f.phase = f.position != f.lastPosition ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        f.active = down || f.wasActive;
        f.wasActive = down;
        mouseFinger = f;
    }

    private static readonly List<Touch> touchScratch = new();

    private static void BuildTouches()
    {
        touchScratch.Clear();
        if (realFingersSeen)
        {
            foreach (KeyValuePair<int, Finger> pair in fingers)
            {
                Finger f = pair.Value;
                if (f.phase == TouchPhase.Stationary && f.position != f.lastPosition)
                    f.phase = TouchPhase.Moved;
                touchScratch.Add(MakeTouch(pair.Key, f));
            }
        }
        else if (simulateMouseWithTouches && mouseFinger.active)
        {
            touchScratch.Add(MakeTouch(0, mouseFinger));
        }
        currentTouches = touchScratch.Count == 0 ? Array.Empty<Touch>() : touchScratch.ToArray();
    }

    private static Touch MakeTouch(int id, in Finger f) => new()
    {
        fingerId = id,
        position = f.position,
        rawPosition = f.position,
        deltaPosition = f.position - f.lastPosition,
        deltaTime = f.sinceChange,
        tapCount = 1,
        phase = f.phase,
        pressure = f.phase == TouchPhase.Ended ? 0f : 1f,
        maximumPossiblePressure = 1f,
        type = TouchType.Direct,
    };

    private static float KeyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        float value = 0f;
        if (held[(int)plus] || held[(int)plusAlt])
            value += 1f;
        if (held[(int)minus] || held[(int)minusAlt])
            value -= 1f;
        return value;
    }

    private static bool AnyOf(string buttonName, bool[] state) => buttonName switch
    {
        "Fire1" => state[(int)KeyCode.LeftControl] || state[(int)KeyCode.Mouse0],
        "Fire2" => state[(int)KeyCode.LeftAlt] || state[(int)KeyCode.Mouse1],
        "Fire3" => state[(int)KeyCode.LeftShift] || state[(int)KeyCode.Mouse2],
        "Jump" => state[(int)KeyCode.Space],
        "Submit" => state[(int)KeyCode.Return] || state[(int)KeyCode.KeypadEnter],
        "Cancel" => state[(int)KeyCode.Escape],
        _ => throw new ArgumentException("Input button \"" + buttonName + "\" is not set up.", nameof(buttonName)),
    };
}
