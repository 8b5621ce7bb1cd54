/*
 * Checks three script classes that stand in front of platform services: screen recording,
 * augmented reality and crash reporting. The first two answer as if the service were absent, while
 * the crash reporter writes JSON files that the tests read back. The AR object, its offset and the
 * reporter's settings are static, so Dispose clears them after each test, before the host goes.
 */
using System.IO;
using System.Linq;
using Lua4Nimbo;
using Newtonsoft.Json.Linq;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Runtime;

[Collection(BridgeHost.Collection)]
public sealed class FacadeBindingTests : System.IDisposable
{
    private readonly BindingHost scene = new();

    public void Dispose()
    {
        // Dropping the instance also drops the click handlers added to it, which refer to
        // functions of the Lua state about to be disposed.
        VxARCore.Inst = null;
        VxARCore.AROffset = Vector3.zero;
        FaultlineAgent.ResetForTests();
        scene.Dispose();
    }

    [Theory]
    [InlineData("APIAvailable()", "false")]
    [InlineData("IsRecording()", "false")]
    [InlineData("StartRecording(true, true)", "false")]
    [InlineData("StartRecording()", "false")]
    [InlineData("GetLastError()", "")]
    [InlineData("RecordingAvailable()", "false")]
    [InlineData("Preview()", "false")]
    [InlineData("Discard()", "false")]
    public void Recording_answers_as_an_absent_service(string call, string expected)
    {
        Assert.Equal(expected, scene.Eval("S('VxReplayKit')." + call));
        // Asked again after each call, so that StartRecording is also shown to leave no recording
        // running.
        Assert.Equal("false", scene.Eval("S('VxReplayKit').IsRecording()"));
    }

    [Fact]
    public void Recording_stop_and_new_give_what_they_promise()
    {
        // table.pack stores the number of results in `n`, which tells a call that returns nothing
        // (0) from one that returns nil (1).
        scene.Run("r = table.pack(S('VxReplayKit').StopRecording()) o = S('VxReplayKit').New()");
        Assert.Equal("0", scene.Eval("r.n"));
        Assert.Equal("userdata", scene.Eval("type(o)"));
        Assert.Empty(scene.Host.Thrown);
    }

    [Fact]
    public void The_AR_offset_is_class_wide_and_zero_at_first()
    {
        // The ".0" shows that the components arrive as Lua floats.
        Assert.Equal("0.0 0.0 0.0", scene.Eval("table.concat({S('VxARCore').GetAROffset()}, ' ')"));
        scene.Run("S('VxARCore').SetAROffset(1, 2, 3)");
        Assert.Equal("1.0 2.0 3.0", scene.Eval("table.concat({S('VxARCore').GetAROffset()}, ' ')"));
        // The three numbers are read together as one Vector3, so a bad component is reported
        // against that class and not as a wrong number. The assert on AROffset shows that the
        // failed call changed nothing.
        Assert.Equal(BindingHost.ClassMismatch("LUA_TSTRING", 1, 3, "NimboEngine.Vector3"),
            scene.Fails("S('VxARCore').SetAROffset('x', 2, 3)"));
        Assert.Equal(new Vector3(1, 2, 3), VxARCore.AROffset);
    }

    /// <summary>
    /// `or 'none'` turns a missing or nil result into text that can be compared.
    /// </summary>
    [Theory]
    [InlineData("IsSupportAR()", "false")]
    [InlineData("Instance() == S('VxARCore').Instance()", "true")]
    [InlineData("Instance():IsSessionStarted()", "false")]
    [InlineData("Instance():GetDetectedPlaneNum()", "0")]
    [InlineData("Instance():StartAR() or 'none'", "none")]
    [InlineData("Instance():StopAR() or 'none'", "none")]
    [InlineData("Instance():PlaneDetectionON() or 'none'", "none")]
    [InlineData("Instance():PlaneDetectionOFF() or 'none'", "none")]
    public void The_AR_facade_starts_nothing_here(string call, string expected)
    {
        Assert.Equal(expected, scene.Eval("S('VxARCore')." + call));
        Assert.Empty(scene.Host.Thrown);
    }

    [Theory]
    [InlineData("StartAR")]
    [InlineData("StopAR")]
    [InlineData("PlaneDetectionON")]
    [InlineData("PlaneDetectionOFF")]
    [InlineData("IsSessionStarted")]
    [InlineData("GetDetectedPlaneNum")]
    [InlineData("SetOnPlaneClick")]
    [InlineData("AddOnPlaneClick")]
    [InlineData("RemoveOnPlaneClick")]
    public void Instance_functions_refuse_a_missing_facade(string function)
    {
        // nil stands in the object's place and a function follows, so top is 2. The object is
        // checked before the callback, which gives all these functions the same refusal.
        Assert.Equal(BindingHost.ClassMismatch("LUA_TNIL", 1, 2, "Lua4Nimbo.VxARCore"),
            scene.Fails("__ImportClass.VxARCore.__Instance." + function + "(nil, function() end)"));
    }

