namespace NimboEngine;

/// <summary>
/// Where a ray or a sweep met a collider. The record is a copy taken when the query ran; the collider it names
/// may be destroyed afterwards.
/// </summary>
public struct RaycastHit
{
    private Collider? colliderValue;
    private Vector3 pointValue;
    private Vector3 normalValue;
    private float distanceValue;
    private int triangle;
    private float u, v;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        colliderValue = collider;
        pointValue = point;
        normalValue = normal;
        distanceValue = distance;
        triangle = -1;
        u = v = 0f;
    }

    internal void SetHit(Collider collider, Vector3 point, Vector3 normal, float distance, int triangleIndex)
    {
        colliderValue = collider;
        pointValue = point;
        normalValue = normal;
        distanceValue = distance;
        triangle = collider is MeshCollider ? triangleIndex : -1;
        u = v = 0f;
    }

    internal void SetBarycentric(float weightB, float weightC)
    {
        u = weightB;
        v = weightC;
    }

    /// <summary>The collider that was hit (the stored reference, also when destroyed since).</summary>
    public Collider collider => colliderValue!;

    public Vector3 point
    {
        get => pointValue;
        set => pointValue = value;
    }

    public Vector3 normal
    {
        get => normalValue;
        set => normalValue = value;
    }

    public float distance
    {
        get => distanceValue;
        set => distanceValue = value;
    }

    /// <summary>Index of the mesh triangle that was hit; -1 for a hit on any other shape.</summary>
    public int triangleIndex => triangle;

    /// <summary>Weights of the hit triangle's three corners at the hit point: (1 - u - v, u, v).</summary>
    public Vector3 barycentricCoordinate
    {
        get => new(1f - u - v, u, v);
        set
        {
            u = value.y;
            v = value.z;
        }
    }

    /// <summary>Texture coordinate at the hit point, from the hit mesh's first set; zero for other shapes.</summary>
    public Vector2 textureCoord =>
        colliderValue is MeshCollider mesh && Object.IsAlive(mesh) ? mesh.TextureCoord(triangle, u, v) : Vector2.zero;

    /// <summary>The rigid body the hit collider is attached to, if any.</summary>
    public Rigidbody? rigidbody => Object.IsAlive(colliderValue) ? colliderValue!.attachedRigidbody : null;

    /// <summary>
    /// The transform of the hit collider's rigid body, else of the collider; none once the collider is gone, whether or not
    /// the body lives on.
    /// </summary>
    public Transform? transform
    {
        get
        {
            if (!Object.IsAlive(colliderValue))
                return null;
            Rigidbody? body = colliderValue!.attachedRigidbody;
            return body is not null ? body.transform : colliderValue.transform;
        }
    }
}
