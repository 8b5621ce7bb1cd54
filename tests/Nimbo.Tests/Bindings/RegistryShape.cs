using System.Globalization;
using System.Linq;
using Lua4Nimbo;
using Xunit;

namespace Nimbo.Tests.Bindings;

/// <summary>The registry's view of one script class, compared by name and order with what scripts rely on.</summary>
internal static class RegistryShape
{
    /// <param name="expected">Static and instance functions by name, values as "Name=Number" with ":Kind" appended
    /// when the kind is not a 32-bit integer; each space-separated in registration order.</param>
    public static void AssertShape(string scriptName, (string Static, string Instance, string Values) expected)
    {
        ClassInfo info = Assert.Single(new ClassCollection().Ordered, c => c.ScriptName == scriptName);
        Assert.Equal(expected.Static, string.Join(" ", info.StaticMethods.Select(m => m.Name)));
        Assert.Equal(expected.Instance, string.Join(" ", info.InstanceMethods.Select(m => m.Name)));
        Assert.Equal(expected.Values, string.Join(" ", info.StaticValues.Select(Describe)));
    }

    private static string Describe(ValueInfo value) =>
        value.Name + "=" + value.Value.ToString(CultureInfo.InvariantCulture) +
        (value.ValueType == Lua4Nimbo.ValueType.Int32 ? "" : ":" + value.ValueType);
}
