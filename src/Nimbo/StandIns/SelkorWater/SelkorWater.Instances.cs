using System.Collections.Generic;

/// <summary>The live waters, so the quality settings can switch all of them at once.</summary>
public partial class SelkorWater
{
    public static List<SelkorWater> s_Instances = new();

    partial void AfterAwake()
    {
        if (!s_Instances.Contains(this))
            s_Instances.Add(this);
    }

    partial void BeforeDestroy() => s_Instances.Remove(this);

    public static void SetAllEnable(bool enable)
    {
        foreach (SelkorWater w in s_Instances)
            w.enabled = enable;
    }
}
