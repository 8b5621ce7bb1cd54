namespace NimboEngine;

/// <summary>The sky a camera on the same object draws in place of <see cref="RenderSettings.skybox"/>.</summary>
public sealed class Skybox : Behaviour
{
    public Material? material { get; set; }
}

/// <summary>Marks a camera that draws lens flares; this engine draws none, the component is kept as data.</summary>
public sealed class FlareLayer : Behaviour
{
}
