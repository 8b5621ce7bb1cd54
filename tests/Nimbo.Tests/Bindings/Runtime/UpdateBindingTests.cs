/*
 * Drives a scripted package download from start to end: a test builds a request through the script
 * class against an in-test server that serves one packed tree, then reads the outcome through
 * script expressions. The constructor binds the class to the script global Req, and tests put
 * their request in the global req. Start and WaitForEnd form the usual path, followed by checks on
 * state, exception and files. WaitForEnd and Dispose look req up by name, so a request stored
 * elsewhere would be neither awaited nor aborted.
 */
using System;
using System.IO;
using System.Threading;
using Nimbo.TestSupport;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Support;
using SystemExt;
using Xunit;
using static Nimbo.Tests.Update.PackageFixtures;

namespace Nimbo.Tests.Bindings.Runtime;

[Collection(BridgeHost.Collection)]
public sealed class UpdateBindingTests : IDisposable
{
    /// <summary>
    /// Packed once and shared by the whole class, so a test that alters the bytes must work on a
    /// copy.
    /// </summary>
    private static readonly byte[] Package = Pack(Tree);
    private readonly BindingHost s = new();
    private readonly ServedFile server = new(Package);

    public UpdateBindingTests()
    {
        s.Run("Req = S('Valtoro.Update.UpdatePackageRequest')");
    }

    public void Dispose()
    {
        // The gate opens first so a response still held by a test that stopped early is released.
        // The request is then aborted before the server and the script host go away.
        server.Gate?.Set();
        // The check on req covers tests that never stored a request, where calling Abort on nil
        // would raise an error.
        s.Run("if req then req:Abort() end");
        server.Dispose();
        s.Dispose();
    }

    private void Start(int speedLimit = 0)
    {
        // The address and folder travel as byte globals instead of being pasted into the script
        // text, so no character in them needs escaping.
        s.SetBytes("url", System.Text.Encoding.UTF8.GetBytes(server.Url));
        s.SetBytes("dir", System.Text.Encoding.UTF8.GetBytes(s["out"]));
        s.Run($"req = Req.New(url, dir, {speedLimit})");
    }

    private void WaitForEnd() => s.PumpUntil("not req:GetKeepWaiting()");

    [Fact]
    public void A_script_downloads_a_package_and_polls_it_to_the_end()
    {
        // The gate must be in place before Start, or the download could finish before the waiting
        // state is checked.
        server.Gate = new ManualResetEventSlim(false);
        Start(5000);
        Assert.Equal("true", s.Eval("req:GetKeepWaiting()"));
        // A total of -1 means the length is not known yet. The expected -0.0 is what 0 downloaded
        // bytes divided by -1 gives in floating point.
        Assert.Equal("-1 -0.0", s.Eval("req:GetTotalLength() .. ' ' .. req:GetProgress()"));
        Assert.Equal(server.Url, s.Eval("req:GetUrl()"));
        Assert.Equal(s["out"], s.Eval("req:GetSavePath()"));
        Assert.Equal("5000", s.Eval("req:GetSpeedLimit()"));
        s.Run("req:SetSpeedLimit(0)");
        Assert.Equal("0", s.Eval("req:GetSpeedLimit()"));
        server.Gate.Set();

        WaitForEnd();
        Assert.Equal($"{Package.Length} {Package.Length} 1.0", s.Eval("req:GetTotalLength() .. ' ' .. req:GetDownloadedLength() .. ' ' .. req:GetProgress()"));
        // pack keeps the number of results, so "1 nil" shows that one nil was returned and not
        // nothing at all.
        s.Run("e = pack(req:GetException())");
        Assert.Equal("1 nil", s.Eval("e.n .. ' ' .. tostring(e[1])"));
        AssertTree(s["out"], Tree);
        // Abort runs twice on a finished request: it returns no values and leaves the request not
        // waiting.
        s.Run("req:Abort() r = pack(req:Abort())");
        Assert.Equal("0 false", s.Eval("r.n .. ' ' .. tostring(req:GetKeepWaiting())"));
        Assert.Empty(s.Host.Thrown);
    }

