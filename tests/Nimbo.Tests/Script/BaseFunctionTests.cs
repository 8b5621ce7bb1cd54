/*
 * Checks the script host's own versions of print and the chunk loaders by running small scripts in
 * a fresh BridgeHost and reading the results back as text through Eval. Run changes the script
 * globals, and the Eval calls after it read those same globals, so their order matters.
 */
using System.Linq;
using Nimbo.Tests.Bridge;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Script;

/// <summary>The base functions the host replaces: print reaches the host log, the loaders take source text only.</summary>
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
        // Refusal comes as load's ordinary nil plus message, not as a raised error, so both
        // results can be kept in globals.
        host.Run("f, msg = " + call);
        Assert.Equal("nil", host.Eval("tostring(f)"));
        Assert.Contains("attempt to load a binary chunk", host.Eval("msg"));
    }

    [Fact]
    public void Load_of_text_keeps_its_name_and_environment()
    {
        using var host = new BridgeHost();
        // f reads x from its own table, giving 5. g uses the globals at call time, so it sees y =
        // 7 although y is set after the load. The '=' in '=named' makes the chunk name appear as
        // it stands in the error position.
        host.Run("env = { x = 5 } f = load('return x', 'named', nil, env) g = load('return y') y = 7 h = load('error(\"e\")', '=named')");
        Assert.Equal("5", host.Eval("tostring(f())"));
        Assert.Equal("7", host.Eval("tostring(g())"));
        Assert.Equal("named:1: e", host.Eval("select(2, pcall(h))"));
    }

    [Fact]
    public void Loadfile_and_dofile_refuse_precompiled_files()
    {
        using var folder = new Support.TempFolder();
        // The path is pasted into a quoted script string, where a backslash would start an escape.
        string path = folder["chunk.out"].Replace('\\', '/');
        using var host = new BridgeHost();
        host.Run($"local f = io.open('{path}', 'wb') f:write(string.dump(function() return 1 end)) f:close()");
        Assert.Contains("attempt to load a binary chunk", host.Eval($"select(2, loadfile('{path}'))"));
        // dofile raises its error where loadfile returns it, hence the pcall.
        Assert.Contains("attempt to load a binary chunk", host.Eval($"select(2, pcall(dofile, '{path}'))"));
        // The same path now holds source text, which shows that the content decides and not the
        // file name.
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
}
