/*
 * Calls the generated entries of two probe bindings from Lua and checks how each kind of argument
 * is read, refused and pushed back. The constructor names the probe class K and the probe
 * enumeration M for the scripts. Most results come back as one string joined in Lua; pack is used
 * where the number of results matters. Some tests also read static fields of KindProbeProxy to see
 * what C# received, and ProxyHelper.CharsTaken to see that borrowed character room was returned.
 */
using System;
using System.Globalization;
using Lua4Nimbo;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Support;
using Xunit;

namespace Nimbo.Tests.Bindings.Generator;

/// <summary>Declared bindings of every argument and result kind, called from scripts through their generated entries.</summary>
[Collection(BridgeHost.Collection)]
public sealed class GeneratedBindingTests : IDisposable
{
    /// <summary>
    /// Registers just the two probe bindings, so these tests need no game-world set-up.
    /// </summary>
    private readonly BindingHost s = new(KindProbeProxy.__GetInfo, ProbeModeProxy.__GetInfo);

    public GeneratedBindingTests() => s.Run("K = S('Test.Kinds') M = S('Test.ProbeMode')");

    public void Dispose() => s.Dispose();

    [Fact]
    public void Numbers_and_booleans_read_without_a_type_test_and_push_back_in_order()
    {
        // 1 << 40 needs more than 32 bits, and 4294967295 is the largest unsigned 32-bit value, so
        // a narrower read would change either. The last argument, 4, prints as the enumeration
        // name C.
        Assert.Equal("True 7 1099511627776 2.5 0.25 -3 4294967295 C", s.Eval("K.Numbers(1 == 1, 7, 1 << 40, 2.5, 0.25, -3, 4294967295, 4)"));
        // Text, tables and nil are not refused in these slots: they read as false or 0. The
        // enumeration prints 0 because it has no member of that value.
        Assert.Equal("False 0 0 0 0 0 0 0", s.Eval("K.Numbers(nil, 'x', nil, {}, nil, nil, nil, nil)"));
        s.Run("r = pack(K.Echo(true, -5, 1 << 40, 0.5, 0.125, 2, 4294967295))");
        Assert.Equal("7 true -5 1099511627776 0.5 0.125 2 4294967295", s.Eval("r.n .. ' ' .. tostring(r[1]) .. ' ' .. r[2] .. ' ' .. r[3] .. ' ' .. r[4] .. ' ' .. r[5] .. ' ' .. r[6] .. ' ' .. r[7]"));
        // A whole number must come back as a Lua integer; as a float it would print as -5.0.
        Assert.Equal("math.type: integer", s.Eval("'math.type: ' .. math.type(r[2])"));
    }

    [Fact]
    public void Values_and_enumerations_are_exported_in_declaration_order_with_their_kinds()
    {
        Assert.Equal("42 0.5 1099511627776 0.33333333333333", s.Eval("K.Answer .. ' ' .. K.Half .. ' ' .. K.Big .. ' ' .. string.format('%.14f', K.Third)"));
        Assert.Equal("integer float", s.Eval("math.type(K.Answer) .. ' ' .. math.type(K.Half)"));
        // The table works both ways: M.B gives 2 and M[2] gives the name B.
        Assert.Equal("1 2 4 B", s.Eval("M.A .. ' ' .. M.B .. ' ' .. M.C .. ' ' .. M[2]"));
    }

