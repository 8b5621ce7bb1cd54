using NimboEngine;
using Persistent = global::RuVev.DontDestroyOnLoad;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "DontDestroyOnLoad": objects that survive scene loads until a reload destroys them in order.</summary>
[ScriptClass(typeof(Persistent), "DontDestroyOnLoad")]
public static partial class DontDestroyOnLoadProxy
{
    [ScriptStatic] private static void Add(global::NimboEngine.Object? obj, int group) => Persistent.Add(obj!, group);

    [ScriptStatic] private static bool Delete(global::NimboEngine.Object? obj) => Persistent.Delete(obj!);

    [ScriptStatic]
    private static GameObject NewGameObject(string name, global::RuVev.DestroyGroup group) => Persistent.NewGameObject(name, group);

    [ScriptInstance] private static void ReDontDestroyOnLoad(Persistent self) => self.ReDontDestroyOnLoad();
}
