namespace NimboEngine;

/// <summary>
/// What stands behind a Java object or class handle on the desktop: methods called by name with boxed arguments,
/// fields read by name. Unknown names fail with a <see cref="JavaException"/>.
/// </summary>
public interface IJavaPeer
{
    /// <summary>The Java class name, for messages.</summary>
    string ClassName { get; }

    object? Call(string method, object?[] args);

    object? Get(string field);
}
