using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.ShadowQuality": the values of the quality settings' shadows, in declaration order.</summary>
[ScriptClass(typeof(ShadowQuality))]
public static partial class ShadowQualityProxy;
