using System;

namespace NimboEngine;

/// <summary>Gives its object a mesh for the <see cref="MeshRenderer"/> beside it to draw.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;

    // A copy made by instantiation shares the mesh but must make its own instance before changing it.
    [NonSerialized]
    private bool ownsMesh;

    /// <summary>The mesh as an asset shared with others; null when there is none or it was destroyed.</summary>
    public Mesh? sharedMesh
    {
        get => shared ? shared : null;
        set
        {
            shared = value;
            ownsMesh = false;
        }
    }

    /// <summary>
    /// This filter's own mesh: the first read replaces a shared mesh by a copy, so changes touch this object
    /// only. A filter without a mesh gets a new empty one.
    /// </summary>
    public Mesh mesh
    {
        get
        {
            if (!shared)
            {
                shared = new Mesh();
                ownsMesh = true;
            }
            else if (!ownsMesh)
            {
                Mesh copy = shared!.Copy();
                copy.name = shared.name + " Instance";
                shared = copy;
                ownsMesh = true;
            }
            return shared!;
        }
        set => sharedMesh = value;
    }
}
