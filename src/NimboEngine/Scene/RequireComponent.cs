using System;

namespace NimboEngine;

/// <summary>Components of the named types are added first when a component of the marked type is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponent : Attribute
{
    public RequireComponent(Type requiredComponent)
    {
        m_Type0 = requiredComponent;
    }

    public RequireComponent(Type requiredComponent, Type requiredComponent2)
    {
        m_Type0 = requiredComponent;
        m_Type1 = requiredComponent2;
    }

    public RequireComponent(Type requiredComponent, Type requiredComponent2, Type requiredComponent3)
    {
        m_Type0 = requiredComponent;
        m_Type1 = requiredComponent2;
        m_Type2 = requiredComponent3;
    }

    public Type? m_Type0 { get; }
    public Type? m_Type1 { get; }
    public Type? m_Type2 { get; }
}
