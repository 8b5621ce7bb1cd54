using Style = global::UITweener.Style;

namespace Lua4Nimbo.NimboClass.UITweener;

/// <summary>Script class "UITweener.Style": once, loop or back and forth.</summary>
[ScriptClass(typeof(Style))]
public static partial class StyleProxy;
