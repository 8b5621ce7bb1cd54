using System;

namespace NimboEngine;

/// <summary>
/// A word on what becomes of the value a scene or prefab file gives a member, where that is not what the file says
/// (a value a copy loses, or one the component replaces when it starts). The loader does not read it; the field
/// lists (<see cref="SceneManagement.SceneFields"/>) add it to what the file writes for the member.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class SceneFieldNote : Attribute
{
    public SceneFieldNote(string text) => Text = text;

    /// <summary>The note, a clause that follows the value's description.</summary>
    public string Text { get; }
}
