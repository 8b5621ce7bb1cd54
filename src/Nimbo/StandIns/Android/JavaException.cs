using System;

namespace NimboEngine;

/// <summary>A failure on the Java side of the bridge, carried over as the Java runtime would name it.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception inner)
        : base(message, inner)
    {
    }

    internal static JavaException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException: " + className);

    internal static JavaException NoSuchMethod(string className, string method) =>
        new("java.lang.NoSuchMethodError: no method \"" + method + "\" in class " + className);

    internal static JavaException NoSuchField(string className, string field) =>
        new("java.lang.NoSuchFieldError: no field \"" + field + "\" in class " + className);
}
