namespace NimboEngine;

/// <summary>The per-frame callbacks that run from ordered lists.</summary>
public enum FramePhase : byte
{
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
