using System;
using System.Collections.Generic;
using Lua4Nimbo;

namespace Nimbo.Tests.Bindings.UiMedia;

/// <summary>
/// Type-only script classes for engine types that these bindings pass around but whose own binding classes are
/// built elsewhere: registered for a test only while the fixed list lacks them, so the test can hold such objects.
/// </summary>
internal static class EngineTypeClasses
{
    private static HashSet<Type>? registered;

    public static Action<ClassInfo>[] Missing(params Type[] types)
    {
        registered ??= new HashSet<Type>(new ClassCollection().Collections.Keys);
        var result = new List<Action<ClassInfo>>();
        foreach (Type t in types)
        {
            if (!registered.Contains(t))
                result.Add(info => info.Type = t);
        }
        return result.ToArray();
    }
}
