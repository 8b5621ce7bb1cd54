using System;
using System.Text.RegularExpressions;

namespace Lua4Nimbo.NimboClass.System.Text.RegularExpressions;

/// <summary>Script class "System.Text.RegularExpressions.Regex": the first match of a pattern, as its captured groups.</summary>
[ScriptClass(typeof(Regex))]
public static partial class RegexProxy
{
    // A pattern that backtracks without end ("(a+)+$" over a run of letters) would hold the frame for good, as no
    // match a game makes needs this long: past it the engine gives up with its time-out error.
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(1);

    /// <summary>Whether it matched, then the captures as a count and a table (group 0, the whole match, left out).</summary>
    [ScriptStatic]
    private static (bool, string[]) Match(string input, string pattern, RegexOptions options)
    {
        global::System.Text.RegularExpressions.Match match = Regex.Match(input, pattern, options, MatchTimeout);
        if (!match.Success)
            return (false, Array.Empty<string>());
        GroupCollection groups = match.Groups;
        var captures = new string[groups.Count - 1];
        for (int k = 0; k < captures.Length; k++)
            captures[k] = groups[k + 1].Value;
        return (true, captures);
    }
}