    [Fact]
    public void Strings_string_ids_and_bytes()
    {
        s.Run("id = __NimboString.Get and __NimboString.Get('Test.Kinds') or nil");
        // IdOf turns the text into its id on the way out, and Text turns the id back into the text
        // on the way in.
        Assert.Equal("a|Test.Kinds", s.Eval("K.Text('a', K.IdOf('Test.Kinds'))"));
        Assert.Equal("nil", s.Eval("K.Nothing()"));
        Assert.Equal("abcd", s.Eval("K.Bytes('ab', 'cd')"));
        // An empty first argument makes the result nil, not an empty string.
        Assert.Equal("nil", s.Eval("K.Bytes('', 'cd')"));
        s.Fails("K.Text(nil, 1)", "栈数据 type: LUA_TNIL / idx: 1 / top: 2 类型不匹配！期望：LUA_TSTRING");
        s.Fails("K.Text('a', 'b')", "栈数据 type: LUA_TSTRING / idx: 2 / top: 2 类型不匹配！期望：LUA_TNUMBER");
        // Here the result fails, not the argument: a returned string without a registered id
        // cannot be pushed.
        s.Fails("K.IdOf('never registered as an id')", "@return 值的对应id不存在！never registered as an id");
        Assert.Equal("Nimbo.Tests.Bindings.Generator.KindProbe", s.Eval("K.Class(K.IdOf('Test.Kinds'))"));
    }

