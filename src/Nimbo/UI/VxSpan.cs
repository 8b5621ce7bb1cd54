using NimboEngine;

/// <summary>One inline object of a chat line: a clickable name (0), a voice bubble (2) or a sprite (other).</summary>
public class VxSpan
{
    public int type;
    public Vector2 pos;
    public int width;
    public int height;
    public string sp_name = string.Empty;
}
