namespace Pellowick.Tactile;

/// <summary>What a gesture record describes.</summary>
public enum GestureType
{
    Tap = 0,
    Drag = 1,
    Swipe = 2,
    None = 3,
    LongTap = 4,
    Pinch = 5,
    Twist = 6,
    Cancel = 7,
    Acquisition = 8,
}
