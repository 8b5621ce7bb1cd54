namespace Armature;

/// <summary>What a timeline blends from: the setup pose (the lowest entry of a track 0 mix) or the value already posed.</summary>
public enum MixBlend
{
    Setup,
    Current,
}
