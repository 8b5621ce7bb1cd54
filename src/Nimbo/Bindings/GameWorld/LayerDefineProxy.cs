namespace Lua4Nimbo.NimboClass.EditorSupport;

/// <summary>
/// Script class "LayerDefine": the scene's layer numbers, as they stood when the class was registered. The named ones are read from
/// the project's layer table then (a name the table lacks reads as it does there); three are fixed numbers.
/// </summary>
[ScriptClass(typeof(global::EditorSupport.LayerDefine), "LayerDefine")]
public static partial class LayerDefineProxy
{
    // Explicit, so that the table is read when the class registers and not earlier.
    static LayerDefineProxy()
    {
    }

    [ScriptValue] private static readonly int AcrossCliff = global::EditorSupport.LayerDefine.AcrossCliff;
    [ScriptValue] private static readonly int AcrossDyn = global::EditorSupport.LayerDefine.AcrossDyn;
    [ScriptValue] private static readonly int AcrossRole = global::EditorSupport.LayerDefine.AcrossRole;
    [ScriptValue] private static readonly int Attack = global::EditorSupport.LayerDefine.Attack;
    [ScriptValue] private static readonly int CliffBlock = global::EditorSupport.LayerDefine.CliffBlock;
    [ScriptValue] private const int CloseUp = 7;
    [ScriptValue] private static readonly int CrazyMonster = global::EditorSupport.LayerDefine.CrazyMonster;
    [ScriptValue] private static readonly int Default = global::EditorSupport.LayerDefine.Default;
    [ScriptValue] private static readonly int DynamicBlocker = global::EditorSupport.LayerDefine.DynamicBlocker;
    [ScriptValue] private static readonly int Ground = global::EditorSupport.LayerDefine.Ground;
    [ScriptValue] private const int Hide = 6;
    [ScriptValue] private static readonly int Hit = global::EditorSupport.LayerDefine.Hit;
    [ScriptValue] private static readonly int LowIgnore = global::EditorSupport.LayerDefine.LowIgnore;
    [ScriptValue] private static readonly int MirrorReflectTarget = global::EditorSupport.LayerDefine.MirrorReflectTarget;
    [ScriptValue] private static readonly int MonsterBody = global::EditorSupport.LayerDefine.MonsterBody;
    [ScriptValue] private static readonly int Tessel = global::EditorSupport.LayerDefine.Tessel;
    [ScriptValue] private const int Npc = 3;
    [ScriptValue] private static readonly int NpcPlayer = global::EditorSupport.LayerDefine.NpcPlayer;
    [ScriptValue] private static readonly int PlayerBody = global::EditorSupport.LayerDefine.PlayerBody;
    [ScriptValue] private static readonly int PlayerTrigger = global::EditorSupport.LayerDefine.PlayerTrigger;
    [ScriptValue] private static readonly int PushBody = global::EditorSupport.LayerDefine.PushBody;
    [ScriptValue] private static readonly int RoleShow = global::EditorSupport.LayerDefine.RoleShow;
    [ScriptValue] private static readonly int ShadowReceiver = global::EditorSupport.LayerDefine.ShadowReceiver;
    [ScriptValue] private static readonly int StaticBlocker = global::EditorSupport.LayerDefine.StaticBlocker;
}
