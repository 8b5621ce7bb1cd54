using System;
using System.IO;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The UI animation, input and media script classes as the shipped program's scripts reach them.</summary>
public sealed class UiMediaTests
{
    [Fact]
    public void The_shipped_scripts_reach_the_skeletal_chat_back_key_video_and_toolkit_classes()
    {
        using var install = ShippedInstall.WithProbe("uimedia.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 40, dt: 1f / 30f);

        Assert.True(run.ExitCode == 0, run.Describe());
        string[] expected =
        {
            "region=12 0 true",
            "entry=true",
            "state=0",
            "nil=0 0",
            "flag=true false",
            "chat=hello 0 3 4.0,-20.0",
            "strip=bold",
            "printed=0.0,0.0,-1.0",
            "enums=-1 2 7 4 3",
            "events=userdata",
            "touch=0.0,0.0,0.0",
            "volume=1.0",
        };
        Assert.True(string.Join("\n", expected) == run.Read("probe/uimedia"), run.Describe());
        // Thirty frames of 1/30 s at double speed play the 0.8 s wave through.
        Assert.True(run.Read("probe/uimedia-skeleton") == "wave false / true true", run.Describe());
        // The refused state and the nil objects are logged, not raised to the script, each in the binding's words.
        Assert.Contains("The Armature.AnimationStateData argument is nil.", run.LogText, StringComparison.Ordinal);
        Assert.Contains("栈数据 typr: LUA_TNIL / idx: 1 / top: 1 类型不匹配！期望：Armature.AtlasRegion", run.LogText, StringComparison.Ordinal);
        Assert.Contains("栈数据 typr: LUA_TNIL / idx: 1 / top: 3 类型不匹配！期望：Armature.Skeleton", run.LogText, StringComparison.Ordinal);
        Assert.DoesNotContain("Object reference not set", run.LogText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_field_keeps_the_text_it_holds_and_a_voice_bubble_lays_out_its_parts()
    {
        using var install = ShippedInstall.WithProbe("chatinput.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 3);

        Assert.True(run.ExitCode == 0, run.Describe());
        string[] expected =
        {
            // Setting the text held already, over the shorter limit, neither cuts it nor tells the change list.
            "same=abcdef abcdef",
            "new=ab abcdef,ab",
            "bubble=33.0,0.0,0.0",
            "icon=9.0,0.0,0.0",
            "label=46.0,-2.0,0.0",
        };
        Assert.True(string.Join("\n", expected) == run.Read("probe/chatinput"), run.Describe());
    }
}
