using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Nimbo.Tests.Support;
using Xunit;

namespace Nimbo.Tests.Walls;

public sealed class MapTests
{
    [Fact]
    public void Every_path_the_map_names_exists()
    {
        string root = DesktopRun.RepoRoot();
        string map = File.ReadAllText(Path.Combine(root, FolderWalls.Map));
        var paths = Regex.Matches(map, "`((?:src|tests|tools|native|content|docs|bench)/[^`\\s]*)`")
            .Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.NotEmpty(paths);
        var missing = paths.Where(p => !(p.EndsWith('/') ? Directory.Exists(Path.Combine(root, p)) : File.Exists(Path.Combine(root, p))));
        Assert.Empty(missing);
    }
}
