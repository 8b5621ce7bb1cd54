using NimboEngine.PostProcessing;

namespace Lua4Nimbo.NimboClass.NimboEngine.PostProcessing;

/// <summary>Script class "NimboEngine.PostProcessing.VignetteModel": its type only; the switch comes from the model base.</summary>
[ScriptClass(typeof(VignetteModel))]
public static partial class VignetteModelProxy;
