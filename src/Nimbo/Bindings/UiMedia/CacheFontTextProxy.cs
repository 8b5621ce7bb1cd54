using NimboEngine;
using CacheFontTextT = global::Lua4Nimbo.CacheFontText;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "CacheFontText": keeps sample characters of a label's dynamic font in its texture.</summary>
[ScriptClass(typeof(CacheFontTextT), "CacheFontText")]
public static partial class CacheFontTextProxy
{
    [ScriptStatic]
    private static CacheFontTextT? BindLabel(GameObject? target, UILabel? label, string sample) => CacheFontTextT.BindLabel(target!, label!, sample);

    [ScriptInstance] private static void SetSample(CacheFontTextT? keeper, string sample, int size) => Live(keeper).SetSample(sample, size);
}
