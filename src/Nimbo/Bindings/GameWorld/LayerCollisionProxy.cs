namespace Lua4Nimbo.NimboClass.EditorSupport;

/// <summary>Script class "LayerCollision": takes a layer's collision mask from the physics settings for role movement.</summary>
[ScriptClass(typeof(global::EditorSupport.LayerCollision), "LayerCollision")]
public static partial class LayerCollisionProxy
{
    /// <summary>
    /// Reads from the physics settings which of the 32 layers the layer (0 to 31) collides with and keeps that mask,
    /// which <c>RoleMoveAgent.SetLayer</c> then gives its agents; a layer never added gives the mask 0. Another number
    /// fails the call.
    /// </summary>
    [ScriptStatic] private static void AddLayer(int layer) => global::EditorSupport.LayerCollision.AddLayer(layer);
}
