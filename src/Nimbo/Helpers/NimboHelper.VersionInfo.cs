using System;
using System.Collections.Generic;
using System.Text;

/// <summary>
/// The version information that the scripts hand over, for crash reports. The map outlives reloads: reports made
/// after one still need it.
/// </summary>
public partial class NimboHelper
{
    /// <summary>Keys keep the place where they were first set since the map was last emptied.</summary>
    internal static readonly OrderedDictionary<string, string> VersionInfos = new(StringComparer.Ordinal);

    public static void ClearVersionInfo() => VersionInfos.Clear();

    public static void SetVersionInfo(string key, string str)
    {
        ArgumentNullException.ThrowIfNull(key);
        VersionInfos[key] = str ?? string.Empty;
    }

    /// <summary>The value of <paramref name="key"/>, or "" when it was never set.</summary>
    public static string TryGetVersionInfo(string key) =>
        VersionInfos.TryGetValue(key, out string? value) ? value : string.Empty;

    /// <summary>"key:value " for every pair in map order, so a non-empty text ends with a blank.</summary>
    public static string GetVersionStr()
    {
        StringBuilder text = new();
        foreach (KeyValuePair<string, string> pair in VersionInfos)
        {
            text.Append(pair.Key).Append(':').Append(pair.Value).Append(' ');
        }

        return text.ToString();
    }
}
