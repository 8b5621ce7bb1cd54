using System.Text.RegularExpressions;

namespace Lua4Nimbo;

/// <summary>The parts of a script error's text: the message, and the script traceback after it.</summary>
internal static class ScriptErrorText
{
    /// <summary>Splits an error text into its message and the script traceback after it.</summary>
    internal static readonly Regex ExtractStack = new(
        @"^(?<Message>.+?)[\r\n]+(?<Stack>[ \t]*(stack\s+traceback:|level:\d+\s+).+)$",
        RegexOptions.IgnoreCase | RegexOptions.ExplicitCapture | RegexOptions.Singleline);

    /// <summary>The message and the stack of a report: the script traceback, when there is one, before <paramref name="host"/>.</summary>
    internal static void Split(string error, string host, out string message, out string stack)
    {
        Match split = ExtractStack.Match(error);
        if (split.Success)
        {
            message = split.Groups["Message"].Value;
            stack = split.Groups["Stack"].Value + host;
        }
        else
        {
            message = error;
            stack = host;
        }
    }
}
