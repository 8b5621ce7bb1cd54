using System;

namespace NimboEngine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object, submesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized]
    private MeshFilter? filter;

    internal override Mesh? RenderMesh
    {
        get
        {
            if (!filter)
                filter = GetComponent<MeshFilter>();
            return filter ? filter!.sharedMesh : null;
        }
    }
}
