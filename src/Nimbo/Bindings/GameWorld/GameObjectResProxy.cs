using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "GameObjectRes": the wrapper of an instantiated effect or model, recycled and restarted whole.</summary>
[ScriptClass(typeof(GameObjectRes), "GameObjectRes")]
public static partial class GameObjectResProxy
{
    [ScriptStatic] private static GameObjectRes Bind(GameObject? go) => GameObjectRes.Bind(go!);

    [ScriptStatic]
    private static (GameObjectRes, GameObject) InstantiateEx(GameObject? template, Transform? root, int layer)
    {
        GameObjectRes.InstantiateEx(template!, root, layer, out GameObjectRes res, out GameObject go);
        return (res, go);
    }

    [ScriptInstance] private static void Stop4Recycle(GameObjectRes res, Transform? anchor) => Woken(res).Stop4Recycle(anchor);

    [ScriptInstance] private static void RestartAll(GameObjectRes res, Transform? anchor, int layer) => Woken(res).RestartAll(anchor, layer);

    [ScriptInstance] private static void SetRendererLayer(GameObjectRes res, int layer) => Live(res).SetRendererLayer(layer);

    [ScriptInstance] private static void AppendRenderers(GameObjectRes res, Renderer?[] renderers) => Live(res).AppendRenderers(renderers!);

    [ScriptInstance] private static void SetCanDestroy(GameObjectRes res, bool canDestroy) => Live(res).CanDestroy = canDestroy;
}
