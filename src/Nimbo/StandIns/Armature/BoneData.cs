namespace Armature;

/// <summary>A bone's setup pose: its place, turn (degrees, anticlockwise) and scale relative to its parent.</summary>
public class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        this.index = index;
        this.name = name;
        this.parent = parent;
    }

    public readonly int index;
    public readonly string name;
    public readonly BoneData? parent;
    public float length;
    public float x;
    public float y;
    public float rotation;
    public float scaleX = 1f;
    public float scaleY = 1f;

    public override string ToString() => name;
}
