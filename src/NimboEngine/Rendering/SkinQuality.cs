namespace NimboEngine;

/// <summary>How many bones may move one vertex; <see cref="Auto"/> leaves the choice to the quality settings.</summary>
public enum SkinQuality
{
    Auto = 0,
    Bone1 = 1,
    Bone2 = 2,
    Bone4 = 4,
}
