/*
 * Calls the scripts' global loader once at start with FileName, on the main state, asking for no
 * results.
 */
using NimboEngine;
using RuVev.Lua;
using RuVev.Lua.Helper;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo.LuaBehaviour;

/// <summary>Runs one script file through the scripts' own loader when the component starts.</summary>
public class LuaDoFile : OstraBehaviour
{
    public string? FileName;

    protected override void Start()
    {
        if (!LuaEnv.IsReady || string.IsNullOrEmpty(FileName))
        {
            Debug.LogError("状态无效！" + (LuaEnv.IsReady ? "True" : "False") + " / " + (FileName ?? string.Empty));
            return;
        }

        LuaState state = LuaEnv.MainState!;
        // DoLuaCall leaves its error handler on the stack, so the height must be restored on
        // leaving.
        using var restore = new StackRestore(state);
        LuaClassCreator.DoLuaCall(state.L, FileName, 0);
    }
}
