using System;
using System.Collections.Generic;
using System.Globalization;
using Lua4Nimbo;
using Lua4Nimbo.NimboClass.System;
using NimboEngine;
using RuVev.Lua;
using RuVev.Lua.Helper;
using Debug = NimboEngine.Debug;

namespace EditorSupport.LuaSceneNode
{
    /// <summary>
    /// A scene object whose script object is made when it is created: the class creator builds an object of the
    /// script class "SceneNode" + <see cref="TypeName"/> from the node's argument bytes, scene object and tag, and
    /// may hand back a function to call when the node is destroyed.
    /// </summary>
    public class LuaSceneNode : OstraBehaviour
    {
        public const string NamePrefix = "SceneNode";

        public string? Tag;
        public string? TypeName;
        public byte[]? Arguments;

        public Action? DestroyAction;

        protected override void Awake()
        {
            string className = NamePrefix + TypeName;
            HostWiring wiring = HostWiring.Current;
            Dictionary<string, int> ids = LuaEnv.Wired?.LuaEnvString2Id
                ?? throw new InvalidOperationException("LuaSceneNode needs a script environment: " + className);
            if (!ids.TryGetValue(className, out int classId))
            {
                Debug.LogError("名字不存在！" + className, this);
                return;
            }
            int creator = wiring.ClassCreator is { Ready: true } classes ? classes.Creator(false) : lua.LUA_NOREF;
            if (creator == lua.LUA_NOREF)
            {
                Debug.LogError("lua状态无效！", this);
                return;
            }

            LuaState state = LuaEnv.MainState!;
            using var restore = new StackRestore(state);
            IntPtr l = state.L;
            lua.PushCClosure(l, lua.LuaErrorHandler, 0);
            int handler = lua.luaA_gettop(l);
            int baseIndex = handler;
            var type = (BasicType)lua.luaA_pushglobalref(l, creator);
            if (type is BasicType.LUA_TNONE or BasicType.LUA_TNIL)
                return;

            lua.luaA_pushint32(l, classId);
            byte[] bytes = Arguments ?? Array.Empty<byte>();
            lua.luaA_pushbytes(l, bytes, bytes.Length);
            if (!ObjectHelper.PushNimboObject(l, gameObject))
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "压栈 {0} 失败！", GetType().FullName));
            lua.luaA_pushstring(l, Tag ?? gameObject.tag);
            // Refused (the scripts are held): the node makes nothing.
            if (!lua.Call(l, 4, 2, handler, className))
                return;

            if (!ObjectHelper.ToLuaReferWrap(l, baseIndex + 2, out ActionWrap? wrap, true))
                throw new ArgumentException(ObjectHelper.StackTypeError(l, 2, "Action"));
            DestroyAction = wrap;
        }

        protected override void OnDestroy() => DestroyAction?.Invoke();
    }

    /// <summary>Marks the fields the scene editor fills with a node source; nothing in the game reads it.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class NodeSourceAttribute : Attribute
    {
    }
}
