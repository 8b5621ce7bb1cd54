namespace NimboEngine;

/// <summary>A capsule in the object's local space: total height and radius along one axis (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : CapsuleBody
{
    private int directionValue = 1;

    /// <summary>The axis the capsule runs along: 0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            directionValue = value is >= 0 and <= 2 ? value : 1;
            ShapeChanged();
        }
    }

    private protected override int Axis => directionValue;

    private protected override bool Upright => false;
}
