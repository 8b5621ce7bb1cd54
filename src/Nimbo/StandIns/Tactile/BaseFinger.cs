using NimboEngine;

namespace Pellowick.Tactile;

/// <summary>One finger's part in a gesture: where it is, where it began and whether it lies over the UI.</summary>
public class BaseFinger
{
    /// <summary>The finger's id in the touch stream; -1 for a gesture of two fingers.</summary>
    public int fingerIndex = -1;

    /// <summary>How many fingers were down when the gesture was raised.</summary>
    public int touchCount;

    /// <summary>Screen position in pixels, from the bottom left.</summary>
    public Vector2 position;

    public Vector2 startPosition;

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 deltaPosition;

    /// <summary>Seconds since the gesture began.</summary>
    public float actionTime;

    public float deltaTime;

    /// <summary>True when the touch began over a widget of the UI.</summary>
    public bool isOverGui;
}
