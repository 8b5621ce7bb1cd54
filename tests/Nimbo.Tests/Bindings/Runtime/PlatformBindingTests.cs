/*
 * Tests the platform and clipboard functions that scripts see, mostly in the edition without a
 * vendor SDK. Tests that need a live PlatformInfo call PlainEdition first; the others check what
 * happens without one, or use functions that work regardless. Java runtime, host wiring, the SDK
 * switch and the PlatformInfo instance are static state, so both the constructor and Dispose
 * return parts of it to a known condition. Results are compared as text from Eval, and failures
 * through the message from Fails.
 */
using System.IO;
using Lua4Nimbo;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Support;
using NimboEngine;
using SystemExt;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings.Runtime;

[Collection(BridgeHost.Collection)]
public sealed class PlatformBindingTests : System.IDisposable
{
    private readonly BindingHost scene;

    public PlatformBindingTests()
    {
        // The resets come before the host is built, so it starts from clean wiring even if an
        // earlier test left something behind.
        JavaRuntime.Reset();
        Lua4Nimbo.HostWiring.Reset();
        scene = new BindingHost();
        scene.Run("P = S('PlatformInfo') C = S('Clipboard')");
    }

    public void Dispose()
    {
        // Many tests never create the component, so its liveness is checked first. It is destroyed
        // while the scene still exists, and the static switches are restored after that.
        if (Object.IsAlive(PlatformInfo.Instance))
            Object.DestroyImmediate(PlatformInfo.Instance!.gameObject);
        scene.Dispose();
        Lua4Nimbo.HostWiring.Reset();
        ScriptBundleLoader.IgnoreSdk = false;
        JavaRuntime.Reset();
    }

    /// <summary>
    /// The switch is set before the component is added, so it is already in effect when
    /// PlatformInfo comes to life.
    /// </summary>
    private void PlainEdition()
    {
        ScriptBundleLoader.IgnoreSdk = true;
        new GameObject("platform").AddComponent<PlatformInfo>();
    }

    /// <summary>
    /// PlainEdition is deliberately not called here, so these functions find no instance and must
    /// say so instead of returning a default value.
    /// </summary>
    [Theory]
    [InlineData("IsPlatform()")]
    [InlineData("loadAssetAsString('a')")]
    [InlineData("ClearLua()")]
    [InlineData("GetBatteryPercentage()")]
    [InlineData("GoScore('id')")]
    [InlineData("GetSysID()")]
    [InlineData("SavePhoto('p.png')")]
    [InlineData("CompressPhoto('p.png', function() end)")]
    public void Device_queries_fail_before_the_platform_component_wakes(string call) =>
        Assert.Contains("PlatformInfo has no instance", scene.Fails("P." + call));

    /// <summary>
    /// GetSysID answers with the four-letter text null, not with nil, which the type check
    /// confirms. decodePNGIOS gives four results, counted by select('#', ...), and the first of
    /// them is nil. The battery level depends on the machine, so only its presence is checked.
    /// </summary>
    [Theory]
    [InlineData("IsPlatform()", "false")]
    [InlineData("GetSysID()", "null")]
    [InlineData("type(P.GetSysID())", "string")]
    [InlineData("GetBatteryPercentage() ~= nil", "true")]
    [InlineData("IsFileUnavailable('missing.png')", "true")]
    [InlineData("Texture2DFromImage('')", "nil")]
    [InlineData("select('#', P.decodePNGIOS('any'))", "4")]
    [InlineData("table.concat({tostring(P.decodePNGIOS('any'))}, ',')", "nil")]
    public void The_plain_edition_answers(string call, string expected)
    {
        PlainEdition();
        // Cases that wrap the call in a Lua function already contain the P. prefix; the rest get
        // it here.
        string expression = call.StartsWith("type") || call.StartsWith("select") || call.StartsWith("table") ? call : "P." + call;
        Assert.Equal(expected, scene.Eval(expression));
        Assert.Empty(scene.Host.Thrown);
    }

