using Starter = global::RuVev.ReloadProxy;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "ReloadProxy": scripts ask for an in-process reload, which starts a frame later.</summary>
[ScriptClass(typeof(Starter), "ReloadProxy")]
public static partial class ReloadProxyProxy
{
    [ScriptStatic] private static void StartReload() => Starter.StartReload();
}
