using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace NimboEngine.SceneManagement;

/// <summary>Finds types by the full names that scene files give, in every loaded assembly.</summary>
internal static class SceneTypes
{
    private static readonly ConcurrentDictionary<string, Type> Found = new(StringComparer.Ordinal);

    internal static Type? Find(string fullName)
    {
        if (Found.TryGetValue(fullName, out Type? known))
            return known;
        // Misses are not kept: an assembly loaded later may still bring the type.
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
                continue;
            Type? type = assembly.GetType(fullName, throwOnError: false, ignoreCase: false);
            if (type != null)
            {
                Found[fullName] = type;
                return type;
            }
        }
        return null;
    }
}
