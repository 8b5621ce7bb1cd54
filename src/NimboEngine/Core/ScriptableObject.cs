using System;

namespace NimboEngine;

/// <summary>
/// Base of data assets: engine objects outside any scene that hold data of their own (settings, tables). They
/// live until destroyed, like every object outside a scene.
/// </summary>
public class ScriptableObject : Object
{
    /// <summary>A new data asset of the given class, named after nothing.</summary>
    public static ScriptableObject CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ScriptableObject).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.FullName + " is not a data-asset class that can be made", nameof(type));
        return (ScriptableObject)Activator.CreateInstance(type)!;
    }

    public static T CreateInstance<T>() where T : ScriptableObject, new() => new T();
}
