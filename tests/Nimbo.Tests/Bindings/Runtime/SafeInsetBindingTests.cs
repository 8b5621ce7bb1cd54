/*
 * Runs the cut-out query from scripts under faked device models and checks the values that come
 * back. The constructor defines the script function inset, which flattens the results into one
 * line of text; a test then replaces DeviceModel, sets up the vendor's answers and evaluates a
 * script. The model delegate and the Java runtime are static state, so Dispose puts both back for
 * the tests that follow.
 */
using System;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Device;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using SafeArea = Lua4Nimbo.Device.Screen;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>The display cut-out query and its kinds as the scripts see them.</summary>
[Collection(BridgeHost.Collection)]
public sealed class SafeInsetBindingTests : IDisposable
{
    /// <summary>
    /// Read while the instance is built, before a test replaces the static delegate, so that
    /// Dispose can restore it.
    /// </summary>
    private readonly Func<string> realModel = SafeArea.DeviceModel;
    private readonly BindingHost scene;

    public SafeInsetBindingTests()
    {
        JavaRuntime.Reset();
        scene = new BindingHost();
        // table.pack keeps the result count in n, so a nil among the results would still be
        // counted and shown. math.type tells integer from float and gives nil for anything but a
        // number, where type steps in.
        scene.Run(@"Scr = S('Lua4Nimbo.Device.Screen') Kind = S('Lua4Nimbo.Device.Screen.Specific')
function inset(...)
  local r = table.pack(Scr.GetSafeInset(...))
  local parts = {}
  for i = 1, r.n do parts[i] = tostring(r[i]) .. ':' .. (math.type(r[i]) or type(r[i])) end
  return r.n .. '=' .. table.concat(parts, ' ')
end");
    }

    public void Dispose()
    {
        scene.Dispose();
        SafeArea.DeviceModel = realModel;
        JavaRuntime.Reset();
    }

    /// <summary>
    /// The first number is the sum of the kinds: 3 is 1 + 2, and 65539 is 65536 + 2 + 1 for the
    /// hidden notch.
    /// </summary>
    public static TheoryData<string, string, Action, string> Devices => new()
    {
        { "no probed vendor", "Generic Phone", () => { }, "7=0:integer :string 0.0:float 0.0:float 0.0:float 0.0:float 0.0:float" },
        { "a vendor without a cut-out", "OPPO A5", () => SafeInsetTests.Oppo(false), "7=0:integer oppo:string 0.0:float 0.0:float 0.0:float 0.0:float 0.0:float" },
        { "a vendor with a cut-out", "OPPO R15", () => SafeInsetTests.Oppo(true), "7=3:integer oppo:string 1.0:float 80.0:float 0.0:float 0.0:float 0.0:float" },
        { "a hidden notch", "HUAWEI P20", () => SafeInsetTests.Huawei(true, 1, new[] { 1080, 86 }), "7=65539:integer huawei:string 1.0:float 86.0:float 0.0:float 0.0:float 0.0:float" },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_query_gives_its_flags_then_model_scale_and_the_four_numbers_of_the_size(string @case, string model, Action device, string expected)
    {
        SafeArea.DeviceModel = () => model;
        device();

        Assert.True(expected == scene.Eval("inset()"), @case + ": " + scene.Eval("inset()"));
        // The query takes no arguments, so any given are left unread.
        Assert.Equal(expected, scene.Eval("inset('ignored', {})"));
        Assert.Empty(scene.Host.Thrown);
    }

    [Fact]
    public void The_flags_add_up_from_the_kinds()
    {
        SafeArea.DeviceModel = () => "HUAWEI P20";
        SafeInsetTests.Huawei(true, 1, new[] { 1080, 86 });

        Assert.Equal("true", scene.Eval("Scr.GetSafeInset() == Kind.RoundedCorners + Kind.SensorHousing + Kind.NotchInHidding"));
    }

    [Theory]
    [InlineData("RoundedCorners", "1")]
    [InlineData("SensorHousing", "2")]
    [InlineData("NotchInHidding", "65536")]
    public void The_kinds_are_int32_values_of_the_enumeration_class(string name, string number)
    {
        Assert.Equal(number, scene.Eval("Kind." + name));
        Assert.Equal("integer", scene.Eval("math.type(Kind." + name + ")"));
    }
}