    /// <summary>
    /// Valid text keeps its zero byte, as the emoji row shows. The row with \xff is not valid
    /// UTF-8: its five bytes give five characters, four of them question marks.
    /// </summary>
    [Theory]
    // a script value, and the text both readers make of it
    [InlineData("'abc'", "abc")]
    [InlineData("'命中 Hits: 10'", "命中 Hits: 10")]
    [InlineData("'😀 a\\0b'", "😀 a\0b")]
    [InlineData("'\\xff\\0a\\xe5\\x91'", "??a??")]
    [InlineData("''", "")]
    public void A_characters_argument_reads_a_script_value_as_the_string_reader_does(string value, string expected)
    {
        s.Run("K.Both(" + value + ", " + value + ")");
        Assert.Equal((expected, expected), KindProbeProxy.LastBoth);
        // A text read in place decodes alike, and its bytes are the script's own.
        s.Run("K.InPlace(" + value + ")");
        // Lengths are compared in bytes: the row with 命中 has 11 characters but 15 bytes, since
        // each of those two takes three.
        Assert.Equal(s.Eval("#" + value), KindProbeProxy.LastInPlace.Bytes.Length.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(expected, KindProbeProxy.LastInPlace.Chars);
        Assert.Equal(0, ProxyHelper.CharsTaken);
    }

    [Theory]
    // numbers too: the string reader takes strings alone
    [InlineData("12")]
    [InlineData("2.5")]
    [InlineData("nil")]
    [InlineData("{}")]
    [InlineData("true")]
    [InlineData("print")]
    [InlineData("")]
    public void A_characters_argument_refuses_what_the_string_reader_refuses_with_its_text(string value)
    {
        // The plain string reader's text is the measure for the other two. An empty row calls
        // K.Str() with no argument; in K.Both it becomes nil, because a trailing comma would not
        // parse.
        string text = s.Fails("K.Str(" + value + ")");
        Assert.Contains("期望：LUA_TSTRING", text, StringComparison.Ordinal);
        Assert.Equal(text, s.Fails("K.Chars(" + value + ")"));
        Assert.Equal(text, s.Fails("K.InPlace(" + value + ")"));
        // The room a call's earlier characters took is given back when a later argument fails.
        s.Fails("K.Both('a', " + (value.Length == 0 ? "nil" : value) + ")");
        Assert.Equal(0, ProxyHelper.CharsTaken);
    }

    [Fact]
    public void Characters_held_by_a_call_stay_as_they_were_while_a_callback_reads_characters_of_its_own()
    {
        // ask runs while the outer call still holds its characters. It reads 300 of its own and
        // then nests a second CharsAround, so room that was reused too early would spoil the outer
        // text.
        s.Run("function ask(n, t) inner = K.Chars(string.rep('z', 300)) .. ' ' .. K.CharsAround('q', function() return true end, 'r') return true end");
        Assert.Equal("命中 Hits: 10", s.Eval("K.CharsAround('命中 ', ask, 'Hits: 10')"));
        Assert.Equal("300 qr", s.Eval("inner"));
        Assert.Equal(0, ProxyHelper.CharsTaken);
    }

    [Fact]
    public void Vectors_and_colours_take_consecutive_slots_and_push_their_numbers()
    {
        // The arguments take 2, 3, 4, 4, 4 and 1 slots, 18 in all; a colour is one number, and
        // 0x11223344 comes back as 287454020.
        s.Run("r = pack(K.Vectors(1, 2,  10, 20, 30,  5, 6, 7, 8,  0.5, 0, 0, 2,  0, 0, 0, 0.25,  0x11223344))");
        Assert.Equal("6 11.0 28.0 2.25 5.0 0.5 287454020", s.Eval("r.n .. ' ' .. r[1] .. ' ' .. r[2] .. ' ' .. r[3] .. ' ' .. r[4] .. ' ' .. r[5] .. ' ' .. r[6]"));
        s.Run("r = pack(K.Spatial())");
        Assert.Equal("12 1.0 8.0 0.25 1.0", s.Eval("r.n .. ' ' .. r[1] .. ' ' .. r[8] .. ' ' .. r[9] .. ' ' .. r[12]"));
        // The bad value is in slot 4, but the text names slot 3, where the vector starts, along
        // with the type found there.
        s.Fails("K.Vectors(1, 2, 10, 'x', 30, 5, 6, 7, 8, 0, 0, 0, 1, 0, 0, 0, 1, 0)", "栈数据 typr: LUA_TNUMBER / idx: 3 / top: 18 类型不匹配！期望：NimboEngine.Vector3");
    }

    [Fact]
    public void Objects_pass_nil_where_nullable_and_refuse_it_where_required()
    {
        s.Run("a = K.New(1) b = K.New(2)");
        Assert.Equal("1 2 1", s.Eval("a:Get() .. ' ' .. b:Get() .. ' ' .. a:Strict()"));
        // The receiver is slot 1, so the nullable argument is slot 2 and the required one slot 3,
        // the index in the errors below.
        Assert.Equal("1 none 2", s.Eval("a:Pair(nil, b)"));
        Assert.Equal("1 2 1", s.Eval("a:Pair(b, a)"));
        s.Fails("a:Pair(b, nil)", "栈数据 typr: LUA_TNIL / idx: 3 / top: 3 类型不匹配！期望：Nimbo.Tests.Bindings.Generator.KindProbe");
        s.Fails("a:Pair(b, 5)", "栈数据 typr: LUA_TNUMBER / idx: 3 / top: 3 类型不匹配！期望：Nimbo.Tests.Bindings.Generator.KindProbe");
        // A bound object declared without a nullable mark refuses nil by the object rule, as [NotNil] does.
        s.Fails("__ImportClass['Test.Kinds'].__Instance.Get(nil)", "栈数据 typr: LUA_TNIL / idx: 1 / top: 1 类型不匹配！期望：Nimbo.Tests.Bindings.Generator.KindProbe");
        s.Fails("__ImportClass['Test.Kinds'].__Instance.Strict(nil)", "栈数据 typr: LUA_TNIL / idx: 1 / top: 1 类型不匹配！期望：Nimbo.Tests.Bindings.Generator.KindProbe");
    }

    [Fact]
    public void Lists_read_as_tables_and_arrays_push_as_count_and_table()
    {
        Assert.Equal("a,b 6 3 -4", s.Eval("K.Lists({'a', 'b'}, {1, 2, 3}, {K.New(1), K.New(2)}, {1, 2, 3, -2})"));
        s.Run("r = pack(K.Arrays(2))");
        // Four arrays give eight results, a count before each table. The count is of elements, not
        // numbers: the third array reports 2 while its table holds 6.
        Assert.Equal("8 2 s1 2 1 2 6 2 -1.0", s.Eval("r.n .. ' ' .. r[1] .. ' ' .. r[2][2] .. ' ' .. r[3] .. ' ' .. r[4][2]:Get() .. ' ' .. r[5] .. ' ' .. #r[6] .. ' ' .. r[7] .. ' ' .. r[8][4]"));
        // The element index counts from zero, so 1/2 is the second of two elements, the table
        // after 'a'.
        s.Fails("K.Lists({'a', {}}, {}, {}, {})", "取 global::System.String 数组失败！LUA_TTABLE @ 1, 1/2");
    }

    [Fact]
    public void Engine_object_arguments_are_checked_by_class_and_a_null_result_pushes_nil()
    {
        // The probe is a bound object as well, so it gets past a test for userdata and is refused
        // by its class.
        s.Host.SetGlobal("k", new KindProbe(0));
        s.Fails("K.EngineArray(k)", "栈数据 typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：NimboEngine.GameObject");
        Assert.Equal("nil", s.Eval("K.Engine(nil)"));
    }

    [Fact]
    public void Delegates_arrive_as_their_wraps_and_wraps_call_back_with_their_arguments()
    {
        // The second callback is nil, so this call adds f3 alone; the next one passes both and
        // adds f4, then g.
        s.Run("heard = {} K.Call(function(v) heard[#heard + 1] = 'f' .. v end, nil, 3)");
        s.Run("K.Call(function(v) heard[#heard + 1] = 'f' .. v end, function() heard[#heard + 1] = 'g' end, 4)");
        Assert.Equal("f3 f4 g", s.Eval("table.concat(heard, ' ')"));
        Assert.Equal("true false", s.Eval("tostring(K.Ask(function(n, q) return q == 'q' .. n end, 5)) .. ' ' .. tostring(K.Ask(function() return false end, 1))"));
        s.Run("K.Notify(function(x, y, z, p, b, bytes) got = x .. y .. z .. ' ' .. p:Get() .. ' ' .. tostring(b) .. ' ' .. bytes end)");
        // The three vector numbers are joined without a separator: 1.0, 2.0 and 3.0 read as
        // 1.02.03.0.
        Assert.Equal("1.02.03.0 9 true AB", s.Eval("got"));
        s.Fails("K.Call(nil, nil, 1)", "栈数据 type: LUA_TNIL / idx: 1 / top: 3 类型不匹配！期望：System.Action<System.Int32>");
        // The second callback may be nil, but a number in its place is still refused.
        s.Fails("K.Call(function() end, 5, 1)", "栈数据 type: LUA_TNUMBER / idx: 2 / top: 3 类型不匹配！期望：System.Action");
    }

    [Fact]
    public void Optional_trailing_arguments_take_their_defaults_when_absent_or_nil()
    {
        Assert.Equal("1 7 x True B 1.5", s.Eval("K.Optional(1)"));
        Assert.Equal("1 2 y False C 0.25", s.Eval("K.Optional(1, 2, 'y', false, 4, 0.25)"));
        // A nil in the middle counts as absent, so the second argument falls back to 7 while the
        // third is still read from its own slot.
        Assert.Equal("1 7 z True B 1.5", s.Eval("K.Optional(1, nil, 'z')"));
    }

    [Fact]
    public void The_state_argument_takes_no_slot_and_hand_written_functions_push_their_own_results()
    {
        // The 5 is read from slot 1 although the C# method also receives the state.
        Assert.Equal("105", s.Eval("K.State(5)"));
        s.Run("r = pack(K.Raw(3))");
        Assert.Equal("3 1 3", s.Eval("r.n .. ' ' .. r[1] .. ' ' .. r[3]"));
    }

    [Fact]
    public void A_failure_ends_in_the_error_return_with_the_exception_text()
    {
        s.Fails("K.Throw('失败了')", "失败了");
        // After a failure the call gives no results, so a script that stores one gets nil.
        Assert.Equal("0", s.Eval("select('#', K.Throw('again'))"));
    }
}
