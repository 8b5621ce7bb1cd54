using System;

namespace RuVev.Lua;

/// <summary>Marks a host function that the native library calls; <paramref name="type"/> names its shape.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class OstraPInvokeCallbackAttribute : Attribute
{
    public OstraPInvokeCallbackAttribute(Type type)
    {
    }
}
