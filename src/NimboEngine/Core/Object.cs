using System.Threading;

namespace NimboEngine;

/// <summary>
/// Base of every engine object. Each object has a unique non-zero instance id; once destroyed it compares equal
/// to null and tests false, although the managed reference lives on.
/// </summary>
public partial class Object
{
    private static int lastInstanceId;

    private readonly int instanceId;
    private string objectName = string.Empty;

    public Object()
    {
        instanceId = Interlocked.Increment(ref lastInstanceId);
    }

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    public HideFlags hideFlags { get; set; }

    /// <summary>True once the object has been destroyed.</summary>
    internal bool IsDestroyed { get; private protected set; }

    public int GetInstanceID() => instanceId;

    /// <summary>Whether the reference names a live engine object.</summary>
    public static bool IsAlive(Object? obj) => obj is not null && !obj.IsDestroyed;

    public static implicit operator bool(Object? obj) => IsAlive(obj);

    public static bool operator ==(Object? a, Object? b)
    {
        bool aLive = IsAlive(a), bLive = IsAlive(b);
        if (!aLive || !bLive)
            return aLive == bLive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public override bool Equals(object? other) => other is Object o ? this == o : other is null && !IsAlive(this);

    public override int GetHashCode() => instanceId;

    public override string ToString() => objectName + " (" + GetType().FullName + ")";
}
