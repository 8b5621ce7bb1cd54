using System;

namespace NimboEngine;

/// <summary>
/// Places a script component type in the per-frame call order: lower orders run their Start, FixedUpdate, Update
/// and LateUpdate first; components of equal order run in the order they were created. Types without the attribute
/// have order 0. The attribute is read from the type itself, not from its base types, so a derived type does not
/// silently move along with its base.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DefaultExecutionOrder : Attribute
{
    public DefaultExecutionOrder(int order)
    {
        this.order = order;
    }

    public int order { get; }
}
