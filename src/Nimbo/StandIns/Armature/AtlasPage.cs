namespace Armature;

/// <summary>One image of an atlas; the engine side hangs its material on <see cref="rendererObject"/>.</summary>
public class AtlasPage
{
    public string name = string.Empty;
    public int width;
    public int height;
    public bool linearFilter = true;

    /// <summary>What draws this page (the engine side puts a material here).</summary>
    public object? rendererObject;
}
