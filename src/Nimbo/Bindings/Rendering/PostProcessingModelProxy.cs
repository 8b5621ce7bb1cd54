/*
 * Reads and sets the on/off switch of an effect model, directly on the model and without the Live
 * check that the profile functions apply to their profile.
 */
using NimboEngine.PostProcessing;

namespace Lua4Nimbo.NimboClass.NimboEngine.PostProcessing;

/// <summary>Script class "NimboEngine.PostProcessing.PostProcessingModel": the switch every effect model inherits.</summary>
[ScriptClass(typeof(PostProcessingModel))]
public static partial class PostProcessingModelProxy
{
    [ScriptInstance] private static bool GetEnabled(PostProcessingModel model) => model.enabled;

    [ScriptInstance] private static void SetEnabled(PostProcessingModel model, bool enabled) => model.enabled = enabled;
}
