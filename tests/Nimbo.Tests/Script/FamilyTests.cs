/*
 * Checks the shared argument readers and result pushers by calling the functions of Test.Family
 * from script. Each test looks at a value that gets through and, where there is one, at a bad
 * value, which must give the script no results and leave an exact message in host.Thrown. The
 * messages matter because they tell a script author which argument or element was wrong.
 */
using Nimbo.Tests.Support;
using Xunit;

namespace Nimbo.Tests.Script;

[Collection(BridgeHost.Collection)]
public class FamilyTests
{
    /// <summary>
    /// Every test needs this host: without FamilyProxy.__GetInfo, S('Test.Family') would have no
    /// class to find.
    /// </summary>
    private static BridgeHost NewHost() => new(true, FamilyProxy.__GetInfo);

    [Fact]
    public void A_class_argument_travels_as_the_id_of_a_class_name()
    {
        using var host = NewHost();
        Assert.Equal("Nimbo.Tests.Support.Probe", host.Eval("S('Test.Family').ClassName(__NimboString['Test.Probe'])"));
        // The string is registered first, so its id is valid and the failure can only come from
        // the search for a class of that name.
        host.Run("id = __NimboString('Not.A.Class') r = table.pack(S('Test.Family').ClassName(id))");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Contains("参数 1 类型不存在！Not.A.Class", host.Thrown);
    }

    [Fact]
    public void Array_arguments_read_element_by_element_and_name_the_failing_element()
    {
        using var host = NewHost();
        Assert.Equal("a+b+c", host.Eval("S('Test.Family').JoinStrings(0, {'a', 'b', 'c'})"));
        host.Run("r = table.pack(S('Test.Family').JoinStrings(0, {'a', {}, 'c'}))");
        Assert.Equal("0", host.Eval("r.n"));
        // The numbers are the stack slot of the array, then the zero-based element and the length:
        // the table {} is second of three, hence 1/3 in slot 2.
        Assert.Contains("取 global::System.String 数组失败！LUA_TTABLE @ 2, 1/3", host.Thrown);
    }

    [Fact]
    public void A_vector_takes_three_slots_and_a_missing_component_names_the_vector_type()
    {
        using var host = NewHost();
        Assert.Equal("16.0", host.Eval("S('Test.Family').SumVector(1, 2, 3, 10)"));
        // The bad component is in slot 2, but the message names slot 1, where the vector starts,
        // and so shows the type of the first component, a number.
        host.Run("r = table.pack(S('Test.Family').SumVector(1, 'x', 3))");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Contains("栈数据 typr: LUA_TNUMBER / idx: 1 / top: 3 类型不匹配！期望：NimboEngine.Vector3", host.Thrown);
    }

    [Fact]
    public void A_packed_colour_keeps_its_channels()
    {
        using var host = NewHost();
        host.Run("packed, green = S('Test.Family').EchoColor32(0x11223344)");
        Assert.Equal(0x11223344.ToString(), host.Eval("packed"));
        // Green is the second byte from the top of 0x11223344, that is 0x22 or 34.
        Assert.Equal("34", host.Eval("green"));
    }

    [Fact]
    public void Array_results_come_as_a_count_and_a_table()
    {
        using var host = NewHost();
        // The count comes first because a list with a nil in it has no reliable length in Lua. For
        // Corners it counts vectors, not numbers: 2, although the flat table holds 6.
        host.Run("n, list = S('Test.Family').Gadgets() m, flat = S('Test.Family').Corners()");
        Assert.Equal("3", host.Eval("n"));
        Assert.Equal("one", host.Eval("list[1]:GetName()"));
        Assert.Equal("nil", host.Eval("list[2]"));
        Assert.Equal("three", host.Eval("list[3]:GetName()"));
        Assert.Equal("2", host.Eval("m"));
        Assert.Equal("1.0,2.0,3.0,4.0,5.0,6.0", host.Eval("table.concat(flat, ',')"));
    }

    [Fact]
    public void Failed_pushes_discard_every_result_and_say_what_failed()
    {
        using var host = NewHost();
        host.Run("r = table.pack(S('Test.Family').Unexported()) s = table.pack(S('Test.Family').IdOf('never registered'))");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Equal("0", host.Eval("s.n"));
        Assert.Contains("压栈 Nimbo.Tests.Support.Probe 失败！", host.Thrown);
        Assert.Contains("@return 值的对应id不存在！never registered", host.Thrown);
        // The same function succeeds for a registered name, so the failure above came from the
        // missing id and not from the pusher.
        Assert.Equal(host.Eval("__NimboString.LuaEnv"), host.Eval("S('Test.Family').IdOf('LuaEnv')"));
    }
}
