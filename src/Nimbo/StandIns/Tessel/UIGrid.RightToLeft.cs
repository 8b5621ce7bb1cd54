/// <summary>Horizontal lines that fill from the right, and a settable strength for smooth moves.</summary>
public partial class UIGrid
{
    public bool ArrangeFromRight;
    public int SpStrength = 15;

    partial void OnHorizontalCellX(int x, ref float px)
    {
        if (ArrangeFromRight && maxPerLine >= 1)
            px = (maxPerLine - x) * cellWidth;
    }

    partial void OnSpringStrength(ref float strength) => strength = SpStrength;

    partial void OnHorizontalPivotX(int maxX, float pivotX, ref float fx)
    {
        if (ArrangeFromRight)
            fx = NimboEngine.Mathf.Lerp(-maxX * cellWidth, 0f, pivotX);
    }
}
