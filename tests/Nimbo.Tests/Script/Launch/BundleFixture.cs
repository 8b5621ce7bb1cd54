using System.IO;
using System.Text;
using BundlePacker;
using Lua4Nimbo;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using RuVev.Lua;

namespace Nimbo.Tests.Script.Launch;

/// <summary>
/// A content folder packed into an install folder, and the start-up stack the first-cause runner hands the native
/// runner: the standard error handler, the start-up table, the first script's path and its block.
/// </summary>
internal sealed class BundleFixture : System.IDisposable
{
    public const string FirstScript = "lua/the_first_cause.bytes";

    private readonly TempFolder _folder = new();

    public string Content => _folder["content"];
    public string Install => _folder["install"];
    public string Bundle(string name) => Path.Combine(Install, "assets", "Data", name);

    public BundleFixture WithScript(string entry, string text) => WithFile(entry, Encoding.UTF8.GetBytes(text));

    public BundleFixture WithFile(string relative, byte[] bytes)
    {
        _folder.Write(Path.Combine("content", relative), bytes);
        return this;
    }

    public BundleFixture Pack()
    {
        Directory.CreateDirectory(Content);
        ContentLayout.Install(Content, Install);
        return this;
    }

    /// <summary>
    /// Pushes the start-up stack onto <paramref name="s"/> and runs the native runner; the key material is built as
    /// the start-up chain builds it unless <paramref name="key"/> replaces the key block.
    /// </summary>
    public int Run(LuaTestState s, string[] paths, bool tryFlag = true, byte[]? key = null)
    {
        lua.luaA_elp_setinstall(Install);
        byte[] localize = ScriptBundleKeys.NewLocalize();
        byte[] keyBlock = key ?? ScriptBundleKeys.KeyBlock(localize);
        ScriptBundleKeys.RefillScriptBlock(localize);

        lua.PushCClosure(s.L, lua.LuaErrorHandler, 0);
        lua.luaA_createtable(s.L, 16, 1);
        for (int i = 0; i < paths.Length; i++)
        {
            lua.luaA_pushstring(s.L, paths[i]);
            lua.luaA_rawseti32(s.L, -2, i + 1);
        }

        lua.luaA_pushstring(s.L, "try");
        lua.luaA_pushboolean(s.L, tryFlag ? 1 : 0);
        lua.luaA_rawset(s.L, -3);
        lua.luaA_pushstring(s.L, "key");
        lua.luaA_pushbytes(s.L, keyBlock);
        lua.luaA_rawset(s.L, -3);
        lua.luaA_pushstring(s.L, FirstScript);
        lua.luaA_pushbytes(s.L, localize);
        return lua.luaA_elp_run(s.L);
    }

    public void Dispose() => _folder.Dispose();
}
