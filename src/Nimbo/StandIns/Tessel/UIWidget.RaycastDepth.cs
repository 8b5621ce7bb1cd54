/// <summary>The order in which the UI camera and the back key treat widgets, computed in 64 bits.</summary>
public partial class UIWidget
{
    /// <summary>Panel depth × 1000 + own depth; 64 bits so that large panel depths do not wrap around.</summary>
    public long raycastDepth
    {
        get
        {
            if (!panel)
                CreatePanel();
            return panel ? (long)panel!.depth * 1000L + mDepth : mDepth;
        }
    }
}
