using NimboEngine;
using Persistent = global::RuVev.DontDestroyOnLoad;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "DontDestroyOnLoad": objects that survive scene loads until a reload destroys them in order.</summary>
[ScriptClass(typeof(Persistent), "DontDestroyOnLoad")]
public static partial class DontDestroyOnLoadProxy
{
    /// <summary>
    /// Registers the object at the destroy order <c>group</c> (a <c>DestroyGroup</c> number, plus an offset of your
    /// own); a reload destroys the registered objects from the highest order down. A root scene object is also kept
    /// across scene loads, a child goes with its root; nil or a destroyed object logs "对象已失效！".
    /// </summary>
    [ScriptStatic] private static void Add([NilLogged] global::NimboEngine.Object? obj, int group) => Persistent.Add(obj, group);

    /// <summary>
    /// Unregisters the object and destroys it; false when it was not registered. Nil or a destroyed object logs
    /// "对象已失效！" and gives false.
    /// </summary>
    [ScriptStatic] private static bool Delete([NilLogged] global::NimboEngine.Object? obj) => Persistent.Delete(obj);

    /// <summary>A new empty scene object, kept across scene loads and registered at its group's order.</summary>
    [ScriptStatic]
    private static GameObject NewGameObject(string name, global::RuVev.DestroyGroup group) => Persistent.NewGameObject(name, group);

    /// <summary>
    /// Marks the component's object again to be kept across scene loads (for one that was moved back to the root); its
    /// registration stays as it was.
    /// </summary>
    [ScriptInstance] private static void ReDontDestroyOnLoad(Persistent self) => Live(self).ReDontDestroyOnLoad();
}
