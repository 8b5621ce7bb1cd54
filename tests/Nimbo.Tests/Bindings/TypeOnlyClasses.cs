using System;
using System.Collections.Generic;
using Lua4Nimbo;

namespace Nimbo.Tests.Bindings;

/// <summary>
/// Type-only script classes for those of the given types that the fixed registry does not register, so a test can
/// hold and pass objects of them; a type the registry has is left out, as a second definition would be refused.
/// </summary>
internal static class TypeOnlyClasses
{
    public static Action<ClassInfo>[] Missing(params Type[] types)
    {
        var registered = new ClassCollection().Collections;
        var extra = new List<Action<ClassInfo>>();
        foreach (Type type in types)
        {
            if (!registered.ContainsKey(type))
                extra.Add(info => info.Type = type);
        }
        return extra.ToArray();
    }
}
