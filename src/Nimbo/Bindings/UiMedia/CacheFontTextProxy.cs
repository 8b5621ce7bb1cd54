using NimboEngine;
using CacheFontTextT = global::Lua4Nimbo.CacheFontText;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "CacheFontText": keeps sample characters of a label's dynamic font in its texture.</summary>
[ScriptClass(typeof(CacheFontTextT), "CacheFontText")]
public static partial class CacheFontTextProxy
{
    /// <summary>
    /// Adds a keeper to `target` for the label's dynamic font and asks the font for `sample` at the label's font size;
    /// every rebuild of the font's texture asks again. Nil, and nothing added, when the label has no dynamic font; each
    /// call adds another keeper.
    /// </summary>
    [ScriptStatic]
    private static CacheFontTextT? BindLabel(GameObject? target, UILabel? label, string sample) => CacheFontTextT.BindLabel(Live(target), Live(label), sample);

    /// <summary>Replaces the kept text and its size (in font pixels) and asks the font for it at once.</summary>
    [ScriptInstance] private static void SetSample(CacheFontTextT? keeper, string sample, int size) => Live(keeper).SetSample(sample, size);
}
