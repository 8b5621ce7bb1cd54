using System.Collections.Generic;

namespace NimboEngine;

/// <summary>A light source. Lit shaders use the brightest directional light of a frame.</summary>
public sealed class Light : Behaviour
{
    private static readonly LiveRegistry<Light> Registry = new();

    public Light()
    {
        Registry.Add(this);
    }

    internal static List<Light> All => Registry.Live;

    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = new Color(1f, 1f, 1f, 1f);

    public float intensity { get; set; } = 1f;

    public float range { get; set; } = 10f;

    public float spotAngle { get; set; } = 30f;

    public int cullingMask { get; set; } = -1;
}
