/*
 * Publishes the LogSeverity enum to Lua as a table of named integer constants, with no callable
 * methods.
 */
namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "LogSeverity": the crash reporter's severity levels.</summary>
public static class LogSeverityProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        // An enum has no implicit conversion to double, so each member is cast; a double holds
        // every 32-bit integer exactly. The string is the name scripts use, so renaming the enum
        // member alone leaves scripts working.
        info.StaticValues.Add(new ValueInfo("Log", ValueType.Int32, (double)LogSeverity.Log));
        info.StaticValues.Add(new ValueInfo("LogDebug", ValueType.Int32, (double)LogSeverity.LogDebug));
        info.StaticValues.Add(new ValueInfo("LogInfo", ValueType.Int32, (double)LogSeverity.LogInfo));
        info.StaticValues.Add(new ValueInfo("LogWarning", ValueType.Int32, (double)LogSeverity.LogWarning));
        info.StaticValues.Add(new ValueInfo("LogAssert", ValueType.Int32, (double)LogSeverity.LogAssert));
        info.StaticValues.Add(new ValueInfo("LogError", ValueType.Int32, (double)LogSeverity.LogError));
        info.StaticValues.Add(new ValueInfo("LogException", ValueType.Int32, (double)LogSeverity.LogException));
        info.Type = typeof(LogSeverity);
        info.CustomName = "LogSeverity";
    }
}
