using System;
using System.Collections.Generic;
using NimboEngine;

namespace Pellowick.Tactile;

/// <summary>
/// The touch-gesture recogniser: one component in the scene reads the engine's touches every frame and raises the
/// static gesture events. On the desktop the mouse is the one finger; holding Left Alt adds a second finger
/// mirrored through the centre of the screen, so pinches can be made with one hand.
/// </summary>
/// <remarks>
/// One finger: a touch that stays within <see cref="StationaryTolerance"/> of where it began is a tap when it
/// lifts (a second tap near the first within <see cref="doubleTapTime"/> is a double tap instead), or a long tap
/// once held for <see cref="longTapTime"/> (raised every frame until it lifts, then its end); a touch that leaves
/// the tolerance is a swipe (raised every frame it moves, then its end). Two fingers: a change of their distance
/// beyond the tolerance starts a pinch (raised every frame the distance changes, with an in or out event, then
/// its end); two fingers that lift without a pinch, without moving and before a long tap are a two-finger tap.
/// Every lifted finger raises a touch-up.
/// </remarks>
public class Tactile : OstraBehaviour
{
    private static Tactile? current;

    /// <summary>Seconds a still finger must stay down to make a long tap.</summary>
    public float longTapTime = 1f;

    /// <summary>Pixels a finger may move and still count as still.</summary>
    public float StationaryTolerance = 15f;

    /// <summary>Longest pause in seconds between the two taps of a double tap.</summary>
    public float doubleTapTime = 0.3f;

    /// <summary>When false, touches over the UI raise no gestures (touch-ups excepted).</summary>
    public bool enableOverGui = true;

    private readonly SortedDictionary<int, Track> tracks = new();
    private readonly List<int> ended = new();
    private bool mirrorActive;
    private TwoFingers? pair;
    private float lastTapTime = float.NegativeInfinity;
    private Vector2 lastTapPosition;

    public static event Action<Gesture>? On_SimpleTap;
    public static event Action<Gesture>? On_LongTap;
    public static event Action<Gesture>? On_LongTapEnd;
    public static event Action<Gesture>? On_DoubleTap;
    public static event Action<Gesture>? On_SwipeEnd;
    public static event Action<Gesture>? On_SimpleTap2Fingers;
    public static event Action<Gesture>? On_Swipe;
    public static event Action<Gesture>? On_PinchIn;
    public static event Action<Gesture>? On_PinchOut;
    public static event Action<Gesture>? On_PinchEnd;
    public static event Action<Gesture>? On_Pinch;
    public static event Action<Gesture>? On_TouchUp;

    /// <summary>The recogniser of the scene; one is made, on a new scene object, when the scene has none.</summary>
    public static Tactile instance
    {
        get
        {
            if (NimboEngine.Object.IsAlive(current))
                return current!;
            current = FindObjectOfType<Tactile>();
            if (!NimboEngine.Object.IsAlive(current))
                current = new GameObject("Tactile").AddComponent<Tactile>();
            return current!;
        }
    }

    private sealed class Track
    {
        public Vector2 start;
        public Vector2 position;
        public Vector2 delta;
        public float startTime;
        public bool overGui;
        public bool moved;
        public bool longTapped;
        public bool inPair;
    }

    private sealed class TwoFingers
    {
        public int first;
        public int second;
        public Vector2 startCentre;
        public float startTime;
        public float startDistance;
        public float lastDistance;
        public Vector2 one;
        public Vector2 two;
        public Vector2 delta;
        public bool pinching;
        public bool moved;
        public bool overGui;
        public bool firstLifted;
        public bool secondLifted;
    }

    protected override void Awake()
    {
        if (!NimboEngine.Object.IsAlive(current))
            current = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
            current = null;
    }

    protected override void Update()
    {
        // A second recogniser in the scene would raise every gesture twice.
        if (!ReferenceEquals(instance, this))
            return;
        Recognize(WithMirrorFinger(Input.touches), Time.unscaledTime);
    }

