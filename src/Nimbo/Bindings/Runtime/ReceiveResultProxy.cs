/*
 * Hands scripts the members of the ReceiveResult enum as constants of the class, each defined by
 * the enum member itself, so no number is repeated here that could drift from it.
 */
namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "Net.ReceiveResult": the TCP client's poll results, negative codes last.</summary>
[ScriptClass(typeof(ReceiveResult), "Net.ReceiveResult")]
public static partial class ReceiveResultProxy
{
    [ScriptValue] private const ReceiveResult Received = ReceiveResult.Received;
    [ScriptValue] private const ReceiveResult NotEnough = ReceiveResult.NotEnough;
    [ScriptValue] private const ReceiveResult Disconnected = ReceiveResult.Disconnected;
    [ScriptValue] private const ReceiveResult Exception = ReceiveResult.Exception;
    [ScriptValue] private const ReceiveResult NotReady = ReceiveResult.NotReady;
}
