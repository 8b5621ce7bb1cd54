namespace EditorSupport;

/// <summary>
/// The layer numbers, read once from the project's layer table when the class is first used. A name the table
/// lacks reads as -1. Npc, Hide and CloseUp are fixed numbers without a name in the table.
/// </summary>
public static class LayerDefine
{
    public static readonly int Default;
    public static readonly int Ground;
    public static readonly int StaticBlocker;
    public static readonly int DynamicBlocker;
    public static readonly int CliffBlock;
    public static readonly int PlayerBody;
    public static readonly int AcrossRole;
    public static readonly int AcrossCliff;
    public static readonly int AcrossDyn;
    public static readonly int MirrorReflectTarget;
    public static readonly int LowIgnore;
    public static readonly int MonsterBody;
    public static readonly int Attack;
    public static readonly int Hit;
    public static readonly int PlayerTrigger;
    public const int Npc = 3;
    public const int Hide = 6;
    public const int CloseUp = 7;
    public static readonly int PushBody;
    public static readonly int Tessel;
    public static readonly int RoleShow;
    public static readonly int NpcPlayer;
    public static readonly int CrazyMonster;
    public static readonly int ShadowReceiver;

    static LayerDefine()
    {
        // The table is the project's; it must be in place before the first number is read.
        GameProjectSettings.NameLayers();
        Default = Number(LayerName.Default);
        Ground = Number(LayerName.Ground);
        StaticBlocker = Number(LayerName.StaticBlocker);
        DynamicBlocker = Number(LayerName.DynamicBlocker);
        CliffBlock = Number(LayerName.CliffBlocker);
        PlayerBody = Number(LayerName.PlayerBody);
        AcrossRole = Number(LayerName.AcrossRole);
        AcrossCliff = Number(LayerName.AcrossCliff);
        AcrossDyn = Number(LayerName.AcrossDyn);
        MirrorReflectTarget = Number(LayerName.MirrorReflectTarget);
        LowIgnore = Number(LayerName.LowIgnore);
        MonsterBody = Number(LayerName.MonsterBody);
        Attack = Number(LayerName.Attack);
        Hit = Number(LayerName.Hit);
        PlayerTrigger = Number(LayerName.PlayerTrigger);
        PushBody = Number(LayerName.PushBody);
        Tessel = Number(LayerName.Tessel);
        RoleShow = Number(LayerName.UI);
        NpcPlayer = Number(LayerName.NpcPlayer);
        CrazyMonster = Number(LayerName.CrazyMonster);
        ShadowReceiver = Number(LayerName.ShadowReceiver);
    }

    private static int Number(string name) => NimboEngine.LayerMask.NameToLayer(name);
}
