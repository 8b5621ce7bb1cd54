namespace NimboEngine;

/// <summary>
/// The device's gyroscope. A desktop has none: the readings are those of a device lying still, face up; only the
/// switches keep what the game sets.
/// </summary>
public sealed class Gyroscope
{
    internal Gyroscope()
    {
    }

    public Quaternion attitude => Quaternion.identity;

    public bool enabled { get; set; }

    public Vector3 gravity => new(0f, 0f, -1f);

    public Vector3 rotationRate => Vector3.zero;

    public Vector3 rotationRateUnbiased => Vector3.zero;

    public Vector3 userAcceleration => Vector3.zero;

    /// <summary>Seconds between sensor updates.</summary>
    public float updateInterval { get; set; } = 1f / 60f;
}