    [Theory]
    [InlineData("status", "System.Net.Http.HttpRequestException")]
    [InlineData("climbing entry", "System.IO.InvalidDataException")]
    [InlineData("damaged file", "Valtoro.Update.MD5ChecksumFailedException")]
    [InlineData("cut body", "System.Net.Http.HttpIOException")]
    public void Every_failure_reaches_the_script_as_an_exception_it_can_test(string failure, string className)
    {
        switch (failure)
        {
            case "status":
                server.FailStatus = _ => 404;
                break;
            case "climbing entry":
                // The second entry name climbs one level out of the save folder, after an ordinary
                // entry that is valid.
                server.Content = Craft(("good.txt", "fine"u8.ToArray()), ("../evil.txt", "pwned"u8.ToArray()));
                break;
            case "damaged file":
                // Cloned because Package is shared between tests. XOR with 0xFF flips each bit of
                // the last byte, so it differs whatever its value was.
                server.Content = (byte[])Package.Clone();
                server.Content[^1] ^= 0xFF;
                break;
            default:
                // Only the request whose Index is 2 is cut, at 100; the others get null.
                server.CutAfter = r => r.Index == 2 ? 100 : null;
                break;
        }

        Start();
        WaitForEnd();
        s.Run("e = pack(req:GetException())");

        // The script sees the value under the class table of System.Exception whatever its
        // concrete type, so the concrete name is looked for in the text form below.
        Assert.Equal("1 true", s.Eval("e.n .. ' ' .. tostring(getmetatable(e[1]) == __ImportClass['System.Exception'])"));
        Assert.Contains(className + ": ", s.Eval("__ImportClass.__ToString(e[1])"));
        Assert.Equal("true", s.Eval("req:GetException() == e[1]"));
        Assert.Empty(s.Host.Thrown);
        Assert.DoesNotContain(s.Host.Errors, e => e.StartsWith("类型不存在！"));
        // From the folder out, "../evil.txt" would land directly in the data folder, which is
        // where this looks.
        Assert.False(File.Exists(s["evil.txt"]));
    }

    /// <summary>
    /// Relative folders are joined to the data folder and ".." is resolved, while a trailing slash
    /// is kept: "patch/../out/" becomes "{data}/out/". An absolute path already inside the data
    /// folder is accepted unchanged.
    /// </summary>
    [Theory]
    [InlineData("out", "{data}/out")]
    [InlineData("patch/../out/", "{data}/out/")]
    [InlineData("{data}/out", "{data}/out")]
    public void The_save_folder_is_taken_from_the_persistent_data_folder(string given, string folder)
    {
        s.SetBytes("url", System.Text.Encoding.UTF8.GetBytes(server.Url));
        s.Run("req = Req.New(url, '" + given.Replace("{data}", s.DataPath) + "', 0)");
        WaitForEnd();

        Assert.Equal("nil", s.Eval("tostring(req:GetException())"));
        Assert.Equal(folder.Replace("{data}", s.DataPath), s.Eval("req:GetSavePath()"));
        AssertTree(s["out"], Tree);
    }

    /// <summary>
    /// Both "../pkg" and "{data}/../pkg" lead to a pkg folder beside the data folder, and the other
    /// two cases are absolute paths elsewhere.
    /// </summary>
    [Theory]
    [InlineData("{outside}")]
    [InlineData("{outside}/pkg")]
    [InlineData("../pkg")]
    [InlineData("{data}/../pkg")]
    public void A_save_folder_outside_the_persistent_data_folder_is_refused_before_anything_is_fetched(string given)
    {
        using var outside = new TempFolder();
        string path = given.Replace("{data}", s.DataPath).Replace("{outside}", outside.Path);

        // The error repeats the path as the script gave it, not its resolved form.
        s.Fails("Req.New('" + server.Url + "', '" + path + "', 0)", PathGuard.EscapeMessage + path);

        Assert.Empty(server.Requests);
        Assert.Empty(Directory.GetFileSystemEntries(outside.Path));
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(s.DataPath)!, "pkg")));
    }

    /// <summary>
    /// In the expected texts idx is the position of the rejected argument and top the number
    /// passed, so a call without a receiver reports idx 1 and top 0.
    /// </summary>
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
        // A live handle of another class shows that the check compares classes and does not accept
        // just any userdata. The extra 1 makes top 2 for each function, so one message fits them
        // all.
        s.Run("other = S('Lua4Nimbo.Crypto.MD5').New()");
        s.Fails($"__ImportClass['Valtoro.Update.UpdatePackageRequest'].__Instance.{function}(other, 1)",
            "栈数据 typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：Valtoro.Update.UpdatePackageRequest");
    }
}
