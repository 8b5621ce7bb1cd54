namespace NimboEngine;

/// <summary>What a character controller hit during a move; handed to OnControllerColliderHit.</summary>
public class ControllerColliderHit
{
    public ControllerColliderHit(Collider collider)
    {
        this.collider = collider;
    }

    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
        : this(collider)
    {
        this.controller = controller;
        this.point = point;
        this.normal = normal;
        this.moveDirection = moveDirection;
        this.moveLength = moveLength;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider collider { get; }

    /// <summary>The controller that moved.</summary>
    public CharacterController? controller { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Contact point in world space.</summary>
    public Vector3 point { get; }

    /// <summary>Surface normal at the contact.</summary>
    public Vector3 normal { get; }

    /// <summary>Direction of the move part that made the contact.</summary>
    public Vector3 moveDirection { get; }

    /// <summary>How far that move part went before the contact.</summary>
    public float moveLength { get; }
}
