/*
 * Runs Lua snippets in a fresh host for each test and reads the results back as text, to pin down
 * how the script side's print and chunk loaders behave. The loader tests write text and dumped
 * chunks to a temporary folder, then compare the exact message or value each loader gives. The
 * print tests capture the host log and compare whole lines, with their tabs and zero bytes. The
 * frame test measures managed allocation around script runs and then reads the log file back.
 * Global state it changes, such as console output, is put back in its finally block.
 */
using System;
using System.IO;
using System.Linq;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Script.State;

/// <summary>
/// The base and package functions the host replaces: print reaches the host log, and every loader (load, loadfile,
/// dofile, require's searchers, package.loadlib) takes source text only.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class BaseFunctionTests
{
    [Theory]
    [InlineData("load(string.dump(function() return 1 end))")]
    [InlineData("load(string.dump(function() return 1 end), 'x', 'b')")]
    [InlineData("load(string.dump(function() return 1 end), 'x', 'bt', {})")]
    public void Load_refuses_precompiled_chunks_whatever_mode_is_asked(string call)
    {
        using var host = new BridgeHost();
        // Both results go into script globals because the refusal is a nil and a message rather
        // than a raised error, and each is read by its own Eval.
        host.Run("f, msg = " + call);
        Assert.Equal("nil", host.Eval("tostring(f)"));
        Assert.Contains("attempt to load a binary chunk", host.Eval("msg"));
    }

    [Fact]
    public void Load_of_text_keeps_its_name_and_environment()
    {
        using var host = new BridgeHost();
        // The env table gives f its x = 5, while g has no table of its own and looks y up when it
        // is called, so the 7 assigned after loading is what it returns. The leading = in '=named'
        // makes Lua use the name as it stands, hence "named:1: e".
        host.Run("env = { x = 5 } f = load('return x', 'named', nil, env) g = load('return y') y = 7 h = load('error(\"e\")', '=named')");
        Assert.Equal("5", host.Eval("tostring(f())"));
        Assert.Equal("7", host.Eval("tostring(g())"));
        Assert.Equal("named:1: e", host.Eval("select(2, pcall(h))"));
    }

    [Fact]
    public void Loadfile_and_dofile_refuse_precompiled_files()
    {
        using var folder = new TempFolder();
        // The path is pasted into quoted Lua strings, where a backslash would begin an escape, so
        // it is written with forward slashes.
        string path = folder["chunk.out"].Replace('\\', '/');
        using var host = new BridgeHost();
        // Binary mode keeps the dumped bytes exact. The same path is later rewritten with plain
        // text, which shows that the refusal depends on the content and not on the file name.
        host.Run($"local f = io.open('{path}', 'wb') f:write(string.dump(function() return 1 end)) f:close()");
        Assert.Contains("attempt to load a binary chunk", host.Eval($"select(2, loadfile('{path}'))"));
        // dofile raises its error where loadfile returns nil and a message, so pcall is needed
        // here; the message is the second value in both cases.
        Assert.Contains("attempt to load a binary chunk", host.Eval($"select(2, pcall(dofile, '{path}'))"));
        host.Run($"local f = io.open('{path}', 'w') f:write('return 40 + 2') f:close()");
        Assert.Equal("42", host.Eval($"tostring(dofile('{path}'))"));
    }

    [Fact]
    public void Print_lines_reach_the_host_log()
    {
        using var host = new BridgeHost();
        using var log = new Support.LogCapture();
        host.Run("print('one', 2, nil, true)");
        Assert.Contains(log.Lines, l => l.Type == LogType.Log && l.Text == "one\t2\tnil\ttrue");
    }

    /// <summary>
    /// The folder {dir} holds a precompiled module bin.lua, a text module text.lua and a real native library as
    /// native.so; package.path and package.cpath look there. all(...) joins every value it is given with "|".
    /// </summary>
    private const string LoaderSetUp = @"
function all(...) local t = table.pack(...) for i = 1, t.n do t[i] = tostring(t[i]) end return table.concat(t, '|') end
function pieces(text) local done return function() if not done then done = true return text end end end
dumped = string.dump(function() return 'from a precompiled chunk' end)
local function put(name, bytes) local f = assert(io.open('{dir}/' .. name, 'wb')) f:write(bytes) f:close() end
put('bin.lua', dumped)
put('text.lua', 'return table.concat({...}, ""|"")')
package.path = '{dir}/?.lua'
package.cpath = '{dir}/?.so'";

    /// <summary>
    /// Each row is a script expression and the exact text it must give, with {dir} filled in by the
    /// test. A request for 'b' alone on a dumped chunk has its own message, while 'bt' is narrowed
    /// and reports mode 't'. In require('native.part') the file found is that of the root name,
    /// native.so. The last row adds 1 + 2 + 2 = 5: text.lua joins its single argument into 'ab',
    /// whose length is 2.
    /// </summary>
    public static TheoryData<string, string> Loads => new()
    {
        // require: the Lua searcher loads text only; the C searchers find the library and refuse it unopened
        { "select(2, pcall(require, 'bin'))",
            "error loading module 'bin' from file '{dir}/bin.lua':\n\tattempt to load a binary chunk (mode is 't')" },
        { "select(2, pcall(require, 'native'))",
            "error loading module 'native' from file '{dir}/native.so':\n\tdynamic libraries not enabled; check your Lua installation" },
        { "select(2, pcall(require, 'native.part'))",
            "error loading module 'native.part' from file '{dir}/native.so':\n\tdynamic libraries not enabled; check your Lua installation" },
        { "all(package.loadlib('{dir}/native.so', 'luaA_openlibs'))",
            "nil|dynamic libraries not enabled; check your Lua installation|absent" },
        { "require('text')", "text|{dir}/text.lua" },
        // the caller's mode narrowed to text: a mode without 't' loads nothing
        { "all(load('return 1', 'x', 'b'))", "nil|attempt to load a text chunk (mode is 'b')" },
        { "all(load(pieces('return 1'), 'x', 'b'))", "nil|attempt to load a text chunk (mode is 'b')" },
        { "all(loadfile('{dir}/text.lua', 'b'))", "nil|attempt to load a text chunk (mode is 'b')" },
        { "all(load('return 1', 'x', 'x'))", "nil|attempt to load a text chunk (mode is 'x')" },
        { "all(load(dumped, 'x', 'b'))", "nil|attempt to load a binary chunk (only text chunks can be loaded)" },
        { "all(load(pieces(dumped), 'x', 'b'))", "nil|attempt to load a binary chunk (only text chunks can be loaded)" },
        { "all(load(dumped, 'x', 'bt'))", "nil|attempt to load a binary chunk (mode is 't')" },
        { "load('return 1', 'x', 'bt')() + load(pieces('return 2'), 'x', 't')() + #loadfile('{dir}/text.lua', 'bt')('ab')", "5" },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Every_loader_takes_text_only_and_tells_a_refusal_as_lua_does(string expression, string expected)
    {
        using var folder = new TempFolder();
        string dir = folder.Path.Replace('\\', '/');
        // A real library is copied in so that the C searcher finds an existing file; the expected
        // text is then the refusal to open it and not a "module not found" message.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "libluaaux.so"), folder["native.so"]);
        using var host = new BridgeHost();
        // The set-up writes bin.lua and text.lua into the folder and defines the helpers all,
        // pieces and dumped, so it must run before the expression. pieces returns its text once
        // and then nil, which sends the same chunk through load's reader-function form.
        host.Run(LoaderSetUp.Replace("{dir}", dir));
        Assert.Equal(expected.Replace("{dir}", dir), host.Eval(expression.Replace("{dir}", dir)));
    }

    /// <summary>
    /// The first row replaces the global tostring and puts it back within the same chunk, so the
    /// printed types prove that print looks the global up at the call. The second has zero bytes
    /// inside and at the end of arguments, which must not cut the line short.
    /// </summary>
    public static TheoryData<string, string> Prints => new()
    {
        { "local t = tostring tostring = function(v) return '<' .. type(v) .. '>' end print(1, nil, 'a') tostring = t",
            "<number>\t<nil>\t<string>" },
        { "print('a\\0b', 'c\\0')", "a\0b\tc\0" },
        // a tab after a full buffer
        { "print(string.rep('a', 16384), 'b')", new string('a', 16384) + "\tb" },
    };

    [Theory]
    [MemberData(nameof(Prints))]
    public void Print_calls_the_global_tostring_and_logs_the_whole_line(string script, string line)
    {
        using var host = new BridgeHost();
        using var log = new Support.LogCapture();
        host.Run(script);
        // Comparing the whole list also catches a line that was split in two or logged twice.
        Assert.Equal(new[] { line }, log.Lines.Where(l => l.Type == LogType.Log).Select(l => l.Text));
    }

    [Fact]
    public void A_script_printing_every_frame_makes_no_garbage_and_its_lines_reach_the_log_file()
    {
        using var scene = new Bindings.BindingHost();
        Debug.ConsoleOutput = false;
        var service = new GameObject("log").AddComponent<LogInterface>();
        try
        {
            // Lines of one length throughout: a longer line may grow the gathered text once, which is no garbage a frame.
            scene.Run("n = 100000 function frames(count, say) for i = 1, count do n = n + 1 if say then print('[sample] Update: frame ' .. n, n * 0.5) end end end");
            // Ten lines a frame, the gathered lines written after each frame as the service does.
            string quietFrame = "frames(10, false)", printingFrame = "frames(10, true)";
            // Runs the chunk count times and sums what this thread allocates during scene.Run
            // alone. The writing of the gathered lines comes after the second reading of the
            // counter, so its cost stays out of the sum.
            long Frames(string chunk, int count)
            {
                long allocated = 0;
                for (int i = 0; i < count; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    scene.Run(chunk);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    service.WriteGathered();
                    service.WaitUnlock("slow");
                }
                return allocated;
            }
            // Unmeasured rounds take the first-use allocations out of the comparison. They also
            // move n: 100 printing frames of ten lines bring it to 101000, and 20 quiet ones to
            // 101200.
            Frames(printingFrame, 100);
            Frames(quietFrame, 20);

            // The quiet run is the baseline: running a chunk may itself allocate, so the test asks
            // for equal sums and not for zero.
            long quiet = Frames(quietFrame, 50);
            long printing = Frames(printingFrame, 50);

            Assert.Equal(quiet, printing);
            string file = Directory.GetFiles(scene.DataPath, "logfile.*.txt").Single();
            // The service is still alive at this point, so the file is opened with sharing that
            // tolerates another handle writing to it.
            using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            string text = reader.ReadToEnd();
            // The measured quiet frames take n from 101200 to 101700 and the printing ones to
            // 102200, half of which is 51100.0.
            Assert.Contains("[Log]\t[sample] Update: frame 102200\t51100.0\n", text);
            // Only printing frames leave lines: (100 + 50) frames of ten lines make 1500.
            Assert.Equal(1500, text.Split('\n').Count(l => l.Contains("[sample] Update: frame ", StringComparison.Ordinal)));
        }
        finally
        {
            Object.DestroyImmediate(service.gameObject);
            LogInterface.ForwardToEngineLog();
            Debug.ConsoleOutput = true;
        }
    }

    [Fact]
    public void Print_refuses_a_tostring_that_gives_no_string_and_logs_nothing()
    {
        using var host = new BridgeHost();
        using var log = new Support.LogCapture();
        // pcall catches the error so that the chunk goes on to restore tostring; otherwise later
        // code in this state would meet the broken one.
        host.Run("local t = tostring tostring = function() return {} end ok, msg = pcall(print, 1) tostring = t");
        Assert.Equal("false", host.Eval("ok"));
        Assert.Equal("'tostring' must return a string to 'print'", host.Eval("msg"));
        Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Log);
    }
}