    [Theory]
    [InlineData("''", "asset not found: \"\"")]
    [InlineData("'no_such_asset'", "asset not found: \"no_such_asset\"")]
    public void An_asset_the_application_does_not_have_is_the_empty_text_and_one_line_of_the_hosts_words(string path, string line)
    {
        PlainEdition();
        // Clearing the log after the component was created keeps any start-up lines out of the
        // exact comparison below.
        scene.Host.ClearLog();
        Assert.Equal("", scene.Eval("P.loadAssetAsString(" + path + ")"));
        Assert.Empty(scene.Host.Thrown);
        // The failure's text alone: no exception class, no call stack of the bridge.
        Assert.Equal(new[] { line }, scene.Host.Errors);
    }

    [Fact]
    public void Photos_are_removed_and_probed_inside_the_data_folder()
    {
        File.WriteAllText(scene["p.png"], "x");
        // RemovePhoto('p.png') must also remove the companion thumb-p.png, though the script names
        // only the photo. Removing a photo that never existed is accepted silently.
        File.WriteAllText(scene["thumb-p.png"], "x");
        Assert.Equal("false", scene.Eval("P.IsFileUnavailable('p.png')"));
        scene.Run("P.RemovePhoto('p.png') P.RemovePhoto('never.png')");
        Assert.False(File.Exists(scene["p.png"]));
        Assert.False(File.Exists(scene["thumb-p.png"]));
        // Both functions keep to the data folder, including the one that merely probes for a file.
        foreach (string call in new[] { "RemovePhoto('../x.png')", "IsFileUnavailable('/etc/passwd')" })
            Assert.StartsWith(PathGuard.EscapeMessage, scene.Fails("P." + call));
    }

    /// <summary>
    /// No component is created here, so the empty input has to be handled without an instance. The
    /// script gets nil and the reason appears in the error log.
    /// </summary>
    [Fact]
    public void Empty_image_bytes_give_nil_and_the_facade_says_so()
    {
        scene.Host.ClearLog();
        Assert.Equal("nil", scene.Eval("P.Texture2DFromImage('')"));
        Assert.Contains("Texture2DFromImage Error bytes empty.", scene.Host.Errors);
    }

    /// <summary>
    /// The number 5 is refused where text is required, so Lua's usual conversion of numbers to
    /// strings does not apply.
    /// </summary>
    [Theory]
    [InlineData("P.decodePNGIOS(nil)", 1, 1, "LUA_TSTRING")]
    [InlineData("P.Texture2DFromImage(nil)", 1, 1, "LUA_TSTRING")]
    [InlineData("P.RemovePhoto(nil)", 1, 1, "LUA_TSTRING")]
    [InlineData("P.IsFileUnavailable(5)", 1, 1, "LUA_TSTRING")]
    [InlineData("P.CompressPhoto('p.png', nil)", 2, 2, "System.Action<NimboEngine.Texture2D>")]
    [InlineData("C.SetText(nil)", 1, 1, "LUA_TSTRING")]
    public void Wrong_arguments_end_in_the_error_return(string call, int idx, int top, string expected)
    {
        PlainEdition();
        string thrown = scene.Fails(call);
        Assert.EndsWith(" / idx: " + idx + " / top: " + top + " 类型不匹配！期望：" + expected, thrown);
        // An unset mRoutine shows that CompressPhoto with a nil callback was turned away before it
        // started any routine.
        Assert.Null(PlatformInfo.Instance!.mRoutine);
    }

    [Fact]
    public void Raw_pixels_need_a_texture()
    {
        // The texture is checked before the pixel data: the error points at argument 1 of 2
        // although 'abcd' is a valid string.
        Assert.Equal(BindingHost.ClassMismatch("LUA_TNIL", 1, 2, "NimboEngine.Texture2D"), scene.Fails("P.LoadTex2DRawData(nil, 'abcd')"));
    }

    [Fact]
    public void The_clipboard_keeps_text_and_makes_value_objects()
    {
        // The letter ü takes two bytes in UTF-8, so the round trip also shows that the text is
        // encoded and decoded consistently.
        scene.Run("C.SetText('copied ü')");
        Assert.Equal("copied ü", scene.Eval("C.GetText()"));
        Assert.Equal("userdata", scene.Eval("type(C.New())"));
    }
}
