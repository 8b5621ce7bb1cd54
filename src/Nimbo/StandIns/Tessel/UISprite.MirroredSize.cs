/// <summary>Pixel-perfect sizing of the mirrored types: the sprite is one half or one quarter of what shows.</summary>
public partial class UISprite
{
    partial void AfterMakePixelPerfect()
    {
        if (type == Type.MirroredSimple)
            width *= 2;
        else if (type == Type.MirroredCrossSimple)
        {
            width *= 2;
            height *= 2;
        }
    }
}