    /// <summary>One frame of recognition over the frame's touches, at the given time in seconds.</summary>
    internal void Recognize(Touch[] touches, float now)
    {
        ended.Clear();
        foreach (Touch touch in touches)
        {
            if (!tracks.TryGetValue(touch.fingerId, out Track? track))
            {
                track = new Track { start = touch.position, position = touch.position, startTime = now, overGui = IsOverGui(touch.position) };
                tracks.Add(touch.fingerId, track);
            }

            track.delta = touch.position - track.position;
            track.position = touch.position;
            if (!track.longTapped && (track.position - track.start).magnitude > StationaryTolerance)
                track.moved = true;
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
                ended.Add(touch.fingerId);
        }

        // A finger the stream no longer reports has lifted without telling.
        foreach (int id in tracks.Keys)
        {
            if (!ended.Contains(id) && Array.FindIndex(touches, t => t.fingerId == id) < 0)
                ended.Add(id);
        }

        if (pair != null || tracks.Count >= 2)
            RecognizePair(now);
        else if (tracks.Count == 1)
            RecognizeOne(now);

        foreach (int id in ended)
        {
            if (!tracks.Remove(id, out Track? track))
                continue;
            Raise(On_TouchUp, Record(GestureType.None, id, track, now), always: true);
        }
    }

    private void RecognizeOne(float now)
    {
        foreach ((int id, Track t) in tracks)
        {
            if (t.inPair)
                continue;
            bool lifted = ended.Contains(id);
            if (!t.moved && !t.longTapped && now - t.startTime >= longTapTime)
                t.longTapped = true;
            if (t.longTapped)
            {
                Raise(lifted ? On_LongTapEnd : On_LongTap, Record(GestureType.LongTap, id, t, now), t.overGui);
            }
            else if (t.moved)
            {
                if (t.delta != Vector2.zero || !lifted)
                    Raise(On_Swipe, Record(GestureType.Swipe, id, t, now), t.overGui);
                if (lifted)
                    Raise(On_SwipeEnd, Record(GestureType.Swipe, id, t, now), t.overGui);
            }
            else if (lifted)
            {
                bool second = now - lastTapTime <= doubleTapTime && (t.position - lastTapPosition).magnitude <= StationaryTolerance * 2f;
                lastTapTime = second ? float.NegativeInfinity : now;
                lastTapPosition = t.position;
                Raise(second ? On_DoubleTap : On_SimpleTap, Record(GestureType.Tap, id, t, now), t.overGui);
            }
        }
    }

    private void RecognizePair(float now)
    {
        if (pair == null)
        {
            using SortedDictionary<int, Track>.Enumerator all = tracks.GetEnumerator();
            all.MoveNext();
            (int a, Track ta) = all.Current;
            all.MoveNext();
            (int b, Track tb) = all.Current;
            float distance = (ta.position - tb.position).magnitude;
            pair = new TwoFingers
            {
                first = a, second = b, startTime = Math.Min(ta.startTime, tb.startTime),
                startCentre = (ta.position + tb.position) * 0.5f, startDistance = distance, lastDistance = distance,
                overGui = ta.overGui || tb.overGui, one = ta.position, two = tb.position,
            };
        }

        // Every finger down while two are at work belongs to their gesture, not to a single-finger one.
        foreach (Track t in tracks.Values)
            t.inPair = true;
        TwoFingers p = pair;
        bool bothWereDown = !p.firstLifted && !p.secondLifted;
        Vector2 delta = Vector2.zero;
        if (tracks.TryGetValue(p.first, out Track? one))
        {
            p.one = one.position;
            delta += one.delta;
            p.moved |= one.moved;
        }

        if (tracks.TryGetValue(p.second, out Track? two))
        {
            p.two = two.position;
            delta += two.delta;
            p.moved |= two.moved;
        }

        p.delta = delta * 0.5f;
        if (bothWereDown)
        {
            float distance = (p.one - p.two).magnitude;
            float change = distance - p.lastDistance;
            p.lastDistance = distance;
            if (!p.pinching && Math.Abs(distance - p.startDistance) > StationaryTolerance)
            {
                p.pinching = true;
                change = distance - p.startDistance;
            }

            if (p.pinching && change != 0f)
            {
                Gesture g = PairRecord(GestureType.Pinch, now, change);
                Raise(On_Pinch, g, p.overGui);
                Raise(change < 0f ? On_PinchIn : On_PinchOut, g, p.overGui);
            }
        }

        p.firstLifted |= one == null || ended.Contains(p.first);
        p.secondLifted |= two == null || ended.Contains(p.second);
        if (!p.firstLifted && !p.secondLifted)
            return;
        bool closed = true;
        if (p.pinching)
            Raise(On_PinchEnd, PairRecord(GestureType.Pinch, now, 0f), p.overGui);
        else if (p.moved || now - p.startTime >= longTapTime)
            closed = true;
        else if (p.firstLifted && p.secondLifted)
            Raise(On_SimpleTap2Fingers, PairRecord(GestureType.Tap, now, 0f), p.overGui);
        else
            closed = false;
        if (closed)
            pair = null;
    }

