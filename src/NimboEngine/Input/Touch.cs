namespace NimboEngine;

/// <summary>One finger on the screen in the current frame. Positions are in pixels, origin at the bottom left.</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 rawPosition { get; set; }
    public Vector2 deltaPosition { get; set; }

    /// <summary>Seconds since the touch last changed.</summary>
    public float deltaTime { get; set; }

    public int tapCount { get; set; }
    public TouchPhase phase { get; set; }
    public float pressure { get; set; }
    public float maximumPossiblePressure { get; set; }
    public TouchType type { get; set; }
    public float altitudeAngle { get; set; }
    public float azimuthAngle { get; set; }
    public float radius { get; set; }
    public float radiusVariance { get; set; }
}
