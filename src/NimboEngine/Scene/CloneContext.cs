using System.Collections.Generic;

namespace NimboEngine;

/// <summary>The originals and their copies while a hierarchy is being copied.</summary>
internal sealed class CloneContext
{
    private readonly Dictionary<Object, Object> copies = new(ReferenceEqualityComparer.Instance);

    public void Add(Object original, Object copy) => copies.Add(original, copy);

    /// <summary>The copy of an object inside the copied hierarchy; any other object stays as it is.</summary>
    public Object Remap(Object original) => copies.TryGetValue(original, out Object? copy) ? copy : original;

    public bool TryGetCopy(Object original, out Object? copy) => copies.TryGetValue(original, out copy);
}
