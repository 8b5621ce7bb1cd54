using System;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Nimbo.TestSupport;
using StbImageSharp;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>Content of one's own, as the README's "Running your own content" tells how to make it.</summary>
public sealed class OwnContentTests
{
    // A file of the README's smallest game: the line "File `PATH`..." and the fenced block after it.
    private static readonly Regex ReadmeFile = new(@"^File `(?<path>[^`]+)`[^\n]*\n+```[a-z]*\n(?<text>.*?)^```", RegexOptions.Multiline | RegexOptions.Singleline);

    // A file the README has copied from content/: a list item "- `PATH`: what it is".
    private static readonly Regex ReadmeCopied = new(@"^- `(?<path>[^`]+)`", RegexOptions.Multiline);

    private const string ErrorScreenList = "For an in-process reload and the error screen";

    [Fact]
    public void The_smallest_game_of_the_readme_shows_its_label_in_the_window()
    {
        using var install = ShippedInstall.OfContent(content => WriteSmallestGame(content));
        string shot = Path.Combine(install.Root, "hello.png");

        ProgramRun run = WindowRun.Run(install, 10, shot);

        Assert.True(run.ExitCode == 0, run.Describe());
        // The only error is the platform check of the bundle loader.
        Assert.All(run.LogLines.Where(l => Regex.IsMatch(l, @"^\[[^\]]*\] \[(Error|Exception|Assert)\]")),
            e => Assert.EndsWith("[Error]\tANDROID", e));
        // The label stands white in the middle of the window, where the start scene shows only its cube and sky.
        ImageResult image = Load(shot);
        int ink = WhitePixels(image, 440, 320, 840, 400);
        Assert.True(ink > 1000, "no label in the middle of the window: " + ink + " white pixels\n" + run.Describe());
    }

    [Fact]
    public void The_smallest_games_label_is_drawn_by_the_ui_camera_alone()
    {
        // The panel moved down out of the cube's way: a copy that the start scene's 3D camera drew of the label
        // would stand small below the cube, where the cube no longer hides it.
        using var install = ShippedInstall.OfContent(content =>
        {
            WriteSmallestGame(content);
            string game = Path.Combine(content, "scenes", "Game.json");
            JsonNode scene = JsonNode.Parse(File.ReadAllText(game))!;
            JsonNode panel = scene["objects"]![0]!["children"]!.AsArray().Single(c => (string?)c!["name"] == "Panel")!;
            panel["transform"] = JsonNode.Parse("""{ "position": [0, -250, 0] }""");
            File.WriteAllText(game, scene.ToJsonString());
        });
        string shot = Path.Combine(install.Root, "once.png");

        ProgramRun run = WindowRun.Run(install, 10, shot);

        Assert.True(run.ExitCode == 0, run.Describe());
        ImageResult image = Load(shot);
        // 250 window pixels below the middle: the label as the UI camera draws it.
        int label = WhitePixels(image, 0, 570, WindowRun.Width, 650);
        Assert.True(label > 1000, "no label low in the window: " + label + " white pixels\n" + run.Describe());
        int elsewhere = WhitePixels(image, 0, 0, WindowRun.Width, 570) + WhitePixels(image, 0, 650, WindowRun.Width, WindowRun.Height);
        Assert.True(elsewhere == 0, "the label shows a second time: " + elsewhere + " white pixels beside the UI camera's copy");
    }

    [Fact]
    public void The_smallest_game_with_the_readmes_error_screen_files_shows_the_screen_after_a_bad_line()
    {
        string[] copied = ErrorScreenFiles();

        using var install = ShippedInstall.OfContent(content =>
        {
            WriteSmallestGame(content, copied);
            string creator = Path.Combine(content, "lua", "System", "class_creator.lua");
            string script = File.ReadAllText(creator);
            const string start = "    Start = function(self)\n";
            Assert.Contains(start, script);
            File.WriteAllText(creator, script.Replace(start, start + "        error(\"a bad line of the author\")\n", StringComparison.Ordinal));
        });
        string shot = Path.Combine(install.Root, "error.png");

        ProgramRun run = WindowRun.Run(install, 10, shot);

        Assert.True(run.ExitCode == 3, run.Describe());
        Assert.Contains("class_creator.lua:", run.LogText);
        Assert.Contains("a bad line of the author", run.LogText);
        Assert.DoesNotContain("missing asset", run.LogText);
        Assert.DoesNotContain("not found", run.LogText);
        // The screen's dark backdrop covers the start scene's sky and cube, and its blue reload button stands low in
        // the middle.
        ImageResult image = Load(shot);
        foreach ((int x, int y) in new[] { (5, 5), (WindowRun.Width - 5, WindowRun.Height - 5), (640, 400) })
            AssertNear((0x1B, 0x1F, 0x2A), WindowRun.At(image, x, y), "backdrop at " + x + "," + y);
        AssertNear((0x3A, 0x7B, 0xD5), WindowRun.At(image, 530, 530), "reload button");
    }

