using System;
using Newtonsoft.Json.Linq;

namespace NimboEngine.SceneManagement;

/// <summary>One component of an object of a file, as read.</summary>
internal sealed class ComponentNode
{
    public ComponentNode(ObjectNode owner, string typeName)
    {
        Owner = owner;
        TypeName = typeName;
    }

    public ObjectNode Owner { get; }

    /// <summary>The component's full type name as the file gives it.</summary>
    public string TypeName { get; }

    public Type? Type { get; set; }

    public bool? Enabled { get; init; }

    public JObject? Fields { get; init; }

    /// <summary>The component made for this node while the file is being built.</summary>
    public Component? Built { get; set; }
}
