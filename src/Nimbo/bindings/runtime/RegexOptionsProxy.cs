/*
 * Registers ten RegexOptions flags as integers, which scripts pass as the third argument of the
 * Regex binding's Match.
 */
using System.Text.RegularExpressions;

namespace Lua4Nimbo.NimboClass.System.Text.RegularExpressions;

/// <summary>Script class "System.Text.RegularExpressions.RegexOptions": option flags, combined by addition.</summary>
public static class RegexOptionsProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        Add(info, "None", RegexOptions.None);
        Add(info, "IgnoreCase", RegexOptions.IgnoreCase);
        Add(info, "Multiline", RegexOptions.Multiline);
        Add(info, "ExplicitCapture", RegexOptions.ExplicitCapture);
        Add(info, "Compiled", RegexOptions.Compiled);
        Add(info, "Singleline", RegexOptions.Singleline);
        Add(info, "IgnorePatternWhitespace", RegexOptions.IgnorePatternWhitespace);
        Add(info, "RightToLeft", RegexOptions.RightToLeft);
        // Regex throws when this flag is joined with some others, such as Singleline or
        // RightToLeft.
        Add(info, "ECMAScript", RegexOptions.ECMAScript);
        Add(info, "CultureInvariant", RegexOptions.CultureInvariant);
        info.Type = typeof(RegexOptions);
    }

    /// <summary>
    /// Add each flag only once when combining: IgnoreCase (1) plus Multiline (2) gives 3, but
    /// IgnoreCase twice gives 2, which is Multiline.
    /// </summary>
    private static void Add(ClassInfo info, string name, RegexOptions value) =>
        info.StaticValues.Add(new ValueInfo(name, ValueType.Int32, (double)value));
}
