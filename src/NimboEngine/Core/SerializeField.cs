using System;

namespace NimboEngine;

/// <summary>
/// Marks a non-public field of a component as part of its saved state, so that copies made by
/// <see cref="Object.Instantiate(Object)"/> and scene data carry it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute
{
}
