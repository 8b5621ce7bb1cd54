using System;

namespace NimboEngine;

/// <summary>
/// Marks a settable property whose value in a scene or prefab file is the value the component stores in the named
/// field (of its type or a base type). The loader writes that field, so what the setter does besides storing (move
/// the object, lay it out again, run callbacks) happens neither on load nor in an order the file's keys would give:
/// the file holds the component as it was saved.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class StoredIn : Attribute
{
    public StoredIn(string field) => Field = field;

    /// <summary>The field the property's value lives in.</summary>
    public string Field { get; }
}
