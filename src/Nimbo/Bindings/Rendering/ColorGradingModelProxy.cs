using NimboEngine.PostProcessing;

namespace Lua4Nimbo.NimboClass.NimboEngine.PostProcessing;

/// <summary>Script class "NimboEngine.PostProcessing.ColorGradingModel": its type only; the switch comes from the model base.</summary>
[ScriptClass(typeof(ColorGradingModel))]
public static partial class ColorGradingModelProxy;
