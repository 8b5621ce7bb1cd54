namespace NimboEngine;

/// <summary>What a character controller hit during a move; handed to OnControllerColliderHit.</summary>
public class ControllerColliderHit
{
    public ControllerColliderHit(Collider collider)
    {
        this.collider = collider;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;
}
