/*
 * Drives the TCP client and the UDP agent from Lua over real loopback sockets, with the C# side of
 * each test playing the peer. Connect only builds the script text of a connect call; its done
 * function stores the outcome in script globals, and tests run frames with PumpUntil until a
 * script condition holds. The script keeps its connection in the global client or agent, which
 * Dispose closes if it is still set. Other tests pin the result codes of Receive and the error
 * texts for wrong arguments.
 */
using System;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using Lua4Nimbo;
using Lua4Nimbo.NimboClass.Lua4Nimbo;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>
/// Frames are run through the static BridgeHost.Frame, so these tests must not run beside others
/// that use the host; sharing the collection keeps them apart.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class TransportBindingTests : IDisposable
{
    /// <summary>
    /// Results go into globals so that later Eval calls can read them. done_same can be true only
    /// if the function runs after the assignment to client has finished, that is, after Connect has
    /// returned.
    /// </summary>
    private const string Done = "function(c, m) done = true done_msg = m done_same = (c == client) end";
    private readonly BindingHost s = new();
    /// <summary>
    /// Port 0 lets the system pick a free port.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public TransportBindingTests()
    {
        listener.Start();
        s.Run("Tcp = S('Net.AsyncTcp') Udp = S('Net.UdpAgent')");
    }

    /// <summary>
    /// The chosen port is known only once the listener has started, which the constructor does
    /// before any test body runs.
    /// </summary>
    private int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Dispose()
    {
        // Runs while the script host is still alive. Tests that have finished with their
        // connection set the global to nil, which skips the close here; closing a torn-down client
        // would log an error.
        s.Run("if client then client:Close() end if agent then agent:close() end");
        listener.Stop();
        s.Dispose();
    }

    /// <summary>
    /// Returns Lua source, not a connection, so it can be placed inside a longer snippet; done is
    /// Lua source too. Port is read at the moment the text is built.
    /// </summary>
    private string Connect(string done = Done) =>
        $"Tcp.Connect('127.0.0.1', {Port}, 65536, 65536, 'k1', 'k2', 1, 2, {done})";

    // Echoes everything it reads until the client closes.
    private Thread Echo()
    {
        var echo = new Thread(() =>
        {
            using Socket peer = listener.AcceptSocket();
            peer.ReceiveTimeout = 10_000;
            var buffer = new byte[4096];
            int n;
            // Receive gives 0 when the client closes its end. That ends the loop and the thread,
            // which is why tests can join it after client:Close().
            while ((n = peer.Receive(buffer)) > 0)
                peer.Send(buffer, 0, n, SocketFlags.None);
        });
        // A thread still blocked in AcceptSocket must not keep the test process alive.
        echo.IsBackground = true;
        echo.Start();
        return echo;
    }

    [Fact]
    public void A_script_sends_a_string_to_an_echo_server_and_receives_it_back()
    {
        Thread echo = Echo();
        s.Run("client = " + Connect() + " r0 = pack(client:Receive(5)) ready0 = client:GetIsReady()");
        // Before the connection is up, Receive answers -1 (NotReady) and nil. pack keeps the count
        // in n, so the nil still shows as a second result.
        Assert.Equal("-1 nil 2", s.Eval("r0[1] .. ' ' .. tostring(r0[2]) .. ' ' .. r0.n"));
        Assert.Equal("false", s.Eval("ready0"));
        // The done function has not run inside Connect; it arrives with a later frame.
        Assert.Equal("nil", s.Eval("done"));

        s.PumpUntil("done == true");
        Assert.Equal("nil", s.Eval("done_msg"));
        Assert.Equal("true", s.Eval("done_same"));
        Assert.Equal("true", s.Eval("client:GetIsReady()"));

        s.Run("sent = client:Send('hello ') sent_ex = client:SendEx('world') client:SendUpdate()");
        Assert.Equal("true true", s.Eval("tostring(sent) .. ' ' .. tostring(sent_ex)"));
        // The sends add up to 6 + 5 = 11 bytes. Receive(11) answers 0 only when all of them are
        // there, so the expression retries on later frames. The function wrapper lets an
        // assignment stand where an expression is needed.
        s.PumpUntil("(function() got = pack(client:Receive(11)) return got[1] == 0 end)()");
        Assert.Equal("hello world", s.Eval("got[2]"));
        Assert.Equal("2", s.Eval("got.n"));

        s.Run("client:Close()");
        Assert.Equal("false", s.Eval("client:GetIsReady()"));
        Assert.Equal("false", s.Eval("client:Send('late')"));
        Assert.True(echo.Join(10_000));
        Assert.Empty(s.Host.Thrown);
    }

    [Fact]
    public void An_unknown_host_and_a_closed_agent_fail_in_the_transports_own_words()
    {
        // Stops at the colon because the system's own wording follows and differs between
        // platforms.
        const string Unresolved = "cannot resolve the host name \"no-such-host.invalid\": ";
        Assert.StartsWith(Unresolved, s.Fails("Udp.New('no-such-host.invalid', 9, false)"), StringComparison.Ordinal);

        // TCP: the failed first try is logged, and the done function gets the second try's failure.
        s.Host.ClearLog();
        // Connect returns a client even for a name that cannot be resolved; the failure comes
        // through the done function, whereas Udp.New above fails in the call itself.
        s.Run("client = Tcp.Connect('no-such-host.invalid', 9, 65536, 65536, 'k1', 'k2', 1, 2, " + Done + ")");
        s.PumpUntil("done == true");
        Assert.StartsWith(Unresolved, s.Eval("done_msg"), StringComparison.Ordinal);
        Assert.StartsWith("System.Net.Sockets.SocketException: " + Unresolved, Assert.Single(s.Host.Exceptions), StringComparison.Ordinal);
        s.Run("client = nil");

        using var peer = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)peer.Client.LocalEndPoint!).Port;
        s.Host.ClearLog();
        s.Run("agent = Udp.New('127.0.0.1', " + port + ", false) agent:close() sent = agent:sendto('x') got = pack(agent:recvfrom())");
        Assert.Equal("-1 -1 nil", s.Eval("sent .. ' ' .. got[1] .. ' ' .. tostring(got[2])"));
        string closed = "System.InvalidOperationException: [udp] the agent to 127.0.0.1, " + port + " is closed: it sends and receives nothing";
        // The failures are logged at the dispatcher's next pass.
        for (int frame = 0; frame < 300 && s.Host.Exceptions.Count < 2; frame++)
            BridgeHost.Frame(1f / 60f);
        // One entry comes from sendto and one from recvfrom. To the script both only answer -1.
        Assert.Equal(new[] { closed, closed }, s.Host.Exceptions);
        s.Run("agent = nil");
    }

    [Fact]
    public void A_client_whose_handle_the_scripts_collected_closes_its_socket()
    {
        using Socket peer = ConnectedPeer();
        // Clearing the global drops the script's reference to the client. Lua runs a finalizer in
        // one collection cycle and frees the object in a later one, hence two full collections.
        s.Run("client = nil done_same = nil collectgarbage() collectgarbage()");

        peer.ReceiveTimeout = 30_000;
        // 0 means the other end closed the connection in order; if it stayed open, the timeout
        // would make Receive throw.
        Assert.Equal(0, peer.Receive(new byte[1]));
    }

    // Connects the script global "client" and gives the peer's end of it.
    private Socket ConnectedPeer()
    {
        // The accept is started first and left pending, because this thread has to run frames for
        // the script side to finish connecting.
        var accepting = listener.AcceptSocketAsync();
        s.Run("client = " + Connect());
        s.PumpUntil("done == true");
        Socket peer = accepting.Result;
        peer.ReceiveTimeout = 10_000;
        return peer;
    }

    // Waits until the peer's bytes have reached the script client's socket, so that its next poll sees them.
    private void Arrived(int count)
    {
        // Pushes the global client onto the Lua stack, reads it from the top, and then settop(-2)
        // removes that one value, leaving the stack as it was.
        lua.luaA_getglobal(s.Host.L, "client");
        Assert.True(ObjectHelper.ToObject(s.Host.L, -1, out AsyncTcp? client));
        lua.luaA_settop(s.Host.L, -2);
        // Available counts bytes that can be read without taking them, so the script's own Receive
        // still finds them all.
        Assert.True(SpinWait.SpinUntil(() => client!.Client!.Available >= count, 30_000));
    }

    [Theory]
    [InlineData("AB", 40, 1, "A")]
    [InlineData("ABCDEF", 7, 6, "ABCDEF")]
    public void A_script_that_waited_for_more_gets_a_smaller_size_at_once(string sent, int waitedFor, int then,
        string expected)
    {
        using Socket peer = ConnectedPeer();
        peer.Send(System.Text.Encoding.ASCII.GetBytes(sent));
        Arrived(sent.Length);

        // Both calls share one snippet, so no frame runs between them. For "AB" the request for 40
        // answers 1 (NotEnough) and consumes nothing; the request for 1 then gives "A" at once.
        s.Run($"first = pack(client:Receive({waitedFor})) second = pack(client:Receive({then}))");

        Assert.Equal("1 nil", s.Eval("first[1] .. ' ' .. tostring(first[2])"));
        Assert.Equal("0 " + expected, s.Eval("second[1] .. ' ' .. second[2]"));
        Assert.Equal("true", s.Eval("client:GetIsReady()"));
        Assert.Empty(s.Host.Errors);
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void After_a_receive_above_the_buffer_size_the_client_answers_not_ready()
    {
        using Socket peer = ConnectedPeer();

        // 65537 is one more than the 65536 passed in Connect. Such a size could not be satisfied
        // by waiting, so the answer is -2 (Exception) and the client is torn down; the next
        // Receive answers -1.
        s.Run("over = pack(client:Receive(65537)) ready = client:GetIsReady() after = pack(client:Receive(1))");

        Assert.Equal("-2 nil false", s.Eval("over[1] .. ' ' .. tostring(over[2]) .. ' ' .. tostring(ready)"));
        Assert.Equal("-1 nil", s.Eval("after[1] .. ' ' .. tostring(after[2])"));
        // Torn down: the socket is closed, and closing the client is the torn-down error.
        Assert.Equal(0, peer.Receive(new byte[1]));
        // The global is cleared after this close so that Dispose does not close the client again.
        s.Run("client:Close() client = nil");
        Assert.Equal(new[] { "Tcp 状态无效！" }, s.Host.Errors);
    }

    [Fact]
    public void A_peer_that_resets_shows_as_failed_sends_then_disconnected_and_the_script_closes_normally()
    {
        Socket peer = ConnectedPeer();
        // Lingering with zero seconds makes Close send a reset instead of an orderly shutdown.
        peer.LingerState = new LingerOption(true, 0);
        peer.Close();

        s.Run("chunk = string.rep('x', 4096)");
        // A send may still succeed before the reset is noticed, so chunks are sent frame after
        // frame until Send answers false.
        s.PumpUntil("(function() if not client:Send(chunk) then return true end client:SendUpdate() return false end)()");
        // The script polls on its next frames, after whatever the failure queued for the main thread has run.
        for (int i = 0; i < 3; i++)
            BridgeHost.Frame();
        s.Run("polled = pack(client:Receive(1)) ready = client:GetIsReady() client:Close() closed = client:GetIsReady()");

        Assert.Equal("-3 nil", s.Eval("polled[1] .. ' ' .. tostring(polled[2])"));
        // A disconnected client still counts as ready: polling gives -3, but GetIsReady turns
        // false only after Close. Unlike the torn-down case, this Close logs no error.
        Assert.Equal("true false", s.Eval("tostring(ready) .. ' ' .. tostring(closed)"));
        Assert.Empty(s.Host.Errors);
        s.Run("client = nil");
    }

    [Fact]
    public void Sending_nothing_fails_once_ready()
    {
        Thread echo = Echo();
        s.Run("client = " + Connect());
        // Waits for the connection, so that the refusal comes from the zero length and not from a
        // client that is not ready.
        s.PumpUntil("done == true");
        s.Fails("client:Send('')", "不支持发送 0 字节！");
        s.Fails("client:SendEx('')", "不支持发送 0 字节！");
        s.Run("client:Close()");
        Assert.True(echo.Join(10_000));
    }

    [Fact]
    public void A_refused_connection_reaches_the_done_function_with_a_message()
    {
        listener.Stop();
        s.Run("client = " + Connect());
        s.PumpUntil("done == true");
        // Only the type is checked, since the text of a refused connection comes from the system.
        Assert.Equal("string", s.Eval("type(done_msg)"));
        Assert.Equal("false", s.Eval("client:GetIsReady()"));
    }

    /// <summary>
    /// Each row has a single wrong argument; idx is its position and top the number passed. A
    /// trailing nil still counts, so top stays 9.
    /// </summary>
    public static TheoryData<string, string> WrongConnectArguments => new()
    {
        { "Tcp.Connect(nil, 1, 2, 3, 'a', 'b', 1, 2, function() end)", "栈数据 type: LUA_TNIL / idx: 1 / top: 9 类型不匹配！期望：LUA_TSTRING" },
        { "Tcp.Connect('h', 1, 2, 3, {}, 'b', 1, 2, function() end)", "栈数据 type: LUA_TTABLE / idx: 5 / top: 9 类型不匹配！期望：LUA_TSTRING" },
        { "Tcp.Connect('h', 1, 2, 3, 'a', nil, 1, 2, function() end)", "栈数据 type: LUA_TNIL / idx: 6 / top: 9 类型不匹配！期望：LUA_TSTRING" },
        { "Tcp.Connect('h', 1, 2, 3, 'a', 'b', 1, 2, nil)", "栈数据 type: LUA_TNIL / idx: 9 / top: 9 类型不匹配！期望：System.Action<Lua4Nimbo.AsyncTcp, System.String>" },
        { "Tcp.Connect('h', 1, 2, 3, 'a', 'b', 1, 2, {})", "栈数据 type: LUA_TTABLE / idx: 9 / top: 9 类型不匹配！期望：System.Action<Lua4Nimbo.AsyncTcp, System.String>" },
        { "Udp.New({}, 1, false)", "栈数据 type: LUA_TTABLE / idx: 1 / top: 3 类型不匹配！期望：LUA_TSTRING" },
    };

    [Theory]
    [MemberData(nameof(WrongConnectArguments))]
    public void Wrong_constructor_arguments_fail_with_the_type_mismatch_text(string call, string message)
    {
        s.Fails(call, message);
    }

    [Fact]
    public void A_connect_refused_for_its_done_function_starts_no_connection()
    {
        s.Fails($"Tcp.Connect('127.0.0.1', {Port}, 1024, 1024, 'a', 'b', 1, 2, nil)",
            "栈数据 type: LUA_TNIL / idx: 9 / top: 9 类型不匹配！期望：System.Action<Lua4Nimbo.AsyncTcp, System.String>");
        // The frames and the pause give a wrongly started connection time to arrive; the listener
        // is still open, so Pending would report it.
        for (int i = 0; i < 20; i++)
            BridgeHost.Frame();
        Thread.Sleep(50);
        Assert.False(listener.Pending());
    }

    [Theory]
    [InlineData("Close", "Lua4Nimbo.AsyncTcp")]
    [InlineData("Receive", "Lua4Nimbo.AsyncTcp")]
    [InlineData("Send", "Lua4Nimbo.AsyncTcp")]
    [InlineData("SendEx", "Lua4Nimbo.AsyncTcp")]
    [InlineData("SendUpdate", "Lua4Nimbo.AsyncTcp")]
    [InlineData("GetIsReady", "Lua4Nimbo.AsyncTcp")]
    [InlineData("recvfrom", "Lua4Nimbo.UdpAgent")]
    [InlineData("sendto", "Lua4Nimbo.UdpAgent")]
    [InlineData("close", "Lua4Nimbo.UdpAgent")]
    public void Instance_functions_need_a_live_object_as_their_first_argument(string function, string type)
    {
        string table = type.EndsWith("AsyncTcp") ? "Net.AsyncTcp" : "Net.UdpAgent";
        // Fetches the bare function from the instance table, because a colon call would supply the
        // object itself and the first argument could not be left out or replaced.
        string f = $"__ImportClass['{table}'].__Instance.{function}";
        s.Fails(f + "()", "栈数据 typr: LUA_TNONE / idx: 1 / top: 0 类型不匹配！期望：" + type);
        s.Fails(f + "(42)", "栈数据 typr: LUA_TNUMBER / idx: 1 / top: 1 类型不匹配！期望：" + type);
        s.Fails(f + "(nil, 'x')", "栈数据 typr: LUA_TNIL / idx: 1 / top: 2 类型不匹配！期望：" + type);
    }

    [Fact]
    public void Sends_of_something_that_is_not_a_string_fail()
    {
        // The test does not wait for the connection: the argument type is refused whether or not
        // the client is ready. The text is argument 2 because the client is argument 1.
        s.Run("client = " + Connect("function() end"));
        s.Fails("client:Send({})", "栈数据 type: LUA_TTABLE / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING");
        s.Fails("client:SendEx(nil)", "栈数据 type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING");
    }

    [Fact]
    public void A_script_exchanges_datagrams_with_a_loopback_peer()
    {
        using var peer = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        peer.Client.ReceiveTimeout = 10_000;
        int port = ((IPEndPoint)peer.Client.LocalEndPoint!).Port;
        s.Run($"agent = Udp.New('127.0.0.1', {port}, false) idle = pack(agent:recvfrom()) n = agent:sendto('ping!')");
        // With no datagram waiting, recvfrom answers 0 and nil, unlike the -1 of a closed agent.
        Assert.Equal("0 nil 2", s.Eval("idle[1] .. ' ' .. tostring(idle[2]) .. ' ' .. idle.n"));
        Assert.Equal("5", s.Eval("n"));

        IPEndPoint? from = null;
        // Receive also fills from with the agent's address, which the replies below need because
        // the system chose the agent's port.
        Assert.Equal("ping!", System.Text.Encoding.ASCII.GetString(peer.Receive(ref from)));
        peer.Send("pong"u8.ToArray(), 4, from);
        peer.Send("second"u8.ToArray(), 6, from);
        // Stops on any non-zero code, so a negative result fails in the next check instead of
        // running out the wait.
        s.PumpUntil("(function() got = pack(agent:recvfrom()) return got[1] ~= 0 end)()");
        Assert.Equal("4 pong", s.Eval("got[1] .. ' ' .. got[2]"));
        s.PumpUntil("(function() got = pack(agent:recvfrom()) return got[1] ~= 0 end)()");
        // Each recvfrom hands out one whole datagram: 4 bytes and then 6, not one run of 10.
        Assert.Equal("6 second", s.Eval("got[1] .. ' ' .. got[2]"));
        s.Fails("agent:sendto(nil)", "栈数据 type: LUA_TNIL / idx: 2 / top: 2 类型不匹配！期望：LUA_TSTRING");
        s.Run("agent:close() agent = nil");
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void The_receive_results_are_listed_with_the_negative_codes_last()
    {
        var info = new ClassInfo();
        ReceiveResultProxy.__GetInfo(info);
        Assert.Equal("Net.ReceiveResult", info.CustomName);
        // This is the order of the values read as unsigned 32-bit numbers: 0, 1, then -3 as
        // 4294967293, -2 as 4294967294 and -1 as 4294967295.
        Assert.Equal(new[] { "Received 0", "NotEnough 1", "Disconnected -3", "Exception -2", "NotReady -1" },
            info.StaticValues.ConvertAll(v => v.Name + " " + v.Value));
        Assert.Equal("-3 -1", s.Eval("S('Net.ReceiveResult').Disconnected .. ' ' .. S('Net.ReceiveResult').NotReady"));
    }
}
