using System;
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

    /// <summary>The transform the object is built with.</summary>
    public Type TransformType => Transform?.TypeName == typeof(RectTransform).FullName ? typeof(RectTransform) : typeof(Transform);

    /// <summary>
    /// Whether the object as built carries a component of <paramref name="type"/>: its transform, a component the
    /// file lists, or one that a listed component requires and so gets added with it.
    /// </summary>
    public bool Carries(Type type)
    {
        var seen = new HashSet<Type>();
        var next = new Stack<Type>();
        next.Push(TransformType);
        foreach (ComponentNode component in Components)
        {
            if (component.Type != null)
                next.Push(component.Type);
        }
        while (next.Count > 0)
        {
            Type held = next.Pop();
            if (!seen.Add(held))
                continue;
            if (type.IsAssignableFrom(held))
                return true;
            foreach (RequireComponent required in held.GetCustomAttributes(typeof(RequireComponent), inherit: true))
            {
                foreach (Type? r in new[] { required.m_Type0, required.m_Type1, required.m_Type2 })
                {
                    if (r != null)
                        next.Push(r);
                }
            }
        }
        return false;
    }

    /// <summary>The object made for this node while the file is being built.</summary>
    public GameObject? Built { get; set; }
}
