using Starter = global::RuVev.ReloadProxy;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "ReloadProxy": scripts ask for an in-process reload, which starts a frame later.</summary>
[ScriptClass(typeof(Starter), "ReloadProxy")]
public static partial class ReloadProxyProxy
{
    /// <summary>
    /// A frame later the reload screen shows its reloading look, every persistent object is destroyed and the start
    /// scene loads again, so the game starts anew in this process. Without the reload screen in the resources it only
    /// logs "reload screen … not found in the resources"; without the host's start objects it fails with "状态无效！".
    /// </summary>
    [ScriptStatic] private static void StartReload() => Starter.StartReload();
}
