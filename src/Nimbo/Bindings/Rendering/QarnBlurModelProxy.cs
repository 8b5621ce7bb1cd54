using NimboEngine.PostProcessing;

namespace Lua4Nimbo.NimboClass.NimboEngine.PostProcessing;

/// <summary>Script class "NimboEngine.PostProcessing.QarnBlurModel": its type only; the switch comes from the model base.</summary>
[ScriptClass(typeof(QarnBlurModel))]
public static partial class QarnBlurModelProxy;
