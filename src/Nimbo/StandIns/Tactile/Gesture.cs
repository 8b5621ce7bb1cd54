using NimboEngine;

namespace Pellowick.Tactile;

/// <summary>The record every gesture event carries.</summary>
public class Gesture : BaseFinger
{
    public GestureType type = GestureType.None;

    public SwipeDirection swipe;

    /// <summary>From the start position to the current one.</summary>
    public Vector2 swipeVector;

    public float swipeLength;

    /// <summary>Change of the distance between two fingers since the previous frame, in pixels.</summary>
    public float deltaPinch;

    public float twistAngle;

    /// <summary>The direction of a movement: the nearest of eight, None for no movement at all.</summary>
    public static SwipeDirection DirectionOf(Vector2 v)
    {
        if (v.x == 0f && v.y == 0f)
            return SwipeDirection.None;
        float angle = Mathf.Atan2(v.y, v.x) * Mathf.Rad2Deg;
        int sector = Mathf.RoundToInt(angle / 45f);
        return sector switch
        {
            0 => SwipeDirection.Right,
            1 => SwipeDirection.UpRight,
            2 => SwipeDirection.Up,
            3 => SwipeDirection.UpLeft,
            4 or -4 => SwipeDirection.Left,
            -3 => SwipeDirection.DownLeft,
            -2 => SwipeDirection.Down,
            _ => SwipeDirection.DownRight,
        };
    }
}
