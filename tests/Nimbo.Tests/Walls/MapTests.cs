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

    /// <summary>The paths a Markdown file names that exist neither from the repository's root nor from the file's folder.</summary>
    private static IEnumerable<string> Missing(string root, string markdown)
    {
        string folder = Path.GetDirectoryName(markdown)!;
        foreach (string path in QuotedPath.Matches(File.ReadAllText(markdown)).Select(m => m.Groups[1].Value).Distinct())
        {
            bool exists = new[] { root, folder }.Any(b => path.EndsWith('/')
                ? Directory.Exists(Path.Combine(b, path))
                : File.Exists(Path.Combine(b, path)) || Directory.Exists(Path.Combine(b, path)));
            if (!exists)
                yield return Path.GetRelativePath(root, markdown).Replace('\\', '/') + ": " + path;
        }
    }

    [Fact]
    public void Every_path_the_map_names_exists()
    {
        string root = Repository.Root;
        string map = Path.Combine(root, FolderWalls.Map);
        Assert.NotEmpty(QuotedPath.Matches(File.ReadAllText(map)));
        Assert.Empty(Missing(root, map));
    }

    [Fact]
    public void Every_path_a_readme_or_other_document_names_exists()
    {
        string root = Repository.Root;
        var missing = Directory.EnumerateFiles(root, "*.md", SearchOption.AllDirectories)
            .Where(f =>
            {
                string relative = Path.GetRelativePath(root, f).Replace('\\', '/');
                return !relative.Split('/').Any(part => part is "bin" or "obj" or "artifacts" or "node_modules" || part.StartsWith('.'));
            })
            .SelectMany(f => Missing(root, f))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Empty(missing);
    }
}
