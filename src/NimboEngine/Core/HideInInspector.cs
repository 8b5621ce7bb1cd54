using System;

namespace NimboEngine;

/// <summary>Marks a saved field that editing tools should not show; it is still copied and saved.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInInspector : Attribute
{
}
