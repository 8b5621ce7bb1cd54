using NimboEngine.PostProcessing;

namespace Lua4Nimbo.NimboClass.NimboEngine.PostProcessing;

/// <summary>Script class "NimboEngine.PostProcessing.BloomModel": its type only; the switch comes from the model base.</summary>
[ScriptClass(typeof(BloomModel))]
public static partial class BloomModelProxy;