    [Fact]
    public void Plane_click_callbacks_are_set_added_and_removed_per_function()
    {
        // The second Set replaces `g` with `f`, Add makes it `f` twice, and Remove takes one `f`
        // away; removing `g`, which is no longer there, changes nothing. One click must therefore
        // give exactly one hit. Removal works only if the same Lua function always turns into an
        // equal delegate.
        scene.Run(@"ar = S('VxARCore').Instance() hits = {}
            function f(x, y, z) hits[#hits + 1] = 'f' .. x .. ',' .. y .. ',' .. z end
            function g() hits[#hits + 1] = 'g' end
            ar:SetOnPlaneClick(g) ar:SetOnPlaneClick(f) ar:AddOnPlaneClick(f) ar:RemoveOnPlaneClick(f)
            ar:RemoveOnPlaneClick(g)");
        VxARCore.Inst!.OnPlaneClick!(1, 2, 3);
        Assert.Equal("f1.0,2.0,3.0", scene.Eval("table.concat(hits, ' ')"));

        const string callback = "System.Action<System.Single, System.Single, System.Single>";
        foreach (string f in new[] { "SetOnPlaneClick", "AddOnPlaneClick", "RemoveOnPlaneClick" })
            Assert.Equal(BindingHost.Mismatch("LUA_TNIL", 2, 2, callback), scene.Fails("ar:" + f + "(nil)"));
        scene.Run("hits = {}");
        // A second click after the refused nil calls shows that `f` is still the only handler; a
        // Set that cleared before checking would have lost it.
        VxARCore.Inst!.OnPlaneClick!(0, 0, 0);
        Assert.Equal("f0.0,0.0,0.0", scene.Eval("table.concat(hits, ' ')"));
    }

    /// <summary>
    /// Runs a script that must write exactly one crash report and returns it parsed. The folder is
    /// redirected before the script runs, so the report lands in the test's own data folder.
    /// </summary>
    private JObject ReportOnce(string script)
    {
        string folder = scene["crashes"];
        FaultlineAgent.FolderOverride = folder;
        scene.Run(script);
        string file = Assert.Single(Directory.GetFiles(folder, "*.json"));
        return JObject.Parse(File.ReadAllText(file));
    }

    [Fact]
    public void Crash_reporter_settings_and_reports_pass_through_unchanged()
    {
        // The delay of 5000000000 does not fit in 32 bits, so it shows that the value travels as a
        // 64-bit integer all the way into the file.
        JObject report = ReportOnce(@"local A = S('FaultlineAgent')
            A.InitWithAppId('app-1') A.SetUserId('u-7') A.ConfigDebugMode(false) A.ConfigAutoQuitApplication(true)
            A.ConfigAutoReportLogLevel(99) A.ConfigDefault('ch', '1.2.3', 'player', 5000000000)
            A.ReportException('E', 'boom', 'at x')");
        Assert.Equal("app-1", (string?)report["appId"]);
        Assert.Equal("u-7", (string?)report["userId"]);
        Assert.Equal("ch", (string?)report["channel"]);
        Assert.Equal("1.2.3", (string?)report["version"]);
        Assert.Equal("player", (string?)report["user"]);
        Assert.Equal(5000000000L, (long)report["delay"]!);
        Assert.Equal("E", (string?)report["name"]);
        Assert.Equal("boom", (string?)report["message"]);
        Assert.Equal("at x", (string?)report["stackTrace"]);
        Assert.True(FaultlineAgent.AutoQuit);
        Assert.Empty(scene.Host.Thrown);
        Assert.Equal("userdata", scene.Eval("type(S('FaultlineAgent').New())"));
    }

    /// <summary>
    /// `idx` is the place of the first refused argument and `top` the number of arguments passed;
    /// ReportException('n', 'm') lacks its third, hence 3 and 2. The number given to SetUserId is
    /// refused too, although Lua itself often converts numbers to strings.
    /// </summary>
    [Theory]
    [InlineData("InitWithAppId(nil)", 1, 1)]
    [InlineData("SetUserId(1)", 1, 1)]
    [InlineData("ConfigDefault(nil, 'v', 'u', 1)", 1, 4)]
    [InlineData("ConfigDefault('c', 'v', {}, 1)", 3, 4)]
    [InlineData("ReportException(nil, 'm', 's')", 1, 3)]
    [InlineData("ReportException('n', nil, 's')", 2, 3)]
    [InlineData("ReportException('n', 'm')", 3, 2)]
    public void Crash_reporter_refuses_what_is_not_text_and_reports_nothing(string call, int idx, int top)
    {
        string folder = scene["crashes"];
        FaultlineAgent.FolderOverride = folder;
        string thrown = scene.Fails("S('FaultlineAgent')." + call);
        // The start and end are compared separately because the Lua type named between them
        // differs from case to case.
        Assert.StartsWith("栈数据 type: ", thrown);
        Assert.EndsWith(" / idx: " + idx + " / top: " + top + " 类型不匹配！期望：LUA_TSTRING", thrown);
        // The folder may not exist when nothing was reported, and GetFiles throws for a missing
        // folder, so existence is tested first.
        Assert.False(Directory.Exists(folder) && Directory.GetFiles(folder).Any());
    }
}
