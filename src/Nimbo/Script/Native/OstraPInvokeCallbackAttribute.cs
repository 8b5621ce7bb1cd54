using System;

namespace RuVev.Lua;

/// <summary>Marks a host function that the native library calls.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class OstraPInvokeCallbackAttribute : Attribute
{
    /// <param name="type">The delegate type that names the function's shape.</param>
    public OstraPInvokeCallbackAttribute(Type type)
    {
    }
}
