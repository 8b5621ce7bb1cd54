namespace Lua4Nimbo.NimboClass.EditorSupport;

/// <summary>
/// Script class "LayerMask": the one-bit masks of the scene's layers, as they stood when the class was registered. The named ones are read from
/// the project's layer table then (a name the table lacks reads as it does there); three are fixed numbers.
/// </summary>
[ScriptClass(typeof(global::EditorSupport.LayerMask), "LayerMask")]
public static partial class LayerMaskProxy
{
    // Explicit, so that the table is read when the class registers and not earlier.
    static LayerMaskProxy()
    {
    }

    [ScriptValue] private static readonly int AcrossCliff = global::EditorSupport.LayerMask.AcrossCliff;
    [ScriptValue] private static readonly int AcrossDyn = global::EditorSupport.LayerMask.AcrossDyn;
    [ScriptValue] private static readonly int AcrossRole = global::EditorSupport.LayerMask.AcrossRole;
    [ScriptValue] private static readonly int Attack = global::EditorSupport.LayerMask.Attack;
    [ScriptValue] private static readonly int CliffBlock = global::EditorSupport.LayerMask.CliffBlock;
    [ScriptValue] private const int CloseUp = 128;
    [ScriptValue] private static readonly int CrazyMonster = global::EditorSupport.LayerMask.CrazyMonster;
    [ScriptValue] private static readonly int Default = global::EditorSupport.LayerMask.Default;
    [ScriptValue] private static readonly int DynamicBlocker = global::EditorSupport.LayerMask.DynamicBlocker;
    [ScriptValue] private static readonly int Ground = global::EditorSupport.LayerMask.Ground;
    [ScriptValue] private const int Hide = 64;
    [ScriptValue] private static readonly int Hit = global::EditorSupport.LayerMask.Hit;
    [ScriptValue] private static readonly int LowIgnore = global::EditorSupport.LayerMask.LowIgnore;
    [ScriptValue] private static readonly int MirrorReflectTarget = global::EditorSupport.LayerMask.MirrorReflectTarget;
    [ScriptValue] private static readonly int MonsterBody = global::EditorSupport.LayerMask.MonsterBody;
    [ScriptValue] private static readonly int Tessel = global::EditorSupport.LayerMask.Tessel;
    [ScriptValue] private const int Npc = 8;
    [ScriptValue] private static readonly int NpcPlayer = global::EditorSupport.LayerMask.NpcPlayer;
    [ScriptValue] private static readonly int PlayerBody = global::EditorSupport.LayerMask.PlayerBody;
    [ScriptValue] private static readonly int PlayerTrigger = global::EditorSupport.LayerMask.PlayerTrigger;
    [ScriptValue] private static readonly int PushBody = global::EditorSupport.LayerMask.PushBody;
    [ScriptValue] private static readonly int RoleShow = global::EditorSupport.LayerMask.RoleShow;
    [ScriptValue] private static readonly int ShadowReceiver = global::EditorSupport.LayerMask.ShadowReceiver;
    [ScriptValue] private static readonly int StaticBlocker = global::EditorSupport.LayerMask.StaticBlocker;
}
