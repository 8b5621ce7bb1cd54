namespace Armature;

/// <summary>One named rectangle of an atlas page. Pixel fields count from the page's top-left corner.</summary>
public class AtlasRegion
{
    public AtlasPage? page;
    public string? name;
    public int x;
    public int y;
    public int width;
    public int height;

    /// <summary>Texture coordinates of the rectangle, v growing upwards (u, v bottom-left; u2, v2 top-right).</summary>
    public float u;
    public float v;
    public float u2;
    public float v2;

    /// <summary>Where the packed pixels sit inside the image before its transparent border was trimmed (from its bottom-left).</summary>
    public float offsetX;
    public float offsetY;
    public int originalWidth;
    public int originalHeight;

    /// <summary>Stored turned a quarter clockwise in the page: its page rectangle is height × width.</summary>
    public bool rotate;

    public int index;

    /// <summary>Works out the texture coordinates from the pixel rectangle and the page size.</summary>
    public void UpdateUVs()
    {
        if (page == null || page.width <= 0 || page.height <= 0)
            return;
        int pw = rotate ? height : width;
        int ph = rotate ? width : height;
        u = x / (float)page.width;
        u2 = (x + pw) / (float)page.width;
        v2 = 1f - y / (float)page.height;
        v = 1f - (y + ph) / (float)page.height;
    }
}
