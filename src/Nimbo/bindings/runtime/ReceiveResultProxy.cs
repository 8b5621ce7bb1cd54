/*
 * Registers the five ReceiveResult codes as named integers, so that scripts can compare a poll
 * result by name.
 */
namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "Net.ReceiveResult": the TCP client's poll results, negative codes last.</summary>
public static class ReceiveResultProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        // The value travels as a double, which holds every 32-bit integer exactly, negative codes
        // included; ValueType.Int32 marks it as an integer.
        info.StaticValues.Add(new ValueInfo("Received", ValueType.Int32, (double)ReceiveResult.Received));
        info.StaticValues.Add(new ValueInfo("NotEnough", ValueType.Int32, (double)ReceiveResult.NotEnough));
        info.StaticValues.Add(new ValueInfo("Disconnected", ValueType.Int32, (double)ReceiveResult.Disconnected));
        info.StaticValues.Add(new ValueInfo("Exception", ValueType.Int32, (double)ReceiveResult.Exception));
        info.StaticValues.Add(new ValueInfo("NotReady", ValueType.Int32, (double)ReceiveResult.NotReady));
        info.Type = typeof(ReceiveResult);
        info.CustomName = "Net.ReceiveResult";
    }
}
