using System;

namespace Lua4Nimbo;

/// <summary>
/// On a hot instance function of the shape <c>T Get(Obj o)</c> or <c>void Set(Obj o, T value)</c>, T being a float,
/// a vector or a rotation: the generator also writes a host half that a light C front end calls with the handle's
/// payload, so a call on a live handle crosses into the host once and touches the stack only in C. Any other
/// argument, or a handle whose object is gone or of a derived class, runs the ordinary function, errors included.
/// Read by the binding generator at compile time.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class NativeFrontAttribute : Attribute
{
    public NativeFrontAttribute()
    {
    }

    /// <summary>
    /// A getter of a transform's pose (its object a <c>Transform</c>): the front end answers from a native copy of
    /// what the getter last returned for that handle, until the engine marks the transform's pose changed; only a
    /// miss enters the host, which refills the copy.
    /// </summary>
    public NativeFrontAttribute(PoseCopy copy) => Copy = copy;

    public PoseCopy Copy { get; }
}
