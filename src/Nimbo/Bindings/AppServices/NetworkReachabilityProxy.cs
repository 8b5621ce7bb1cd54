/*
 * Gives scripts the network reachability states by name, so they can compare a state without
 * knowing its number; each value is taken from the engine's member of that name.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.NetworkReachability".</summary>
[ScriptClass(typeof(NetworkReachability))]
public static partial class NetworkReachabilityProxy
{
    [ScriptValue] private const NetworkReachability NotReachable = NetworkReachability.NotReachable;
    [ScriptValue] private const NetworkReachability ReachableViaCarrierDataNetwork = NetworkReachability.ReachableViaCarrierDataNetwork;
    [ScriptValue] private const NetworkReachability ReachableViaLocalAreaNetwork = NetworkReachability.ReachableViaLocalAreaNetwork;
}
