namespace NimboEngine;

/// <summary>The engine's handle of a class of the Android runtime: its static methods and fields.</summary>
public class JavaClass : JavaObject
{
    /// <summary>Finds the class; one the runtime does not have fails as Java's class lookup does.</summary>
    public JavaClass(string className)
        : base(JavaRuntime.FindClass(className))
    {
    }

    public void CallStatic(string methodName, params object?[] args) => Peer.Call(methodName, args);

    public T CallStatic<T>(string methodName, params object?[] args) => Convert<T>(Peer.Call(methodName, args), methodName);

    public T GetStatic<T>(string fieldName) => Convert<T>(Peer.Get(fieldName), fieldName);
}
