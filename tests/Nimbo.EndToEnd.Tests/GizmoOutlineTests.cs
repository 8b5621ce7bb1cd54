using System.IO;
using StbImageSharp;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The collider and navigation outlines over the sample's arena, asked for with --gizmos.</summary>
public sealed class GizmoOutlineTests
{
    // Start from the title screen, then let the arena's camera settle in.
    private const string ToTheArena = """
        # the title's start button
        30 click 340 380
        """;

    [Theory]
    // with the option (the outlines show) or without it (they do not)
    [InlineData(true)]
    [InlineData(false)]
    public void The_arena_shows_collider_and_navigation_outlines_only_with_the_option(bool gizmos)
    {
        using var install = ShippedInstall.Shipped();
        string input = Path.Combine(install.Root, "arena.txt");
        File.WriteAllText(input, ToTheArena);
        string shot = Path.Combine(install.Root, "arena.png");

        string[] options = gizmos ? new[] { "--input", input, "--gizmos" } : new[] { "--input", input };
        ProgramRun run = WindowRun.Run(install, 120, shot, options);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("[sample] arena up", run.LogText);
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        int colliders = 0, mesh = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                (int r, int g, int b) = WindowRun.At(image, x, y);
                // The outlines' own colours: a bright green for solid colliders, a light blue for the mesh.
                if (g > 240 && r < 100 && b < 100)
                    colliders++;
                if (b > 240 && r < 100 && g is > 135 and < 170)
                    mesh++;
            }
        if (gizmos)
        {
            Assert.True(colliders > 1000, "collider outline pixels: " + colliders);
            Assert.True(mesh > 1000, "navigation mesh pixels: " + mesh);
        }
        else
        {
            Assert.Equal((0, 0), (colliders, mesh));
        }
    }
}
