using NimboEngine;

/// <summary>Tags an object with a tutorial guide id that scripts set and look for.</summary>
public class SysGuideId : OstraBehaviour
{
    public string? GuideId;
}
