using System;
using System.IO;
using System.Linq;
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

    [Fact]
    public void The_smallest_game_of_the_readme_shows_its_label_in_the_window()
    {
        string readme = File.ReadAllText(Path.Combine(Repository.Root, "README.md"));
        int start = readme.IndexOf("### The smallest game", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no smallest game");
        string section = readme[start..];
        int next = section.IndexOf("\n## ", StringComparison.Ordinal);
        section = next < 0 ? section : section[..next];

        using var install = ShippedInstall.OfContent(content =>
        {
            foreach (Match file in ReadmeFile.Matches(section))
                Write(content, file.Groups["path"].Value, file.Groups["text"].Value);
            // The two files the README has copied from content/.
            foreach (string copied in new[] { "scenes/Launcher.json", "assets/obb_info" })
                Write(content, copied, File.ReadAllText(Path.Combine(Repository.Root, "content", copied)));
            foreach (string made in new[] { "lua/the_first_cause.bytes", "lua/System/class_creator.lua", "scenes/Game.json" })
                Assert.True(File.Exists(Path.Combine(content, made)), "the README's smallest game has no file " + made);
        });
        string shot = Path.Combine(install.Root, "hello.png");

        ProgramRun run = WindowRun.Run(install, 10, shot);

        Assert.True(run.ExitCode == 0, run.Describe());
        // The only error is the platform check of the bundle loader.
        Assert.All(run.LogLines.Where(l => Regex.IsMatch(l, @"^\[[^\]]*\] \[(Error|Exception|Assert)\]")),
            e => Assert.EndsWith("[Error]\tANDROID", e));
        // The label stands white in the middle of the window, where the start scene shows only its cube and sky.
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        int ink = 0;
        for (int y = 320; y < 400; y++)
            for (int x = 440; x < 840; x++)
            {
                (int r, int g, int b) = WindowRun.At(image, x, y);
                if (r > 200 && g > 200 && b > 200)
                    ink++;
            }
        Assert.True(ink > 1000, "no label in the middle of the window: " + ink + " white pixels\n" + run.Describe());
    }

    private static void Write(string content, string relative, string text)
    {
        string path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
