using System;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings;

/// <summary>
/// Calls whose refusals once reached scripts in the runtime's words, or later and on the log only: each ends in the
/// error return at the call, with the host's text as the errors page lists it.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class HostWordsTests : IDisposable
{
    private const string Prelude = @"
function I(name) return __ImportClass[name].__Instance end
Web, WEB = S('NimboEngine.Networking.NimboWebRequest'), I('NimboEngine.Networking.NimboWebRequest')
DC, T2, RT = S('DataCache'), S('NimboEngine.Texture2D'), S('NimboEngine.RenderTexture')
request = Web.New('http://127.0.0.1:1/', 'GET')
sprite = I('NimboEngine.GameObject').AddComponent(S('NimboEngine.GameObject').New('Sprite'), __NimboString('UISprite'))";

    private static readonly string Long = new('x', 80);

    private readonly BindingHost s = new();

    public HostWordsTests() => s.Run(Prelude);

    public void Dispose()
    {
        s.Dispose();
        Engine.Reset();
    }

    [Theory]
    [InlineData("Web.New('', '')", "An HTTP method is one word of visible ASCII letters: \"\"")]
    [InlineData("Web.New('http://127.0.0.1:1/', 'GE T')", "An HTTP method is one word of visible ASCII letters: \"GE T\"")]
    [InlineData("WEB.SetRequestHeader(request, '', 'v')", "A header name is one word of visible ASCII letters: \"\"")]
    [InlineData("DC.SetEx(string.rep('x', 2000000), 'v')", "数据缓存文件名无效！{long}… (2000000 characters)")]
    [InlineData("DC.Set(string.rep('x', 256), 'v')", "数据缓存文件名无效！{long}… (256 characters)")]
    [InlineData("DC.Set('sub/' .. string.rep('x', 256) .. '/e', 'v')", "数据缓存文件名无效！sub/{long-4}… (262 characters)")]
    [InlineData("DC.Get(string.rep('x', 256), '', function() end, false)", "数据缓存文件名无效！{long}… (256 characters)")]
    [InlineData("T2.New(-4, -4)", "Texture size -4x-4 is outside 1..16384")]
    [InlineData("T2.New(0, 0)", "Texture size 0x0 is outside 1..16384")]
    [InlineData("T2.New(8, 16385)", "Texture size 8x16385 is outside 1..16384")]
    [InlineData("RT.GetTemporary(-1, -1, 0)", "Texture size -1x-1 is outside 1..16384")]
    [InlineData("S('FocusCamera').EnableFocus(false, nil)", "FocusCamera: no focus camera in the scene")]
    [InlineData("sprite:SetMaterial(nil)", "UISprite has no material setter")]
    [InlineData("S('Net.UdpAgent').New(string.rep('h', 312), 9, false)", "cannot resolve the host name \"{host}\": a host name is at most 254 characters, or 255 ending in a dot")]
    [InlineData("S('Net.UdpAgent').New('0.0.0.0', 9, false)", "cannot resolve the host name \"0.0.0.0\": 0.0.0.0 and :: stand for no host to connect to")]
    public void A_refused_call_gives_the_hosts_own_text(string call, string text)
    {
        string expected = text.Replace("{long-4}", Long[4..], StringComparison.Ordinal).Replace("{long}", Long, StringComparison.Ordinal)
            .Replace("{host}", new string('h', 312), StringComparison.Ordinal);
        s.Fails(call, expected);
    }

    [Fact]
    public void A_name_the_cache_can_store_is_written_and_read_back()
    {
        // The longest part a file system stores, inside a subfolder.
        string name = "sub/" + new string('x', 255);
        s.Run("md5 = DC.SetEx('" + name + "', 'data')");
        s.Run("DC.Get('" + name + "', md5, function(d) got = d end, false)");
        s.PumpUntil("got ~= nil");
        Assert.Equal("data", s.Eval("got"));
        Assert.Empty(s.Host.Exceptions);
    }

    [Theory]
    [InlineData("string.rep('h', 312)", "a host name is at most 254 characters, or 255 ending in a dot")]
    [InlineData("'::'", "0.0.0.0 and :: stand for no host to connect to")]
    public void A_tcp_connect_to_a_name_no_lookup_takes_hands_done_the_hosts_text_and_logs_nothing(string host, string reason)
    {
        s.Host.ClearLog();
        s.Run("name = " + host + " client = S('Net.AsyncTcp').Connect(name, 9, 65536, 65536, 'k1', 'k2', 1, 2, function(c, m) done_msg = m end)");
        Assert.Equal("nil", s.Eval("tostring(done_msg)"));
        s.PumpUntil("done_msg ~= nil");
        Assert.Equal("true", s.Eval("done_msg == 'cannot resolve the host name \"' .. name .. '\": " + reason + "'"));
        Assert.Empty(s.Host.Exceptions);
        Assert.Empty(s.Host.Errors);
        s.Run("client = nil");
    }
}
