/*
 * Checks how scripts reach the log service's recording switch, the severity numbers and the
 * debug-command hooks of GMInterface. A GMInterface component is created for each test and
 * published as the global gm, while the log service is created only by tests that call WakeLog, so
 * its absence can be tested too. Script handlers write into the global heard, or C# invokes and
 * sets the component's delegates directly to see both directions. LogInterface keeps a static
 * instance, which Dispose has to remove between tests.
 */
using System;
using Lua4Nimbo;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>The log service's switch, the crash reporter's severities and the debug-command hooks from scripts.</summary>
[Collection(BridgeHost.Collection)]
public sealed class LogAndHookBindingTests : IDisposable
{
    private readonly BindingHost scene;
    private readonly GMInterface gm;

    public LogAndHookBindingTests()
    {
        scene = new BindingHost();
        gm = new GameObject("gm").AddComponent<GMInterface>();
        // Handing the component over as a global lets snippets use both gm:Method(...) and
        // gm.Method(gm, ...); the second form is needed to pass a wrong receiver.
        scene.Host.SetGlobal("gm", gm);
        scene.Run("Log = S('LogInterface') Sev = S('LogSeverity') GM = S('GMInterface') heard = {}");
    }

    public void Dispose()
    {
        Object.DestroyImmediate(gm.gameObject);
        // The service exists only if the test called WakeLog, hence the check. A surviving
        // instance would break the test that expects none.
        if (LogInterface.instance)
            Object.DestroyImmediate(LogInterface.instance!.gameObject);
        LogInterface.ForwardToEngineLog();
        scene.Dispose();
    }

    private string Heard => scene.Eval("table.concat(heard, ' ')");

    /// <summary>
    /// Creates the service and publishes it as the global log. Without this call log is nil in
    /// scripts, and a snippet that indexes it would fail for the wrong reason.
    /// </summary>
    private LogInterface WakeLog()
    {
        var service = new GameObject("log").AddComponent<LogInterface>();
        scene.Host.SetGlobal("log", service);
        return service;
    }

    /// <summary>
    /// Both functions are called on the class table and must work without an instance; the folder
    /// equals the data path of the scene.
    /// </summary>
    [Fact]
    public void The_log_files_pattern_and_folder_are_known_before_the_service_wakes()
    {
        Assert.False(LogInterface.instance);
        Assert.Equal("logfile.*.txt", scene.Eval("Log.GetLogFilePattern()"));
        Assert.Equal(scene.DataPath, scene.Eval("Log.GetWorkPath()"));
    }

    /// <summary>
    /// The argument follows Lua's truth rule, where only false and nil are false, so 0 and the text
    /// 'off' switch recording on.
    /// </summary>
    [Theory]
    [InlineData("false", false)]
    [InlineData("nil", false)]
    [InlineData("true", true)]
    [InlineData("0", true)]
    [InlineData("'off'", true)]
    public void The_recording_switch_reads_any_value_as_a_condition(string value, bool expected)
    {
        LogInterface service = WakeLog();
        // Starting from the opposite value ensures that the assertion passes only if the script
        // call really changed the switch.
        service.enableLog = !expected;

        scene.Run("log:SetEnableLog(" + value + ")");

        Assert.Equal(expected, service.enableLog);
        Assert.Equal(expected ? "true" : "false", scene.Eval("log:GetEnableLog()"));
    }

    /// <summary>
    /// Calling with a dot passes no receiver, so the first argument takes its place: none at all
    /// gives top 0, a table is the wrong type, and gm is an engine object but of the wrong class.
    /// </summary>
    [Theory]
    [InlineData("log.GetEnableLog()", "LUA_TNONE", 0)]
    [InlineData("log.GetEnableLog({})", "LUA_TTABLE", 1)]
    [InlineData("log.SetEnableLog(gm, true)", "LUA_TUSERDATA", 2)]
    public void The_switch_needs_the_log_service(string call, string type, int top)
    {
        WakeLog();
        Assert.Equal(BindingHost.ClassMismatch(type, 1, top, "LogInterface"), scene.Fails(call));
    }

    [Theory]
    [InlineData("log.GetEnableLog(nil)", 1)]
    [InlineData("log.SetEnableLog(nil, true)", 2)]
    public void An_instance_function_on_nil_is_refused_by_the_object_rule(string call, int top)
    {
        WakeLog();
        Assert.Equal(BindingHost.ClassMismatch("LUA_TNIL", 1, top, "LogInterface"), scene.Fails(call));
    }

