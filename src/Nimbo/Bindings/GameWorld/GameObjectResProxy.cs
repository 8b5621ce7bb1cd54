using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "GameObjectRes": the wrapper of an instantiated effect or model, recycled and restarted whole.</summary>
[ScriptClass(typeof(GameObjectRes), "GameObjectRes")]
public static partial class GameObjectResProxy
{
    /// <summary>
    /// The wrapper of the object, added when missing. Waking, it resets the object's local position, rotation and scale
    /// and records the animators (with their current states) and particle systems of the whole tree, inactive ones
    /// included; added to an inactive object it wakes only when the object is activated, and until then
    /// <c>Stop4Recycle</c> and <c>RestartAll</c> fail with "组件尚未唤醒！".
    /// </summary>
    [ScriptStatic] private static GameObjectRes Bind(GameObject? go) => GameObjectRes.Bind(Live(go));

    /// <summary>
    /// Copies the template under root (nil: the scene root), then the new wrapper of the copy and the copy. A layer of
    /// 0 to 31 goes at once to the copy's renderer objects, as <c>SetRendererLayer</c> does; a negative one leaves
    /// them. A nil template fails the call.
    /// </summary>
    [ScriptStatic]
    private static (GameObjectRes, GameObject) InstantiateEx(GameObject? template, Transform? root, int layer)
    {
        GameObjectRes.InstantiateEx(Live(template), LiveOrNull(root), layer, out GameObjectRes res, out GameObject go);
        return (res, go);
    }

    /// <summary>
    /// Parks the object for reuse: it is activated, every animator shows its first state's end and is frozen, the
    /// particle systems stop and lose their particles, the renderers added by <c>AppendRenderers</c> are forgotten and
    /// the stop handlers run (an effect status resets its length scale, a material effect undoes its changes). Then it
    /// goes under anchor (nil: the scene root) at local height -1000, scale 1.
    /// </summary>
    [ScriptInstance] private static void Stop4Recycle(GameObjectRes res, Transform? anchor) => Woken(res).Stop4Recycle(LiveOrNull(anchor));

    /// <summary>
    /// Plays every animator's first state from the start at speed 1, gives the particle systems speed 1 and their
    /// looping back, plays the first system when it plays on wake, restarts the delays of an effect status, then puts
    /// the object at the origin of anchor (nil: the scene root), scale 1, and sets the renderer layer as
    /// <c>SetRendererLayer</c> does.
    /// </summary>
    [ScriptInstance] private static void RestartAll(GameObjectRes res, Transform? anchor, int layer) => Woken(res).RestartAll(LiveOrNull(anchor), layer);

    /// <summary>
    /// Moves every object with a renderer in the tree (as found on the first call, inactive ones included) and those of
    /// <c>AppendRenderers</c> to the layer; a negative layer does nothing, one above 31 fails. Objects tagged
    /// "[特效]低配隐藏" are hidden while <c>QualityShow</c>'s low effect is on, and "[特效]中配隐藏" while low or middle is on.
    /// </summary>
    [ScriptInstance] private static void SetRendererLayer(GameObjectRes res, int layer) => Live(res).SetRendererLayer(layer);

    /// <summary>
    /// The objects of these renderers get the layer too on each <c>SetRendererLayer</c> and <c>RestartAll</c>, until
    /// the next <c>Stop4Recycle</c>.
    /// </summary>
    [ScriptInstance] private static void AppendRenderers(GameObjectRes res, Renderer?[] renderers) => Live(res).AppendRenderers(global::System.Array.ConvertAll(renderers, r => Live(r)));

    /// <summary>A flag kept for the scripts; nothing in the host reads it.</summary>
    [ScriptInstance] private static void SetCanDestroy(GameObjectRes res, bool canDestroy) => Live(res).CanDestroy = canDestroy;
}
