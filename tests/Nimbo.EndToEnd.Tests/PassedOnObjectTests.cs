using System;
using System.IO;
using System.Linq;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

public sealed class PassedOnObjectTests
{
    [Fact]
    public void Nil_and_destroyed_objects_passed_on_by_bindings_are_refused_before_anything_is_done()
    {
        using var install = ShippedInstall.WithProbe("passed_on.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 3);

        Assert.True(run.ExitCode == 0, run.Describe());
        string[] lines = (run.Read("probe/passed_on") ?? "").Split('\n');
        Assert.True(lines.Length == 7 && lines[6] == "done", run.Describe() + "\n" + string.Join("\n", lines));
        Assert.Equal(new[]
        {
            "asset 0 0",
            "scene object 0 0",
            "component 0 0 eye 0.0 0.0 0.0",
            "transform 0 0",
            "bound camera 0",
            "order 0 0 0 0 0",
        }, lines[..6]);
        string[] refusals =
        {
            "The NimboEngine.Material argument is nil.",
            "The NimboEngine.Material object has been destroyed but is still being used.",
            "The NimboEngine.GameObject argument is nil.",
            "The NimboEngine.GameObject object has been destroyed but is still being used.",
            "The NimboEngine.Camera argument is nil.",
            "The NimboEngine.Camera object has been destroyed but is still being used.",
            "The NimboEngine.Transform argument is nil.",
            "The NimboEngine.Transform object has been destroyed but is still being used.",
            "The NimboEngine.Camera object has been destroyed but is still being used.",
            // A nil skeleton alone, then with a nil attachment name, then with a nil slot name; a nil camera with a
            // table for its colour; a nil renderer with a number among its materials.
            "栈数据 typr: LUA_TNIL / idx: 1 / top: 3 类型不匹配！期望：Armature.Skeleton",
            "栈数据 type: LUA_TNIL / idx: 3 / top: 3 类型不匹配！期望：LUA_TSTRING",
            "栈数据 type: LUA_TNIL / idx: 2 / top: 3 类型不匹配！期望：LUA_TSTRING",
            "栈数据 typr: LUA_TTABLE / idx: 2 / top: 2 类型不匹配！期望：NimboEngine.Color",
            "栈数据 typr: LUA_TNUMBER / idx: 3 / top: 3 类型不匹配！期望：NimboEngine.Material",
        };
        // Each refusal is one logged failure, and nothing else failed: the live material after the refused ones
        // found the effect out of its replace mode.
        string[] failures = run.LogErrors.Where(e => e != "ANDROID").ToArray();
        Assert.True(failures.SequenceEqual(refusals.Select(r => "System.Exception: " + r)), run.Describe() + "\n" + string.Join("\n", failures));
        // The component dump began nothing: no heading.
        Assert.DoesNotContain(run.LogLines, l => l.Contains("go所有组件为：", StringComparison.Ordinal));
    }
}
