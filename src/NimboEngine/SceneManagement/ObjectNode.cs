using System.Collections.Generic;

namespace NimboEngine.SceneManagement;

/// <summary>One object of a scene or prefab file, as read.</summary>
internal sealed class ObjectNode
{
    public ObjectNode(string name, ObjectNode? parent)
    {
        Name = name;
        Parent = parent;
        Path = parent == null ? name : parent.Path + "/" + name;
    }

    public string Name { get; }

    public ObjectNode? Parent { get; }

    /// <summary>Names from the file's root down, for messages.</summary>
    public string Path { get; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public TransformNode? Transform { get; set; }

    public List<ComponentNode> Components { get; } = new();

    public List<ObjectNode> Children { get; } = new();

    /// <summary>The object made for this node while the file is being built.</summary>
    public GameObject? Built { get; set; }
}
