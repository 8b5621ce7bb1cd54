using System;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// Hooks for a debug-command tool outside the host: the scripts register their command and script runners here
/// and the tool reports back through <see cref="RespFunc"/>. The host itself raises none of them.
/// </summary>
public class GMInterface : OstraBehaviour
{
    public Action<string>? gm_func;

    public Action<string>? run_lua_func;

    public Action<bool>? respfunc;

    public void AddFunc(Action<string> func) => gm_func += func;

    public void AddRunLuaFunc(Action<string> func) => run_lua_func = func;

    public void RespFunc(bool isSucess) => respfunc?.Invoke(isSucess);
}
