using NimboEngine.PostProcessing;

namespace Lua4Nimbo.NimboClass.NimboEngine.PostProcessing;

/// <summary>Script class "NimboEngine.PostProcessing.ChromaticAberrationModel": its type only; the switch comes from the model base.</summary>
[ScriptClass(typeof(ChromaticAberrationModel))]
public static partial class ChromaticAberrationModelProxy;
