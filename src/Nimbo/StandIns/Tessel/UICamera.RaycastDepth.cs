using NimboEngine;

public partial class UICamera
{
    /// <summary>Hits are ordered by the 64-bit raycast depth; a hit with no enabled widget is left out.</summary>
    static partial void OverrideHitDepth(GameObject go, ref long depth, ref bool skip)
    {
        depth = TesselTools.CalculateRaycastDepth(go);
        if (depth == long.MaxValue)
            skip = true;
    }
}
