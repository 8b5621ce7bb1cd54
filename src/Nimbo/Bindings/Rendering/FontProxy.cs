using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Font": a label's font, so that it can be pushed.</summary>
[ScriptClass(typeof(Font))]
public static partial class FontProxy;
