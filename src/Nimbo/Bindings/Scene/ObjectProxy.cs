using System;
using NimboEngine;
using RuVev.Lua;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using Object = NimboEngine.Object;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Object": names and ids of every engine object, and the static operations that make,
/// copy, find and destroy them. Static functions are not inherited, so scripts always reach these through this class.
/// </summary>
[CustomProxyClass]
[ScriptClass(typeof(Object))]
public static partial class ObjectProxy
{
    // The engine tests liveness itself here: destroying nil or a destroyed object does nothing.
    [ScriptStatic] private static void Destroy(Object? obj) => Object.Destroy(obj);

    [ScriptStatic] private static void DestroyImmediate(Object? obj) => Object.DestroyImmediate(obj);

    [ScriptStatic] private static Object Instantiate(Object? source) => Object.Instantiate(Live(source));

    [ScriptStatic]
    private static Object InstantiateAtParent(Object? source, Transform? parent, bool instantiateInWorldSpace) =>
        Object.Instantiate(Live(source), LiveOrNull(parent), instantiateInWorldSpace);

    [ScriptStatic] private static Object[] FindObjectsOfType(Type type) => Object.FindObjectsOfType(type);

    // Hand-written: a wrong value is reported with the basic-type wording, and a destroyed object is an answer here.
    [CustomProxyMethod]
    [ScriptSignature("NimboEngine.Object obj (or nil)", "1: bool (true for nil or a destroyed object)")]
    [ScriptStatic, HandWritten]
    private static int IsDestroyed(IntPtr l)
    {
        if (!ObjectHelper.ToObject(l, 1, out Object? obj))
            throw new ArgumentException(ObjectHelper.StackTypeError(l, 1, typeof(Object).FullName!));
        lua.luaA_pushboolean(l, Object.IsAlive(obj) ? 0 : 1);
        return 1;
    }

    [ScriptInstance] private static string? GetName(Object? obj) => Live(obj).name;

    [ScriptInstance] private static void SetName(Object? obj, string name) => Live(obj).name = name;

    [ScriptInstance] private static int GetInstanceID(Object? obj) => Live(obj).GetInstanceID();
}
