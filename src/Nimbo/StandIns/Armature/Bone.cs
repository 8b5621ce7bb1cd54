using System;

namespace Armature;

/// <summary>
/// A bone's pose and its world transform: world = parent world × (translate · rotate · scale); the 2 × 2 part is
/// (a b / c d), the place (worldX, worldY), both in the skeleton's space.
/// </summary>
public class Bone
{
    public Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        this.skeleton = skeleton;
        this.parent = parent;
        SetToSetupPose();
    }

    public readonly BoneData data;
    public readonly Skeleton skeleton;
    public readonly Bone? parent;
    public float x;
    public float y;
    public float rotation;
    public float scaleX;
    public float scaleY;
    public float a;
    public float b;
    public float c;
    public float d;
    public float worldX;
    public float worldY;

    public void SetToSetupPose()
    {
        x = data.x;
        y = data.y;
        rotation = data.rotation;
        scaleX = data.scaleX;
        scaleY = data.scaleY;
    }

    /// <summary>Works out the world transform; the parent's must be current.</summary>
    public void UpdateWorldTransform()
    {
        float rad = rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float la = cos * scaleX, lb = -sin * scaleY, lc = sin * scaleX, ld = cos * scaleY;
        if (parent == null)
        {
            // The root carries the skeleton's place and mirroring.
            float fx = skeleton.FlipX ? -1f : 1f, fy = skeleton.FlipY ? -1f : 1f;
            a = la * fx;
            b = lb * fx;
            c = lc * fy;
            d = ld * fy;
            worldX = x * fx + skeleton.x;
            worldY = y * fy + skeleton.y;
            return;
        }
        Bone p = parent;
        worldX = p.a * x + p.b * y + p.worldX;
        worldY = p.c * x + p.d * y + p.worldY;
        a = p.a * la + p.b * lc;
        b = p.a * lb + p.b * ld;
        c = p.c * la + p.d * lc;
        d = p.c * lb + p.d * ld;
    }

    /// <summary>A point of the bone's space in the skeleton's space.</summary>
    public void LocalToWorld(float localX, float localY, out float wx, out float wy)
    {
        wx = a * localX + b * localY + worldX;
        wy = c * localX + d * localY + worldY;
    }

    public override string ToString() => data.name;
}
