/*
 * Lists the font files under the system's and the user's font folders and resolves a font name to
 * one of their paths. Paths scans the disk once and Families parses the listed files once; both
 * results stay in static fields, so fonts installed later are not seen by a running process. Find
 * compares file names before family names, so that the costly parsing starts only when a name
 * matches no file.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace NimboEngine;

/// <summary>The font files installed on this machine, found by file name or by the family name inside.</summary>
internal static class SystemFonts
{
    // Faces with wide script coverage, tried when none of the names asked for is installed, so that CJK text
    // still draws.
    private static readonly string[] Fallbacks = { "wqymicrohei", "notosanscjkregular", "notosanscjksc", "wqyzenhei", "droidsansfallbackfull", "dejavusans" };

    /// <summary>
    /// Null until the first scan. Callers get clones, so they cannot alter the cached list or its
    /// order.
    /// </summary>
    private static string[]? paths;
    /// <summary>
    /// Family name as spelled in the font to file path; null until Families has gone through the
    /// whole list.
    /// </summary>
    private static Dictionary<string, string>? byFamily;

    public static string[] Paths()
    {
        if (paths != null)
            return (string[])paths.Clone();
        var found = new List<string>();
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // An empty XDG_DATA_HOME counts as unset and gives the default under the home folder.
        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg ? xdg : Path.Combine(home, ".local", "share");
        foreach (string root in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(data, "fonts"), Path.Combine(home, ".fonts") })
        {
            if (!Directory.Exists(root))
                continue;
            // The try surrounds a single root: a failure ends that root's listing, keeps what it
            // found so far and lets the next root go on.
            try
            {
                foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                {
                    string ext = Path.GetExtension(file).ToLowerInvariant();
                    if (ext is ".ttf" or ".otf" or ".ttc")
                        found.Add(file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder only hides its fonts.
            }
        }
        // Enumeration promises no order; sorting makes every "first match" in Find and Families
        // repeatable for the same files.
        found.Sort(StringComparer.Ordinal);
        paths = found.ToArray();
        return (string[])paths.Clone();
    }

    /// <summary>
    /// The first call may be slow, since it reads every listed font file.
    /// </summary>
    public static string[] FamilyNames()
    {
        var names = new List<string>(Families().Keys);
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    /// <summary>The file of the first name installed, else a wide-coverage face, else any face; null when none.</summary>
    public static string? Find(string[] names)
    {
        string[] all = Paths();
        // Each name is tried by file and by family before the next, so the caller's order of
        // preference holds. "Noto Sans" misses NotoSans-Regular.ttf by file name, but can still
        // match the family stored inside.
        foreach (string name in names)
        {
            if (string.IsNullOrEmpty(name))
                continue;
            string key = Normal(name);
            foreach (string file in all)
                if (Normal(Path.GetFileNameWithoutExtension(file)) == key)
                    return file;
            foreach (KeyValuePair<string, string> family in Families())
                if (Normal(family.Key) == key)
                    return family.Value;
        }
        // The order of Fallbacks decides, not that of the files. A prefix is enough, so
        // "notosanscjkregular" finds NotoSansCJK-Regular.ttc.
        foreach (string fallback in Fallbacks)
            foreach (string file in all)
                if (Normal(Path.GetFileNameWithoutExtension(file)).StartsWith(fallback, StringComparison.Ordinal))
                    return file;
        return all.Length > 0 ? all[0] : null;
    }

    private static Dictionary<string, string> Families()
    {
        if (byFamily != null)
            return byFamily;
        var families = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in Paths())
        {
            try
            {
                string family = FontFile.Parse(File.ReadAllBytes(file)).FamilyName;
                // Regular and bold files often share a family name; the first path in sorted order
                // keeps it.
                if (family.Length > 0)
                    families.TryAdd(family, file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                // A damaged or unreadable file is no font of this machine.
            }
        }
        // Stored only once complete, so an exception that escapes the loop leaves no partial cache
        // and the next call starts over.
        return byFamily = families;
    }

    /// <summary>
    /// Keeps letters and digits, in lower case, so spelling differences do not matter: "DejaVu
    /// Sans-Bold" becomes "dejavusansbold".
    /// </summary>
    private static string Normal(string name)
    {
        var chars = new char[name.Length];
        int n = 0;
        foreach (char c in name)
            if (char.IsLetterOrDigit(c))
                chars[n++] = char.ToLowerInvariant(c);
        return new string(chars, 0, n);
    }
}
