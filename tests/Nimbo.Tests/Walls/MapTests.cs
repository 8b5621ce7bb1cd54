using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Xunit;

namespace Nimbo.Tests.Walls;

public sealed class MapTests
{
    // A path in backticks that starts with a folder of the repository; patterns (<Name>, *) are not paths.
    private static readonly Regex QuotedPath = new("`((?:src|tests|tools|native|content|docs|bench)/[^`\\s<>*]*)`");

    // Any other path in backticks: names joined by slashes, or one name after ./ or ../.
    private static readonly Regex QuotedRelativePath = new("`((?:\\.\\.?/)*[\\w.-]+/[^`\\s<>*]*)`");

    // The target of a Markdown link, without its #anchor; addresses and anchors of the same page are not paths.
    private static readonly Regex LinkTarget = new("\\]\\(([^()\\s#]+)(?:#[^()\\s]*)?\\)");

    private static bool Exists(string folder, string path) => path.EndsWith('/')
        ? Directory.Exists(Path.Combine(folder, path))
        : File.Exists(Path.Combine(folder, path)) || Directory.Exists(Path.Combine(folder, path));

    /// <summary>
    /// The paths a Markdown file names that do not exist: a path from the repository's root that exists neither from
    /// the root nor from the file's folder; another path whose first folder lies in the file's folder (`Walls/`
    /// beside a README) and that does not exist from there; a link target that does not exist from the file's folder.
    /// A name with slashes whose first part is no folder beside the file (`lua/x.lua` of an install) is not taken
    /// for a path.
    /// </summary>
    private static IEnumerable<string> Missing(string root, string markdown)
    {
        string folder = Path.GetDirectoryName(markdown)!;
        string text = File.ReadAllText(markdown);
        var missing = new List<string>();
        foreach (string path in QuotedPath.Matches(text).Select(m => m.Groups[1].Value).Distinct())
        {
            if (!Exists(root, path) && !Exists(folder, path))
                missing.Add(path);
        }
        foreach (string path in QuotedRelativePath.Matches(text).Select(m => m.Groups[1].Value).Distinct())
        {
            if (QuotedPath.IsMatch("`" + path + "`") || path.Contains("//", StringComparison.Ordinal))
                continue;
            string first = path.StartsWith('.') ? path : path[..path.IndexOf('/', StringComparison.Ordinal)];
            bool named = path.StartsWith('.') || Directory.Exists(Path.Combine(folder, first));
            if (named && !Exists(folder, path))
                missing.Add(path);
        }
        foreach (string target in LinkTarget.Matches(text).Select(m => m.Groups[1].Value).Distinct())
        {
            if (target.Contains(':', StringComparison.Ordinal))
                continue;
            string path = Uri.UnescapeDataString(target);
            if (!Exists(folder, path))
                missing.Add(path);
        }
        string name = Path.GetRelativePath(root, markdown).Replace('\\', '/');
        return missing.Distinct().Select(path => name + ": " + path);
    }

    /// <summary>Fails with every missing path on a line of its own, none cut short.</summary>
    private static void AssertNoneMissing(IEnumerable<string> missing)
    {
        var list = missing.Order(StringComparer.Ordinal).ToList();
        Assert.True(list.Count == 0, list.Count + " paths named in documents do not exist:\n" + string.Join("\n", list));
    }

    [Fact]
    public void Every_path_the_map_names_exists()
    {
        string root = Repository.Root;
        string map = Path.Combine(root, FolderWalls.Map);
        Assert.NotEmpty(QuotedPath.Matches(File.ReadAllText(map)));
        AssertNoneMissing(Missing(root, map));
    }

    [Fact]
    public void Every_path_a_readme_or_other_document_names_exists()
    {
        string root = Repository.Root;
        AssertNoneMissing(Directory.EnumerateFiles(root, "*.md", SearchOption.AllDirectories)
            .Where(f =>
            {
                string relative = Path.GetRelativePath(root, f).Replace('\\', '/');
                return !relative.Split('/').Any(part => part is "bin" or "obj" or "artifacts" or "node_modules" || part.StartsWith('.'));
            })
            .SelectMany(f => Missing(root, f)));
    }
}
