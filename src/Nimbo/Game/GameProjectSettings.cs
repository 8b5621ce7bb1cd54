using NimboEngine;

namespace EditorSupport;

/// <summary>
/// The game's project settings that the engine keeps in its own tables: the numbers of the game's layers (the
/// engine names 0 Default, 1 TransparentFX, 2 Ignore Raycast, 4 Water and 5 UI itself; 3, 6 and 7 stay free for
/// the fixed Npc, Hide and close-up layers) and the game's tags. The program applies them before the first scene;
/// the layer table is also put in place the first time the layer numbers are read, whoever comes first.
/// </summary>
public static class GameProjectSettings
{
    /// <summary>The game's layers from number 8 on, in this order.</summary>
    public static readonly string[] Layers =
    {
        LayerName.Ground, LayerName.StaticBlocker, LayerName.DynamicBlocker, LayerName.CliffBlocker,
        LayerName.AcrossCliff, LayerName.AcrossDyn, LayerName.PlayerBody, LayerName.AcrossRole,
        LayerName.MirrorReflectTarget, LayerName.LowIgnore, LayerName.MonsterBody, LayerName.Attack, LayerName.Hit,
        LayerName.PlayerTrigger, LayerName.PushBody, LayerName.Tessel, LayerName.NpcPlayer, LayerName.CrazyMonster,
        LayerName.ShadowReceiver,
    };

    public const int FirstGameLayer = 8;

    public static readonly string[] Tags =
    {
        TagDefine.Player, TagDefine.DonnotSave, TagDefine.Ground, TagDefine.GroundHighCost, TagDefine.Wall,
        TagDefine.AttackBox, TagDefine.HitBox, TagDefine.SceneRoot, TagDefine.ColliderRoot, TagDefine.PushBlocker,
        TagDefine.PlayerBlocker, TagDefine.RoleRenderer, TagDefine.NotBuild, TagDefine.Scroll, TagDefine.LowIgnore,
        TagDefine.MiddleIgnore, "ShapeModelScale",
    };

    private static volatile bool layersNamed;

    private static readonly object namingLock = new();

    /// <summary>Layers and tags; safe to repeat (an engine reset forgets the tags, never the layers).</summary>
    public static void Apply()
    {
        NameLayers();
        foreach (string tag in Tags)
            Engine.RegisterTag(tag);
    }

    /// <summary>Names the game's layers in the engine's table, once per run.</summary>
    public static void NameLayers()
    {
        if (layersNamed)
            return;
        // The layer numbers are read once into static fields, so nobody may see the table half named.
        lock (namingLock)
        {
            if (layersNamed)
                return;
            for (int i = 0; i < Layers.Length; i++)
                NimboEngine.LayerMask.SetLayerName(FirstGameLayer + i, Layers[i]);
            layersNamed = true;
        }
    }
}
