/*
 * Gives scripts the trigger settings for the last argument of the physics binding's Raycast6,
 * which casts that number to the enum without a range check.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.QueryTriggerInteraction".</summary>
[ScriptClass(typeof(QueryTriggerInteraction))]
public static partial class QueryTriggerInteractionProxy
{
    [ScriptValue] private const QueryTriggerInteraction UseGlobal = QueryTriggerInteraction.UseGlobal;
    [ScriptValue] private const QueryTriggerInteraction Ignore = QueryTriggerInteraction.Ignore;
    [ScriptValue] private const QueryTriggerInteraction Collide = QueryTriggerInteraction.Collide;
}
