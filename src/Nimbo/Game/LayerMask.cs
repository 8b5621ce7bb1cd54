namespace EditorSupport;

/// <summary>
/// The one-bit mask of each layer of <see cref="LayerDefine"/>, computed once after it. The shift count is taken
/// modulo 32, so a layer missing from the table (-1) gives the mask of bit 31.
/// </summary>
public static class LayerMask
{
    public static readonly int Ground = Bit(LayerDefine.Ground);
    public static readonly int StaticBlocker = Bit(LayerDefine.StaticBlocker);
    public static readonly int DynamicBlocker = Bit(LayerDefine.DynamicBlocker);
    public static readonly int CliffBlock = Bit(LayerDefine.CliffBlock);
    public static readonly int PlayerBody = Bit(LayerDefine.PlayerBody);
    public static readonly int AcrossRole = Bit(LayerDefine.AcrossRole);
    public static readonly int AcrossDyn = Bit(LayerDefine.AcrossDyn);
    public static readonly int AcrossCliff = Bit(LayerDefine.AcrossCliff);
    public static readonly int MonsterBody = Bit(LayerDefine.MonsterBody);
    public static readonly int Attack = Bit(LayerDefine.Attack);
    public static readonly int Hit = Bit(LayerDefine.Hit);
    public static readonly int PlayerTrigger = Bit(LayerDefine.PlayerTrigger);
    public const int Npc = 8;
    public const int Hide = 64;
    public const int CloseUp = 128;
    public static readonly int PushBody = Bit(LayerDefine.PushBody);
    public static readonly int Tessel = Bit(LayerDefine.Tessel);
    public static readonly int RoleShow = Bit(LayerDefine.RoleShow);
    public static readonly int Default = Bit(LayerDefine.Default);
    public static readonly int NpcPlayer = Bit(LayerDefine.NpcPlayer);
    public static readonly int CrazyMonster = Bit(LayerDefine.CrazyMonster);
    public static readonly int LowIgnore = Bit(LayerDefine.LowIgnore);
    public static readonly int MirrorReflectTarget = Bit(LayerDefine.MirrorReflectTarget);
    public static readonly int ShadowReceiver = Bit(LayerDefine.ShadowReceiver);

    /// <summary>One shifted left by the layer number; C# already takes an int shift count modulo 32.</summary>
    public static int Bit(int layer) => 1 << layer;
}
