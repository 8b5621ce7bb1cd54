using System;

namespace Lua4Nimbo;

/// <summary>Names a delegate type that a wrap class converts to.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class LuaReferWrapAttribute : Attribute
{
    public Type Target;

    public LuaReferWrapAttribute(Type target) => Target = target;
}
