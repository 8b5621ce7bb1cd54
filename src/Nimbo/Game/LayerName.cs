/*
 * Holds the spellings that tie two steps together: GameProjectSettings writes names from here into
 * the engine's layer table, and LayerDefine then looks the numbers up with the same constants, so
 * both sides agree as long as they share them.
 */
namespace EditorSupport;

/// <summary>The names of the project's physics layers, as the layer table spells them.</summary>
public static class LayerName
{
    public const string Default = "Default";
    public const string Ground = "Ground";
    public const string StaticBlocker = "StaticBlocker";
    public const string DynamicBlocker = "DynamicBlocker";
    public const string CliffBlocker = "CliffBlocker";
    public const string AcrossCliff = "AcrossCliff";
    public const string AcrossDyn = "AcrossDyn";
    public const string PlayerBody = "PlayerBody";
    public const string AcrossRole = "AcrossRole";
    public const string MirrorReflectTarget = "MirrorReflectTarget";
    public const string LowIgnore = "LowIgnore";
    public const string MonsterBody = "MonsterBody";
    public const string Attack = "Attack";
    public const string Hit = "Hit";
    public const string PlayerTrigger = "PlayerTrigger";
    public const string PushBody = "PushBody";
    public const string Tessel = "Tessel";
    /// <summary>
    /// Not among GameProjectSettings.Layers, because the engine names layer 5 itself; LayerDefine
    /// reads its number as RoleShow.
    /// </summary>
    public const string UI = "UI";
    public const string NpcPlayer = "NpcPlayer";
    public const string CrazyMonster = "CrazyMonster";
    public const string ShadowReceiver = "ShadowReceiver";
}
