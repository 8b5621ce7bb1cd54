namespace NimboEngine;

/// <summary>
/// What the round colliders share (the sphere, the capsule and the character controller): a centre in the object's
/// local space and a radius, whose world shape is made again whenever one of them changes.
/// </summary>
public abstract class RoundCollider : Collider
{
    private protected Vector3 centerValue;
    private protected float radiusValue = 0.5f;

    private protected RoundCollider()
    {
    }

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }
}
