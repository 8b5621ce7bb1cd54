using System.Diagnostics;
using System.IO;
using Nimbo.TestSupport;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

// debug.gethook in a watched state answers as plain Lua 5.3 does: each snippet runs under the stand-alone interpreter
// and in a watched state, and the two answers must be the same.
public sealed class WatchedGethookTests
{
    // What gethook gave, as text: the number of values, then each (the script's hook function shown as "h").
    private const string Show = """
        local function h() end
        local function show(...)
            local out = { select("#", ...) }
            for i = 1, select("#", ...) do
                local v = select(i, ...)
                out[#out + 1] = v == h and "h" or type(v) == "function" and "function" or tostring(v)
            end
            return table.concat(out, " ")
        end

        """;

    [Theory]
    [InlineData("return show(debug.gethook())")]
    [InlineData("debug.sethook(h, 'crl', 7) local r = show(debug.gethook()) debug.sethook() return r")]
    [InlineData("debug.sethook(h, 'l') debug.sethook() return show(debug.gethook())")]
    [InlineData("debug.sethook(h, '', 0) return show(debug.gethook())")]
    [InlineData("debug.sethook(h, '', -5) return show(debug.gethook())")]
    [InlineData("debug.sethook(h, 'r', -5) local r = show(debug.gethook()) debug.sethook() return r")]
    [InlineData("debug.sethook(h, '', 3) local r = show(debug.gethook()) debug.sethook() return r")]
    [InlineData("local co = coroutine.create(print) debug.sethook(co, h, 'r', 3) return show(debug.gethook(co)) .. ', ' .. show(debug.gethook())")]
    [InlineData("debug.sethook(h, 'l', 5) local co = coroutine.create(print) debug.sethook() return show(debug.gethook(co))")]
    [InlineData("debug.sethook(h, 'c') local f = coroutine.wrap(function() return show(debug.gethook()) end) debug.sethook() return f()")]
    [InlineData("debug.sethook(h, 'l') debug.sethook() return show(debug.gethook(coroutine.create(print)))")]
    [InlineData("local co = coroutine.create(function() debug.sethook(h, 'c') coroutine.yield(show(debug.gethook())) end) local _, r = coroutine.resume(co) return r .. ', ' .. show(debug.gethook(co)) .. ', ' .. show(debug.gethook())")]
    [InlineData("debug.sethook(h, 'l') local ok, r = pcall(debug.gethook, 'x') debug.sethook() return show(ok, r)")]
    public void Gethook_answers_as_the_stand_alone_interpreter(string snippet)
    {
        string code = Show + snippet;
        Assert.Equal(Interpreter(code), Watched(code));
    }

    // A hook of the host's own (the profiler's) is an external hook to the debug library, on the thread it is on and
    // on a thread made meanwhile, watched as unwatched; a script's own hook set meanwhile is answered as set.
    [Theory]
    [InlineData("return show(debug.gethook())")]
    [InlineData("return show(debug.gethook(coroutine.create(print)))")]
    [InlineData("debug.sethook(h, 'l') return show(debug.gethook())")]
    [InlineData("debug.sethook(h, 'l') debug.sethook() return show(debug.gethook())")]
    public void A_hook_of_the_host_s_is_an_external_hook(string snippet)
    {
        string code = Show + snippet;
        Assert.Equal(Profiled(code, watched: false), Profiled(code, watched: true));
        Assert.StartsWith("3 ", Profiled(code, watched: true));
    }

    // A script that takes the watch's tables out of the registry loses the hooks it had set, and sets no new one
    // (an error says why); nothing of it reaches memory that is gone, however often the collector runs.
    [Fact]
    public void Hook_tables_taken_out_of_the_registry_give_an_error_and_nothing_worse()
    {
        using var s = new LuaTestState();
        Assert.Equal(1, lua.luaA_stuck_watch(s.L));
        s.Run("""
            local calls = 0
            local cos = {}
            debug.sethook(function() calls = calls + 1 end, "l")
            for i = 1, 50 do cos[i] = coroutine.create(function() coroutine.yield() return i end) end
            local registry = debug.getregistry()
            for k, v in pairs(registry) do
                if type(k) == "userdata" and type(v) == "table" and getmetatable(v) and getmetatable(v).__mode == "k" then
                    registry[k] = nil
                end
            end
            collectgarbage() collectgarbage()
            for i = 1, 50 do assert(coroutine.resume(cos[i])) assert(select(2, coroutine.resume(cos[i])) == i) end
            local ok, message = pcall(debug.sethook, function() end, "l")
            assert(not ok and message:find("the table of script hooks is gone", 1, true), message)
            assert(select("#", debug.gethook()) == 3)
            for i = 1, 50 do cos[i] = coroutine.wrap(function() return i end) end
            collectgarbage()
            for i = 1, 50 do assert(cos[i]() == i) end
            """);
    }

    private static string Profiled(string code, bool watched)
    {
        using var folder = new TempFolder();
        using var s = new LuaTestState();
        if (watched)
            Assert.Equal(1, lua.luaA_stuck_watch(s.L));
        lua.profiler2_start(s.L, 0, folder.Path);
        try
        {
            s.Run(code, 1);
            return s.StringAt(-1) ?? "(not a string)";
        }
        finally
        {
            lua.profiler2_shutdown();
        }
    }

    private static string Watched(string code)
    {
        using var s = new LuaTestState();
        Assert.Equal(1, lua.luaA_stuck_watch(s.L));
        s.Run(code, 1);
        return s.StringAt(-1) ?? "(not a string)";
    }

    private static string Interpreter(string code)
    {
        var start = new ProcessStartInfo("lua5.3") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-e");
        start.ArgumentList.Add("io.write((function() " + code + "\nend)())");
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return output;
    }
}
