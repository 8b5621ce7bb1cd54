using System.Collections.Generic;
using NimboEngine;

namespace Armature.Nimbo;

/// <summary>
/// One run of a skeleton's regions that share a page, drawn by the UI toolkit like any widget. A skeleton renderer
/// keeps one per run on child objects and refills them every frame; their depths follow the draw order.
/// </summary>
public class SkeletonWidget : UIWidget
{
    private readonly List<Vector3> runVerts = new();
    private readonly List<Vector2> runUvs = new();
    private readonly List<Color> runCols = new();
    private Material? runMaterial;

    public override Material? material
    {
        get => runMaterial ? runMaterial : null;
        set
        {
            if (ReferenceEquals(runMaterial, value))
                return;
            RemoveFromPanel();
            runMaterial = value;
            MarkAsChanged();
            if (isActiveAndEnabled)
                CreatePanel();
        }
    }

    public override Texture? mainTexture
    {
        get => runMaterial ? runMaterial!.mainTexture : null;
        set
        {
        }
    }

    public override Shader? shader
    {
        get => runMaterial ? runMaterial!.shader : null;
        set
        {
        }
    }

    /// <summary>The quads (four corners each) in the skeleton object's space.</summary>
    public int QuadCount => runVerts.Count / 4;

    internal List<Vector3> Verts => runVerts;

    internal List<Vector2> Uvs => runUvs;

    internal List<Color> Cols => runCols;

    internal void Clear()
    {
        runVerts.Clear();
        runUvs.Clear();
        runCols.Clear();
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        verts.AddRange(runVerts);
        uvs.AddRange(runUvs);
        cols.AddRange(runCols);
    }
}
