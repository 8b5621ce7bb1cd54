using System;
using System.Collections.Generic;
using Lua4Nimbo;

namespace Nimbo.Tests.Bindings;

/// <summary>
/// Script classes a test needs of types that the fixed registry may not register (yet), so a test can hold and pass
/// objects of them; a type the registry has is left out, as a second definition would be refused.
/// </summary>
internal static class TypeOnlyClasses
{
    /// <summary>Type-only classes for those of the types that the registry does not register.</summary>
    public static Action<ClassInfo>[] Missing(params Type[] types)
    {
        var registrations = new Action<ClassInfo>[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            Type type = types[i];
            registrations[i] = info => info.Type = type;
        }
        return Unbound(registrations);
    }

    /// <summary>Those of the registrations (of a type and maybe its functions) whose type the registry does not register.</summary>
    public static Action<ClassInfo>[] Unbound(params Action<ClassInfo>[] registrations)
    {
        var registered = new ClassCollection().Collections;
        var kept = new List<Action<ClassInfo>>();
        foreach (Action<ClassInfo> register in registrations)
        {
            var probe = new ClassInfo();
            register(probe);
            if (!registered.ContainsKey(probe.Type!))
                kept.Add(register);
        }
        return kept.ToArray();
    }
}
