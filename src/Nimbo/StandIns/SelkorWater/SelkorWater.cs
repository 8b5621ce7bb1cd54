using NimboEngine;

/// <summary>
/// Water surface effect. This build draws no reflection or refraction; it keeps the component's settings and
/// its enabled switch, which is what the game drives, and its quality level.
/// </summary>
public partial class SelkorWater : OstraBehaviour
{
    public enum WaterMode
    {
        Simple = 0,
        Reflective = 1,
        Refractive = 2,
    }

    public WaterMode waterMode = WaterMode.Refractive;
    public bool disablePixelLights = true;
    public int textureSize = 256;
    public float clipPlaneOffset = 0.07f;
    public LayerMask reflectLayers = -1;
    public LayerMask refractLayers = -1;

    protected override void Awake()
    {
        // The package's own set-up has nothing to prepare without a renderer of its own.
        AfterAwake();
    }

    protected override void OnDestroy() => BeforeDestroy();

    partial void AfterAwake();

    partial void BeforeDestroy();
}
