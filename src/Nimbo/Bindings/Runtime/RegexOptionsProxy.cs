/*
 * Supplies the flags that scripts pass as the options argument of RegexProxy.Match, each defined
 * by the .NET enum member.
 */
using System.Text.RegularExpressions;

namespace Lua4Nimbo.NimboClass.System.Text.RegularExpressions;

/// <summary>Script class "System.Text.RegularExpressions.RegexOptions": option flags, combined by addition.</summary>
[ScriptClass(typeof(RegexOptions))]
public static partial class RegexOptionsProxy
{
    [ScriptValue] private const RegexOptions None = RegexOptions.None;
    /// <summary>
    /// Each flag is its own bit, so add it only once: IgnoreCase 1 + Multiline 2 = 3 sets both, but
    /// IgnoreCase twice gives 2, which is Multiline.
    /// </summary>
    [ScriptValue] private const RegexOptions IgnoreCase = RegexOptions.IgnoreCase;
    [ScriptValue] private const RegexOptions Multiline = RegexOptions.Multiline;
    [ScriptValue] private const RegexOptions ExplicitCapture = RegexOptions.ExplicitCapture;
    [ScriptValue] private const RegexOptions Compiled = RegexOptions.Compiled;
    [ScriptValue] private const RegexOptions Singleline = RegexOptions.Singleline;
    [ScriptValue] private const RegexOptions IgnorePatternWhitespace = RegexOptions.IgnorePatternWhitespace;
    [ScriptValue] private const RegexOptions RightToLeft = RegexOptions.RightToLeft;
    /// <summary>
    /// Combining this with Singleline, for example, makes the match call throw an argument error.
    /// </summary>
    [ScriptValue] private const RegexOptions ECMAScript = RegexOptions.ECMAScript;
    [ScriptValue] private const RegexOptions CultureInvariant = RegexOptions.CultureInvariant;
}
