using System;
using System.IO;
using StbImageSharp;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>
/// A game past its first scene: the README's smallest game, whose behaviour changes to a second scene in single
/// mode after 20 frames. The second scene adds its own label, looks for the objects of the scenes before it and
/// runs a script of the bundles through <c>dolua</c>, and asks for one in-process reload, after which the whole game
/// runs again.
/// </summary>
public sealed class SceneChangeTests
{
    // Frames enough for both runs of the game and the reload between them; the last frames show the second scene.
    private const int Frames = 150;

    // Each start, as the scenes' behaviours note it: the second scene's line says whether the old scenes' label and
    // cube are gone, whether the host's object "Launcher" is still there, and what dolua gave.
    private const string BothRuns = "first\nsecond gone kept 42\nfirst\nsecond gone kept 42\n";

    // What the README's class creator gets: an Update for the first scene's class, the second scene's class, and a
    // note of each start in a file of the data folder, which outlives the reload.
    private const string SecondSceneClasses = """
        local function note(line)
            local f = assert(io.open(os.getenv("NIMBO_PROBE_DIR") .. "/starts.txt", "a"))
            f:write(line, "\n")
            f:close()
        end

        local GameObject = __ImportClass["NimboEngine.GameObject"].__Static

        local hello_start = classes.Hello.Start
        classes.Hello.Start = function(self)
            hello_start(self)
            note("first")
            self.frames = 0
        end
        classes.Hello.Update = function(self)
            self.frames = self.frames + 1
            if self.frames == 20 then
                __ImportClass["NimboEngine.SceneManagement.SceneManager"].__Static.LoadScene("Second")
            end
        end

        classes.Second = {
            Start = function(self)
                local go = GameObject.New("Farewell")
                go:SetLayer(5)
                self.component:GetGameObject():AddChild(go)
                go:GetTransform():SetLocalPosition(0, -250, 0)
                local label = go:AddComponent(__NimboString("UILabel"))
                label:SetFontSize(64)
                label:SetDimensions(800, 96)
                label:SetText("Second scene")

                local f = io.open(os.getenv("NIMBO_PROBE_DIR") .. "/starts.txt")
                local before = f and f:read("a") or ""
                if f then f:close() end
                local gone = GameObject.Find("Greeting") == nil and GameObject.Find("Cube") == nil
                local kept = GameObject.Find("Launcher") ~= nil
                note("second " .. (gone and "gone" or "left") .. " " .. (kept and "kept" or "lost") .. " " ..
                    tostring(dolua("Second/answer")))
                if not before:find("second", 1, true) then
                    __ImportClass["ReloadProxy"].__Static.StartReload()
                end
            end,
        }

        """;

    [Fact]
    public void Headless_both_scenes_start_twice_around_the_reload_and_nothing_fails()
    {
        using ShippedInstall install = TwoSceneGame();

        ProgramRun run = install.Run(Frames);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(run.Read("starts.txt") == BothRuns, "starts:\n" + run.Read("starts.txt") + "\n" + run.Describe());
        Assert.DoesNotContain("单件组件已存在！", run.LogText);
        // The only error is the platform check of the bundle loader, once a start.
        Assert.All(run.LogErrors, e => Assert.Equal("ANDROID", e));
        Assert.Equal(2, run.LogFiles.Count);
    }

    [Fact]
    public void In_a_window_the_second_scene_shows_its_label_and_nothing_of_the_first()
    {
        using ShippedInstall install = TwoSceneGame();
        string shot = Path.Combine(install.Root, "second.png");

        ProgramRun run = WindowRun.Run(install, Frames, shot);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(run.Read("starts.txt") == BothRuns, "starts:\n" + run.Read("starts.txt") + "\n" + run.Describe());
        ImageResult image = OwnContentTests.Load(shot);
        // The second label stands 250 pixels below the middle, where its UI camera draws it.
        int label = OwnContentTests.WhitePixels(image, 0, 570, WindowRun.Width, 650);
        Assert.True(label > 1000, "no second label low in the window: " + label + " white pixels\n" + run.Describe());
        // Its camera clears only depth and nothing else draws: the rest is black, the first label's place included.
        int lit = LitPixels(image, 0, 0, WindowRun.Width, 550)
            + LitPixels(image, 0, 670, WindowRun.Width, WindowRun.Height);
        Assert.True(lit == 0, lit + " pixels outside the second label are not black: the first scene's frame shows");
    }

    private static ShippedInstall TwoSceneGame() => ShippedInstall.OfContent(content =>
    {
        OwnContentTests.WriteSmallestGame(content, OwnContentTests.ErrorScreenFiles());

        string creator = Path.Combine(content, "lua", "System", "class_creator.lua");
        string script = File.ReadAllText(creator);
        const string destroy = "        [7] = function() live[object] = nil end,";
        const string names = "-- A behaviour names its class by the name's string id.";
        Assert.Contains(destroy, script);
        Assert.Contains(names, script);
        const string update = "        [5] = function() if class.Update then class.Update(object) end end,\n";
        script = script
            .Replace(destroy, update + destroy, StringComparison.Ordinal)
            .Replace(names, SecondSceneClasses + names, StringComparison.Ordinal);
        File.WriteAllText(creator, script);

        // The first scene's behaviour gets the frame calls; the second scene is the first one's UI renamed.
        string game = Path.Combine(content, "scenes", "Game.json");
        string first = File.ReadAllText(game);
        const string behaviour = "\"Lua4Nimbo.LuaBehaviour.LuaBehaviour\"";
        Assert.Contains(behaviour, first);
        string framed = first.Replace(behaviour, "\"Lua4Nimbo.LuaBehaviour.LuaBehaviourU\"", StringComparison.Ordinal);
        File.WriteAllText(game, framed);
        string second = first;
        (string From, string To)[] renames =
        {
            ("\"UI Root\"", "\"Second Root\""), ("\"UI Camera\"", "\"Second Camera\""),
            ("\"Panel\"", "\"Second Panel\""), ("\"Hello\"", "\"Second\""),
        };
        foreach ((string from, string to) in renames)
        {
            Assert.Contains(from, second);
            second = second.Replace(from, to, StringComparison.Ordinal);
        }
        File.WriteAllText(Path.Combine(content, "scenes", "Second.json"), second);

        Directory.CreateDirectory(Path.Combine(content, "lua", "Second"));
        File.WriteAllText(Path.Combine(content, "lua", "Second", "answer.lua"), "return 42\n");
    });

    /// <summary>The pixels of a rectangle that are not black, its right and bottom edges left out.</summary>
    private static int LitPixels(ImageResult image, int left, int top, int right, int bottom)
    {
        int lit = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                (int r, int g, int b) = WindowRun.At(image, x, y);
                if (r > 8 || g > 8 || b > 8)
                    lit++;
            }
        return lit;
    }
}
