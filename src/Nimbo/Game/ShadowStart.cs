using NimboEngine;

/// <summary>Readies the shadow projectors in view mode in scenes whose scripts do not.</summary>
public sealed class ShadowStart : OstraBehaviour
{
    protected override void Start() => ShadowProjector.SetReady(false, 30f);
}
