/*
 * Declares how host objects go onto a script stack and come back, plus string and id lookups in
 * both directions.
 */
using System;
using System.Collections.Generic;

namespace Lua4Nimbo;

/// <summary>What the marshalling helpers need of the script environment.</summary>
public interface INimboLuaEnv
{
    Dictionary<string, int> LuaEnvString2Id { get; }
    Dictionary<int, string> LuaEnvId2String { get; }
    /// <summary>
    /// The new() constraint lets an implementation construct the wrapper itself.
    /// </summary>
    bool LuaReferToWrap<T>(IntPtr l, int idx, bool enableNull, out T? wrap) where T : LuaReferWrap, new();
    bool LuaEnvPushObject(IntPtr l, object obj);
    bool LuaEnvPushNimboObject(IntPtr l, NimboEngine.Object obj);
    bool LuaEnvToObject<T>(IntPtr l, int idx, out T? obj) where T : class;
}
