using System;
using NimboEngine;

namespace Armature;

/// <summary>
/// A textured rectangle placed on its bone: centred at (x, y) in the bone's space, turned and scaled, showing an
/// atlas region. The rectangle is the image before trimming; a trimmed region covers only its packed part.
/// </summary>
public class RegionAttachment : Attachment
{
    public RegionAttachment(string name)
        : base(name)
    {
        path = name;
    }

    public string path;
    public float x;
    public float y;
    public float rotation;
    public float scaleX = 1f;
    public float scaleY = 1f;
    public float width;
    public float height;
    public Color color = Color.white;
    public AtlasRegion? region;

    /// <summary>Corner offsets in the bone's space: bottom-left, top-left, top-right, bottom-right as x, y pairs.</summary>
    public readonly float[] offset = new float[8];

    /// <summary>Texture coordinates of the same corners.</summary>
    public readonly float[] uvs = new float[8];

    /// <summary>Recomputes <see cref="offset"/> and <see cref="uvs"/> after a change of place, size or region.</summary>
    public void UpdateOffset()
    {
        float left = -width / 2f, bottom = -height / 2f, right = width / 2f, top = height / 2f;
        if (region != null && region.originalWidth > 0 && region.originalHeight > 0)
        {
            float sx = width / region.originalWidth, sy = height / region.originalHeight;
            left += region.offsetX * sx;
            bottom += region.offsetY * sy;
            right = left + region.width * sx;
            top = bottom + region.height * sy;
        }
        float rad = rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Corner(0, left, bottom, cos, sin);
        Corner(1, left, top, cos, sin);
        Corner(2, right, top, cos, sin);
        Corner(3, right, bottom, cos, sin);
        if (region == null)
            return;
        if (region.rotate)
        {
            // Turned a quarter clockwise in the page: the image's left edge runs along the page rectangle's top.
            Uv(0, region.u, region.v2);
            Uv(1, region.u2, region.v2);
            Uv(2, region.u2, region.v);
            Uv(3, region.u, region.v);
        }
        else
        {
            Uv(0, region.u, region.v);
            Uv(1, region.u, region.v2);
            Uv(2, region.u2, region.v2);
            Uv(3, region.u2, region.v);
        }
    }

    /// <summary>Writes the four corners in world space of the bone into <paramref name="world"/> (8 floats from <paramref name="start"/>).</summary>
    public void ComputeWorldVertices(Bone bone, float[] world, int start)
    {
        for (int i = 0; i < 4; i++)
        {
            float ox = offset[i * 2], oy = offset[i * 2 + 1];
            world[start + i * 2] = bone.a * ox + bone.b * oy + bone.worldX;
            world[start + i * 2 + 1] = bone.c * ox + bone.d * oy + bone.worldY;
        }
    }

    private void Corner(int i, float lx, float ly, float cos, float sin)
    {
        lx *= scaleX;
        ly *= scaleY;
        offset[i * 2] = x + lx * cos - ly * sin;
        offset[i * 2 + 1] = y + lx * sin + ly * cos;
    }

    private void Uv(int i, float u, float v)
    {
        uvs[i * 2] = u;
        uvs[i * 2 + 1] = v;
    }
}
