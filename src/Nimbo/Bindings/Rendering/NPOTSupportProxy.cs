using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.NPOTSupport": the levels of non-power-of-two texture support, every member in declaration order.</summary>
[ScriptClass(typeof(NPOTSupport))]
public static partial class NPOTSupportProxy;
