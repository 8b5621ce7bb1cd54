using System;

namespace NimboEngine;

/// <summary>A game object carries at most one component of the marked type; adding a second one is refused.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DisallowMultipleComponent : Attribute
{
}
