using System;
using System.IO;
using System.Threading;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Bridge;
using Nimbo.Tests.Support;
using Xunit;
using static Nimbo.Tests.Update.PackageFixtures;

namespace Nimbo.Tests.Bindings.Runtime;

[Collection(BridgeHost.Collection)]
public sealed class UpdateBindingTests : IDisposable
{
    private static readonly byte[] Package = Pack(Tree);
    private readonly BindingHost s = new();
    private readonly TestHttpServer server = new(Package);
    private readonly TempFolder save = new();

    public UpdateBindingTests()
    {
        s.Run("Req = S('Valtoro.Update.UpdatePackageRequest')");
    }

    public void Dispose()
    {
        server.Gate?.Set();
        s.Run("if req then req:Abort() end");
        server.Dispose();
        save.Dispose();
        s.Dispose();
    }

    private void Start(int speedLimit = 0)
    {
        s.SetBytes("url", System.Text.Encoding.UTF8.GetBytes(server.Url));
        s.SetBytes("dir", System.Text.Encoding.UTF8.GetBytes(save["out"]));
        s.Run($"req = Req.New(url, dir, {speedLimit})");
    }

    private void WaitForEnd() => s.PumpUntil("not req:GetKeepWaiting()");

    [Fact]
    public void A_script_downloads_a_package_and_polls_it_to_the_end()
    {
        server.Gate = new ManualResetEventSlim(false);
        Start(5000);
        Assert.Equal("true", s.Eval("req:GetKeepWaiting()"));
        Assert.Equal("-1 -0.0", s.Eval("req:GetTotalLength() .. ' ' .. req:GetProgress()"));
        Assert.Equal(server.Url, s.Eval("req:GetUrl()"));
        Assert.Equal(save["out"], s.Eval("req:GetSavePath()"));
        Assert.Equal("5000", s.Eval("req:GetSpeedLimit()"));
        s.Run("req:SetSpeedLimit(0)");
        Assert.Equal("0", s.Eval("req:GetSpeedLimit()"));
        server.Gate.Set();

        WaitForEnd();
        Assert.Equal($"{Package.Length} {Package.Length} 1.0", s.Eval("req:GetTotalLength() .. ' ' .. req:GetDownloadedLength() .. ' ' .. req:GetProgress()"));
        s.Run("e = pack(req:GetException())");
        Assert.Equal("1 nil", s.Eval("e.n .. ' ' .. tostring(e[1])"));
        AssertTree(save["out"], Tree);
        s.Run("req:Abort() r = pack(req:Abort())");
        Assert.Equal("0 false", s.Eval("r.n .. ' ' .. tostring(req:GetKeepWaiting())"));
        Assert.Empty(s.Host.Thrown);
    }

    [Fact]
    public void A_failed_download_is_seen_through_a_failing_exception_getter()
    {
        server.FailStatus = _ => 404;
        Start();
        WaitForEnd();
        s.Fails("req:GetException()", "压栈 System.Exception 失败！");
        Assert.Contains(s.Host.Errors, e => e.StartsWith("类型不存在！"));
        Assert.False(Directory.Exists(Path.Combine(save["out"], Tree[0].Path)));
    }

    [Theory]
    [InlineData("Req.New(nil, 'd', 0)", "栈数据 type: LUA_TNIL / idx: 1 / top: 3 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("Req.New('u', {}, 0)", "栈数据 type: LUA_TTABLE / idx: 2 / top: 3 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("__ImportClass['Valtoro.Update.UpdatePackageRequest'].__Instance.GetProgress()", "栈数据 typr: LUA_TNONE / idx: 1 / top: 0 类型不匹配！期望：Valtoro.Update.UpdatePackageRequest")]
    [InlineData("__ImportClass['Valtoro.Update.UpdatePackageRequest'].__Instance.Abort(1)", "栈数据 typr: LUA_TNUMBER / idx: 1 / top: 1 类型不匹配！期望：Valtoro.Update.UpdatePackageRequest")]
    public void Wrong_arguments_fail_and_start_nothing(string call, string message)
    {
        s.Fails(call, message);
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData("GetKeepWaiting")]
    [InlineData("GetTotalLength")]
    [InlineData("GetDownloadedLength")]
    [InlineData("GetProgress")]
    [InlineData("GetUrl")]
    [InlineData("GetSavePath")]
    [InlineData("GetSpeedLimit")]
    [InlineData("SetSpeedLimit")]
    [InlineData("GetException")]
    [InlineData("Abort")]
    public void Every_instance_function_needs_a_live_request(string function)
    {
        s.Run("other = S('Lua4Nimbo.Crypto.MD5').New()");
        s.Fails($"__ImportClass['Valtoro.Update.UpdatePackageRequest'].__Instance.{function}(other, 1)",
            "栈数据 typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：Valtoro.Update.UpdatePackageRequest");
    }
}
