namespace Lua4Nimbo.NimboClass.EditorSupport;

/// <summary>Script class "LayerCollision": takes a layer's collision mask from the physics settings for role movement.</summary>
[ScriptClass(typeof(global::EditorSupport.LayerCollision), "LayerCollision")]
public static partial class LayerCollisionProxy
{
    [ScriptStatic] private static void AddLayer(int layer) => global::EditorSupport.LayerCollision.AddLayer(layer);
}
