using System;

namespace NimboEngine;

/// <summary>
/// The engine's handle of an object of the Android runtime. On the desktop the runtime is a set of stand-ins
/// registered with <see cref="JavaRuntime"/>; calls reach them by name as they would reach Java.
/// </summary>
public class JavaObject : IDisposable
{
    private IJavaPeer? peer;

    public JavaObject(IJavaPeer peer)
    {
        ArgumentNullException.ThrowIfNull(peer);
        this.peer = peer;
    }

    /// <summary>The object behind the handle; refused once the handle is disposed.</summary>
    public IJavaPeer Peer => peer ?? throw new ObjectDisposedException(null, "The Java handle was released");

    public void Call(string methodName, params object?[] args) => Peer.Call(methodName, args);

    public T Call<T>(string methodName, params object?[] args) => Convert<T>(Peer.Call(methodName, args), methodName);

    public T Get<T>(string fieldName) => Convert<T>(Peer.Get(fieldName), fieldName);

    public void Dispose()
    {
        peer = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>A result as Java's typed call would hand it over: objects become handles, other types must match.</summary>
    protected T Convert<T>(object? value, string member)
    {
        if (value is T typed)
            return typed;
        if (value is IJavaPeer other && typeof(T) == typeof(JavaObject))
            return (T)(object)new JavaObject(other);
        if (value is null && default(T) is null)
            return default!;
        throw new JavaException("java.lang.ClassCastException: " + Peer.ClassName + "." + member + " gave "
            + (value?.GetType().Name ?? "null") + ", not " + typeof(T).Name);
    }
}