    // Content without the error screen cannot show it, and the run must not pass for a success all the same.
    [Theory]
    [InlineData("a bad line in Start", "        label:SetText(\"Hello, Nimbo\")\n", "        label:SetText(\"Hello, Nimbo\")\n        label:NoSuchFunction()\n",
        @"lua/System/class_creator\.lua:\d+: attempt to call a nil value \(method 'NoSuchFunction'\)")]
    [InlineData("a syntax error in the class creator", "return new_class, new_class", "return new_class new_class",
        @"lua/System/class_creator\.lua:\d+: <eof> expected near 'new_class'")]
    public void A_script_error_in_the_smallest_game_ends_the_run_with_status_3_and_says_what_the_error_screen_needs(
        string cause, string line, string broken, string error)
    {
        using var install = ShippedInstall.OfContent(content =>
        {
            WriteSmallestGame(content);
            string creator = Path.Combine(content, "lua", "System", "class_creator.lua");
            string text = File.ReadAllText(creator);
            Assert.Contains(line, text);
            File.WriteAllText(creator, text.Replace(line, broken, StringComparison.Ordinal));
        });

        ProgramRun run = install.Run(frames: 30);

        Assert.True(run.ExitCode == 3, cause + "\n" + run.Describe());
        Assert.True(Regex.IsMatch(run.LogText, error), run.Describe());
        // The error once, in the log as on the console, and then the line that says the content has no screen.
        Assert.True(run.LogErrors.Count(l => Regex.IsMatch(l, error)) == 1, run.Describe());
        Assert.True(run.ConsoleErrors.Count(l => Regex.IsMatch(l, error)) == 1, run.Describe());
        Assert.Contains("reload screen \"UI Root(Reload)\" not found in the resources: the error screen and in-process reloads" +
            " need scenes/Dummy.json, resources/UI Root(Reload).json and resources/ui/white.png in the content", run.LogText);
    }

    /// <summary>The files the README says to copy from content/ for an in-process reload and the error screen.</summary>
    internal static string[] ErrorScreenFiles()
    {
        string readme = ReadmeText();
        int at = readme.IndexOf(ErrorScreenList, StringComparison.Ordinal);
        Assert.True(at >= 0, "the README lists no files for the error screen");
        string list = readme[at..];
        list = list[..list.IndexOf("\n\n", list.IndexOf("\n- ", StringComparison.Ordinal), StringComparison.Ordinal)];
        string[] copied = ReadmeCopied.Matches(list).Select(m => m.Groups["path"].Value).ToArray();
        Assert.NotEmpty(copied);
        return copied;
    }

    /// <summary>
    /// Writes the README's smallest game into <paramref name="content"/>, with the files it has copied from content/
    /// and the further files <paramref name="alsoCopied"/> (paths under content/).
    /// </summary>
    internal static void WriteSmallestGame(string content, params string[] alsoCopied)
    {
        string readme = ReadmeText();
        int start = readme.IndexOf("### The smallest game", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no smallest game");
        string section = readme[start..];
        int next = section.IndexOf("\n## ", StringComparison.Ordinal);
        section = next < 0 ? section : section[..next];

        foreach (Match file in ReadmeFile.Matches(section))
        {
            string path = Path.Combine(content, file.Groups["path"].Value);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file.Groups["text"].Value);
        }

        // The two files the README has the smallest game copy from content/, then the others asked for.
        foreach (string copied in new[] { "scenes/Launcher.json", "assets/obb_info" }.Concat(alsoCopied))
        {
            string from = Path.Combine(Repository.Root, "content", copied);
            Assert.True(File.Exists(from), "the README copies a file content/ lacks: " + copied);
            string to = Path.Combine(content, copied);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to);
        }

        foreach (string made in new[] { "lua/the_first_cause.bytes", "lua/System/class_creator.lua", "scenes/Game.json" })
            Assert.True(File.Exists(Path.Combine(content, made)), "the README's smallest game has no file " + made);
    }

    private static string ReadmeText() => File.ReadAllText(Path.Combine(Repository.Root, "README.md"));

    internal static ImageResult Load(string png) => ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);

    /// <summary>The white pixels (the labels' ink) of a rectangle, its right and bottom edges left out.</summary>
    internal static int WhitePixels(ImageResult image, int left, int top, int right, int bottom)
    {
        int ink = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                (int r, int g, int b) = WindowRun.At(image, x, y);
                if (r > 200 && g > 200 && b > 200)
                    ink++;
            }
        return ink;
    }

    private static void AssertNear((int r, int g, int b) want, (int r, int g, int b) got, string what) =>
        Assert.True(Math.Abs(want.r - got.r) <= 8 && Math.Abs(want.g - got.g) <= 8 && Math.Abs(want.b - got.b) <= 8,
            what + ": want " + want + ", got " + got);
}
