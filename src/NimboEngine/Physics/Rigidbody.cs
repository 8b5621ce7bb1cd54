using System;
using System.Globalization;

namespace NimboEngine;

/// <summary>
/// A body the fixed step moves. A kinematic body is moved only by its transform (it still makes trigger reports
/// happen); a dynamic one falls under gravity, slows by its drag (infinite drag stops it at once), keeps its
/// frozen axes still and is pushed out of the solid colliders its round colliders overlap.
/// </summary>
public sealed class Rigidbody : Component
{
    private float dragValue;
    private float massValue = 1f;

    public Rigidbody()
    {
        PhysicsWorld.RegisterBody(this);
    }

    public bool isKinematic { get; set; }

    public bool useGravity { get; set; } = true;

    /// <summary>Linear drag, 0 or more; +∞ is allowed and removes all velocity each step.</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            if (!(value >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), "drag must be zero or more, not " + value.ToString(CultureInfo.InvariantCulture));
            dragValue = value;
        }
    }

    public float angularDrag { get; set; } = 0.05f;

    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "mass must be a positive finite number, not " + value.ToString(CultureInfo.InvariantCulture));
            massValue = value;
        }
    }

    /// <summary>Frozen axes; any integer is kept as it is given (only the known bits act).</summary>
    public RigidbodyConstraints constraints { get; set; }

    public Vector3 velocity { get; set; }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to the position (a kinematic body drags its triggers along with it).</summary>
    public void MovePosition(Vector3 position) => transform.position = position;

    public void AddForce(Vector3 force) => AddForce(force, ForceMode.Force);

    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (isKinematic)
            return;
        velocity += mode switch
        {
            ForceMode.Force => force * (Time.fixedDeltaTime / massValue),
            ForceMode.Acceleration => force * Time.fixedDeltaTime,
            ForceMode.Impulse => force / massValue,
            _ => force,
        };
    }

    /// <summary>One fixed step of a dynamic body: gravity, drag, frozen axes, then the move.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        Vector3 v = velocity;
        if (useGravity)
            v += gravity * dt;
        // Drag as a per-step factor 1 / (1 + drag dt): infinite drag gives 0, never NaN.
        v = float.IsPositiveInfinity(dragValue) ? Vector3.zero : v / (1f + dragValue * dt);
        v = Freeze(v);
        velocity = v;
        if (v.sqrMagnitude > 0f)
            transform.position += v * dt;
    }

    internal Vector3 Freeze(Vector3 v)
    {
        RigidbodyConstraints c = constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
            v.x = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
            v.y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
            v.z = 0f;
        return v;
    }
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    Force = 0,
    Impulse = 1,
    VelocityChange = 2,
    Acceleration = 5,
}