    /// <summary>
    /// Unlike the log switch, which reports a nil receiver as a class mismatch, the hook functions
    /// answer with a message naming the missing component. The two wordings are separate rules and
    /// should not be merged.
    /// </summary>
    [Theory]
    [InlineData("gm.AddFunc(nil, function(c) end)")]
    [InlineData("gm.RespFunc(nil, true)")]
    [InlineData("gm.AddRunLuaFunc(nil, function(c) end)")]
    public void A_hook_function_on_nil_names_the_missing_component(string call)
    {
        WakeLog();
        Assert.Equal("The Lua4Nimbo.GMInterface argument is nil.", scene.Fails(call));
    }

    [Theory]
    [InlineData("Log", 0)]
    [InlineData("LogDebug", 1)]
    [InlineData("LogInfo", 2)]
    [InlineData("LogWarning", 3)]
    [InlineData("LogAssert", 4)]
    [InlineData("LogError", 5)]
    [InlineData("LogException", 6)]
    public void The_severities_are_the_crash_reporters_numbers(string name, int number) =>
        Assert.Equal(number.ToString(), scene.Eval("Sev." + name));

    [Fact]
    public void Command_handlers_add_up_and_the_script_runner_is_replaced()
    {
        // AddFunc adds to the existing delegate, so both handlers hear the command in the order
        // they were added. AddRunLuaFunc overwrites, so only run2 remains. The text print(1) is
        // merely passed on as an argument and is not executed.
        scene.Run(@"gm:AddFunc(function(c) heard[#heard + 1] = 'a:' .. c end)
gm:AddFunc(function(c) heard[#heard + 1] = 'b:' .. c end)
gm:AddRunLuaFunc(function(c) heard[#heard + 1] = 'run1:' .. c end)
gm:AddRunLuaFunc(function(c) heard[#heard + 1] = 'run2:' .. c end)");

        gm.gm_func!("help");
        gm.run_lua_func!("print(1)");

        Assert.Equal("a:help b:help run2:print(1)", Heard);
    }

    [Fact]
    public void The_response_goes_to_the_hook_only_when_one_is_set()
    {
        scene.Run("gm:RespFunc(true)");
        Assert.Empty(scene.Host.Thrown);

        // The nullable start value means no answer yet, so the assertion on false also fails if
        // the hook was not called at all.
        bool? answer = null;
        gm.respfunc = ok => answer = ok;
        scene.Run("gm:RespFunc(false)");
        Assert.False(answer);
        // The number 1 arrives as true, because this argument is read as a Lua condition too.
        scene.Run("gm:RespFunc(1)");
        Assert.True(answer);
    }

    [Theory]
    [InlineData("gm.AddFunc(gm, nil)", "LUA_TNIL", 2, 2)]
    [InlineData("gm.AddFunc(gm, 'print')", "LUA_TSTRING", 2, 2)]
    [InlineData("gm.AddRunLuaFunc(gm)", "LUA_TNONE", 2, 1)]
    [InlineData("gm.AddRunLuaFunc(gm, {})", "LUA_TTABLE", 2, 2)]
    public void A_hook_must_be_a_function(string call, string type, int idx, int top)
    {
        Assert.Equal(BindingHost.Mismatch(type, idx, top, "System.Action<System.String>"), scene.Fails(call));
        // A refused argument must not leave a half-registered handler in either delegate.
        Assert.Null(gm.gm_func);
        Assert.Null(gm.run_lua_func);
    }

    /// <summary>
    /// The wrong receiver is reported at position 1 even when a later argument is valid. WakeLog is
    /// needed for the last case, where log has to be a live object of another class and not nil.
    /// </summary>
    [Theory]
    [InlineData("gm.AddFunc()", "LUA_TNONE", 0)]
    [InlineData("gm.RespFunc({}, true)", "LUA_TTABLE", 2)]
    [InlineData("gm.AddRunLuaFunc(log, function(c) end)", "LUA_TUSERDATA", 2)]
    public void The_hooks_need_the_hook_component(string call, string type, int top)
    {
        WakeLog();
        Assert.Equal(BindingHost.ClassMismatch(type, 1, top, "GMInterface"), scene.Fails(call));
    }
}
