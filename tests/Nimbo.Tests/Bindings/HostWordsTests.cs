/*
 * Runs script calls against a live binding host and checks what the script gets back and what the
 * host logs. The constructor loads a prelude of script globals into a fresh host, and the calls in
 * the tests build on those globals. Most tests expect a refusal at the call itself; others expect
 * a return value first and a log entry or callback in a later frame, so they pump frames before
 * checking. Several share one pattern of runtime wording that must not appear in the logs.
 */
using System;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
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
sprite = I('NimboEngine.GameObject').AddComponent(S('NimboEngine.GameObject').New('Sprite'), __NimboString('UISprite'))
GO, go = I('NimboEngine.GameObject'), S('NimboEngine.GameObject').New('Plain')
AES, Time, Udp = S('Lua4Nimbo.Crypto.Aes'), S('NimboEngine.Time'), S('Net.UdpAgent')
key16 = string.rep('k', 16)";

    private static readonly string Long = new('x', 80);

    private readonly BindingHost s = new();

    /// <summary>
    /// xUnit constructs the class anew for each test and each theory row, so no globals carry over
    /// from one row to the next.
    /// </summary>
    public HostWordsTests() => s.Run(Prelude);

    public void Dispose()
    {
        s.Dispose();
        // The engine state is static and outlives this instance, so it is reset here for the next
        // test in the collection.
        Engine.Reset();
    }

    /// <summary>
    /// Where a row has two bad values, the expected text fixes the order of the checks: init(99,
    /// 99, ...) must name the mode, not the padding, and init(1, 2, '', '') the key, not the IV.
    /// Size 16385 is one past the upper limit.
    /// </summary>
    [Theory]
    [InlineData("Web.New('', '')", "An HTTP method is one word of visible ASCII letters: \"\"")]
    [InlineData("Web.New('http://127.0.0.1:1/', 'GE T')", "An HTTP method is one word of visible ASCII letters: \"GE T\"")]
    [InlineData("WEB.SetRequestHeader(request, '', 'v')", "A header name is one word of visible ASCII letters: \"\"")]
    [InlineData("T2.New(-4, -4)", "Texture size -4x-4 is outside 1..16384")]
    [InlineData("T2.New(0, 0)", "Texture size 0x0 is outside 1..16384")]
    [InlineData("T2.New(8, 16385)", "Texture size 8x16385 is outside 1..16384")]
    [InlineData("RT.GetTemporary(-1, -1, 0)", "Texture size -1x-1 is outside 1..16384")]
    [InlineData("S('FocusCamera').EnableFocus(false, nil)", "FocusCamera: no focus camera in the scene")]
    [InlineData("sprite:SetMaterial(nil)", "UISprite has no material setter")]
    [InlineData("S('Net.UdpAgent').New(string.rep('h', 312), 9, false)", "cannot resolve the host name \"{host}\": a host name is at most 254 characters, or 255 ending in a dot")]
    [InlineData("S('Net.UdpAgent').New('0.0.0.0', 9, false)", "cannot resolve the host name \"0.0.0.0\": 0.0.0.0 and :: stand for no host to connect to")]
    [InlineData("AES.New():init(1, 2, '', '')", "an AES key is 16, 24 or 32 bytes long, not 0")]
    [InlineData("AES.New():init(99, 99, key16, key16)", "the AES cipher mode 99 is none this platform encrypts with: use CBC (1), ECB (2) or CFB (4)")]
    [InlineData("AES.New():init(1, 99, key16, key16)", "the AES padding 99 is none of None (1), PKCS7 (2), Zeros (3), ANSIX923 (4) and ISO10126 (5)")]
    [InlineData("AES.New():init(1, 2, key16, 'short')", "an AES IV is 16 bytes long, not 5")]
    [InlineData("Udp.New('127.0.0.1', 70000, false)", "a UDP port is a number from 0 to 65535, not 70000")]
    [InlineData("Udp.New('127.0.0.1', -1, true)", "a UDP port is a number from 0 to 65535, not -1")]
    [InlineData("GO.SetTag(go, __NimboString('NoSuchTag'))", "The tag 'NoSuchTag' is not defined.")]
    [InlineData("S('NimboHelper').FindGameObjectByTag('NoSuchTag', 'Plain')", "The tag 'NoSuchTag' is not defined.")]
    [InlineData("GO.SetLayer(go, 40)", "A game object's layer must be in the range 0 to 31, not 40.")]
    [InlineData("S('NimboEngine.Input').GetAxis('NoSuchAxis')", "Input axis \"NoSuchAxis\" is not set up.")]
    [InlineData("Time.SetTimeScale(1000)", "the time scale must be a number from 0 to 100")]
    [InlineData("Time.SetFixedDeltaTime(1e-30)", "the fixed step must be a number of seconds from 0.0001 to 10")]
    [InlineData("GO.AddComponent(go, __NimboString('NimboEngine.Material'))", "'NimboEngine.Material' is not a component type that can be added.")]
    [InlineData("S('NimboEngine.WWWForm').New():AddField('', 'v')", "A form field needs a name.")]
    public void A_refused_call_gives_the_hosts_own_text(string call, string text)
    {
        // Attribute arguments must be constants, so the row carries {host} and the 312 letters
        // that its call builds with string.rep are put in here.
        string expected = text.Replace("{long-4}", Long[4..], StringComparison.Ordinal).Replace("{long}", Long, StringComparison.Ordinal)
            .Replace("{host}", new string('h', 312), StringComparison.Ordinal);
        s.Fails(call, expected);
        // The line of the log: the binding error's class, the text, then the script traceback; nothing of the runtime's.
        string logged = Assert.Single(s.Host.Exceptions, e => !e.Contains("[udp]", StringComparison.Ordinal));
        // The line break directly after the text proves that nothing was appended to the message,
        // such as a parameter name.
        Assert.StartsWith("System.Exception: " + expected + "\n", logged, StringComparison.Ordinal);
        Assert.StartsWith("stack traceback:", logged[("System.Exception: " + expected + "\n").Length..], StringComparison.Ordinal);
        // Unlike the check above, this also covers the [udp] entries; the pattern itself lets an
        // exception class pass when [udp] follows it.
        Assert.DoesNotContain(s.Host.Errors.Concat(s.Host.Exceptions), l => RuntimeWords.IsMatch(l));
    }

    [Fact]
    public void A_table_where_a_function_belongs_is_refused_with_the_type_mismatch_after_the_wrappers_line()
    {
        // The object is nil as well, yet the refusal expected is the one for the table in slot 2.
        s.Fails("I('SpringPosition').AddOnFinished(nil, {})", BindingHost.Mismatch("LUA_TTABLE", 2, 2, "SpringPosition.OnFinished"));
        // The wrapper's refusal of the table, as the errors page explains it: the value's id and its type.
        Assert.Matches("^System.ArgumentException: [0-9A-F]+ / LUA_TTABLE$", s.Host.Exceptions[0]);
        Assert.Equal(2, s.Host.Exceptions.Count);
    }

    /// <summary>What the runtime adds to a text or writes of its own: a parameter, a value out of range, a class, a stack line.</summary>
    private static readonly Regex RuntimeWords = new(@"\(Parameter '|Actual value was|\bSystem\.\w+(\.\w+)*Exception: (?!\[udp\])|^\s+at .*:line \d+", RegexOptions.Multiline);

    [Fact]
    public void A_time_out_longer_than_a_timer_counts_puts_no_limit()
    {
        // 2147483647 is the largest 32-bit signed integer, and the getter must return it unchanged
        // rather than clamped.
        s.Run("long = Web.New('http://127.0.0.1:1/', 'GET') WEB.SetTimeout(long, 2147483647) WEB.Send(long)");
        Assert.Equal("2147483647", s.Eval("WEB.GetTimeout(long)"));
        // How the request ends is left open; it must only finish, and not through a timeout.
        s.PumpUntil("WEB.GetIsDone(long)");
        Assert.Empty(s.Host.Thrown);
        Assert.DoesNotContain("Request timeout", s.Eval("tostring(WEB.GetError(long))"), StringComparison.Ordinal);
        Assert.DoesNotContain(s.Host.Errors.Concat(s.Host.Exceptions), l => RuntimeWords.IsMatch(l));
    }

    [Fact]
    public void A_datagram_too_long_answers_minus_one_and_is_logged_in_the_agents_words()
    {
        // Port 0 lets the system pick a free port, read back on the next line. The peer stays
        // bound until the method ends, so the destination is real and only the size is wrong.
        using var peer = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)peer.Client.LocalEndPoint!).Port;
        // The loop below stops at the first logged exception, so an earlier entry would end it too
        // soon.
        s.Host.ClearLog();
        s.Run("agent = Udp.New('127.0.0.1', " + port + ", false) sent = agent:sendto(string.rep('x', 70000))");
        // The script has its answer at once, before the failure is logged.
        Assert.Equal("-1", s.Eval("sent"));
        // The failure is logged at the dispatcher's next pass.
        for (int frame = 0; frame < 300 && s.Host.Exceptions.Count == 0; frame++)
            BridgeHost.Frame(1f / 60f);
        // If 300 frames, five seconds of engine time, bring no entry, Assert.Single fails here.
        // The limits are 65535 less the 8-byte UDP header, and over IPv4 also less the 20-byte IP
        // header.
        Assert.Equal("System.Net.Sockets.SocketException: [udp] sending 70000 bytes to 127.0.0.1, " + port
            + " failed: one datagram carries at most 65507 bytes (65527 over IPv6)", Assert.Single(s.Host.Exceptions));
        s.Run("agent:close() agent = nil");
    }

    [Fact]
    public void A_name_the_cache_can_store_is_written_and_read_back()
    {
        // The longest part a file system stores, inside a subfolder.
        string name = "sub/" + new string('x', 255);
        // md5 stays a global because the read in the next chunk has to pass it back.
        s.Run("md5 = DC.SetEx('" + name + "', 'data')");
        s.Run("DC.Get('" + name + "', md5, function(d) got = d end, false)");
        s.PumpUntil("got ~= nil");
        Assert.Equal("data", s.Eval("got"));
        Assert.Empty(s.Host.Exceptions);
    }

    /// <summary>
    /// The first value is a script expression, not plain text, which is why '::' brings its own
    /// quotes.
    /// </summary>
    [Theory]
    [InlineData("string.rep('h', 312)", "a host name is at most 254 characters, or 255 ending in a dot")]
    [InlineData("'::'", "0.0.0.0 and :: stand for no host to connect to")]
    public void A_tcp_connect_to_a_name_no_lookup_takes_hands_done_the_hosts_text_and_logs_nothing(string host, string reason)
    {
        s.Host.ClearLog();
        s.Run("name = " + host + " client = S('Net.AsyncTcp').Connect(name, 9, 65536, 65536, 'k1', 'k2', 1, 2, function(c, m) done_msg = m end)");
        // The callback must not run inside Connect: the message is still nil here and arrives only
        // while frames are pumped.
        Assert.Equal("nil", s.Eval("tostring(done_msg)"));
        s.PumpUntil("done_msg ~= nil");
        // The comparison is made in the script, where the global name already holds the full host
        // name.
        Assert.Equal("true", s.Eval("done_msg == 'cannot resolve the host name \"' .. name .. '\": " + reason + "'"));
        Assert.Empty(s.Host.Exceptions);
        Assert.Empty(s.Host.Errors);
        s.Run("client = nil");
    }
}