    private Gesture Record(GestureType type, int id, Track t, float now)
    {
        Vector2 swipe = t.position - t.start;
        return new Gesture
        {
            type = type, fingerIndex = id, touchCount = tracks.Count, position = t.position, startPosition = t.start,
            deltaPosition = t.delta, actionTime = now - t.startTime, deltaTime = Time.unscaledDeltaTime,
            isOverGui = t.overGui, swipeVector = swipe, swipeLength = swipe.magnitude,
            swipe = type == GestureType.Swipe ? Gesture.DirectionOf(swipe) : SwipeDirection.None,
        };
    }

    private Gesture PairRecord(GestureType type, float now, float deltaPinch)
    {
        TwoFingers p = pair!;
        Vector2 centre = (p.one + p.two) * 0.5f;
        return new Gesture
        {
            type = type, fingerIndex = -1, touchCount = tracks.Count, position = centre, startPosition = p.startCentre,
            deltaPosition = p.delta, actionTime = now - p.startTime, deltaTime = Time.unscaledDeltaTime,
            isOverGui = p.overGui, swipeVector = centre - p.startCentre, swipeLength = (centre - p.startCentre).magnitude,
            deltaPinch = deltaPinch,
        };
    }

    private void Raise(Action<Gesture>? handlers, Gesture gesture, bool overGui = false, bool always = false)
    {
        if (handlers == null || (!always && overGui && !enableOverGui))
            return;
        // Each subscriber is called on its own, so one failing handler does not keep the gesture from the others.
        foreach (Action<Gesture> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(gesture);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    // The mouse stands for one finger; Left Alt adds its mirror image through the centre of the screen.
    private Touch[] WithMirrorFinger(Touch[] touches)
    {
        bool want = touches.Length == 1 && touches[0].fingerId == 0 && Input.GetKey(KeyCode.LeftAlt)
            && touches[0].phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        if (!want && !mirrorActive)
            return touches;
        Touch first = touches.Length > 0 ? touches[0] : default;
        var mirror = new Touch
        {
            fingerId = 1,
            position = new Vector2(Screen.width - first.position.x, Screen.height - first.position.y),
            phase = !want ? TouchPhase.Ended : mirrorActive ? TouchPhase.Moved : TouchPhase.Began,
            pressure = 1f,
        };
        mirrorActive = want;
        Touch[] both = new Touch[touches.Length + 1];
        touches.CopyTo(both, 0);
        both[touches.Length] = mirror;
        return both;
    }

    // The UI's own hit test; what it remembers about the last hit is put back, so the UI sees no difference.
    private static bool IsOverGui(Vector2 position)
    {
        if (global::UICamera.list.Count == 0)
            return false;
        GameObject? hovered = global::UICamera.hoveredObject;
        RaycastHit hit = global::UICamera.lastHit;
        Vector3 world = global::UICamera.lastWorldPosition;
        try
        {
            return global::UICamera.Raycast(new Vector3(position.x, position.y, 0f));
        }
        finally
        {
            global::UICamera.hoveredObject = hovered;
            global::UICamera.lastHit = hit;
            global::UICamera.lastWorldPosition = world;
        }
    }
}
