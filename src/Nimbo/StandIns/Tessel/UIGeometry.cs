using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// A widget's geometry: what <see cref="UIWidget.OnFill"/> wrote in the widget's own space, and the same
/// vertices moved into the panel's space, which the panel copies into its draw calls. Quads are four vertices
/// each (bottom-left, top-left, top-right, bottom-right).
/// </summary>
public partial class UIGeometry
{
    public readonly List<Vector3> verts = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color> cols = new();

    /// <summary>The vertices in the panel's space, as of the last <see cref="ApplyTransform"/>.</summary>
    public readonly List<Vector3> panelVerts = new();

    public bool hasVertices => verts.Count > 0;

    /// <summary>True once the vertices were moved into the panel's space since they were last filled.</summary>
    public bool hasTransformed { get; private set; }

    public void Clear()
    {
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        panelVerts.Clear();
        hasTransformed = false;
    }

    /// <summary>Moves the widget-space vertices into the panel's space.</summary>
    public void ApplyTransform(Matrix4x4 widgetToPanel)
    {
        panelVerts.Clear();
        for (int i = 0; i < verts.Count; i++)
            panelVerts.Add(widgetToPanel.MultiplyPoint3x4(verts[i]));
        hasTransformed = true;
    }

    /// <summary>Appends the panel-space geometry to a draw call's buffers, colours multiplied by alpha.</summary>
    public void WriteToBuffers(List<Vector3> v, List<Vector2> u, List<Color> c, float alpha)
    {
        if (!hasTransformed)
            return;
        v.AddRange(panelVerts);
        u.AddRange(uvs);
        for (int i = 0; i < cols.Count; i++)
        {
            Color col = cols[i];
            col.a *= alpha;
            c.Add(col);
        }
        // A filler that wrote fewer uvs or colours than vertices still yields a drawable mesh.
        for (int i = uvs.Count; i < verts.Count; i++)
            u.Add(Vector2.zero);
        for (int i = cols.Count; i < verts.Count; i++)
            c.Add(new Color(1f, 1f, 1f, alpha));
    }
}
