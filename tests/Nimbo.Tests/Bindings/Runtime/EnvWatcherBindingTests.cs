/*
 * Checks the script class behind the developer overlay: its counters store what scripts set, its
 * other calls have no visible effect, and it sits at a certain place in the class registration
 * order. The counters are static on EnvWatcher, so the test object saves them when it is created
 * and Dispose writes them back.
 */
using System;
using Lua4Nimbo;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Support;
using Xunit;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>The developer overlay's script class: inert calls and the two counters the scripts keep there.</summary>
[Collection(BridgeHost.Collection)]
public sealed class EnvWatcherBindingTests : IDisposable
{
    private readonly BindingHost s = new();
    /// <summary>
    /// Field initializers run before the constructor body, so both counters are saved before a
    /// script can change them.
    /// </summary>
    private readonly int triangles = EnvWatcher.Triangles;
    private readonly int batches = EnvWatcher.Batches;

    public EnvWatcherBindingTests() => s.Run("EW = S('EnvWatcher')");

    public void Dispose()
    {
        EnvWatcher.Triangles = triangles;
        EnvWatcher.Batches = batches;
        s.Dispose();
    }

    [Fact]
    public void The_counters_are_kept_for_the_scripts_and_the_overlay_calls_do_nothing()
    {
        s.Run("EW.SetTriangles(1200) EW.SetBatches(-3) EW.StartNewTableLog() EW.StopNewTableLog() EW.SetNumericalLabelText('x')");
        // The negative batch count shows that the values are stored without a range check.
        Assert.Equal("1200 -3", s.Eval("EW.GetTriangles() .. ' ' .. EW.GetBatches()"));
        Assert.Equal(1200, EnvWatcher.Triangles);
        // `select('#', ...)` counts the results, so 0 means that nothing is returned, not even a
        // nil.
        Assert.Equal("0", s.Eval("select('#', EW.StartNewTableLog())"));
        Assert.Empty(s.Host.Thrown);
    }

    [Fact]
    public void The_label_text_must_still_be_a_string()
    {
        // The call ignores its text but still checks the type, so a script's mistake is reported
        // here as well.
        s.Fails("EW.SetNumericalLabelText(nil)", "栈数据 type: LUA_TNIL / idx: 1 / top: 1 类型不匹配！期望：LUA_TSTRING");
    }

    [Fact]
    public void The_overlay_is_registered_between_the_screen_flags_and_the_behaviour_events()
    {
        var order = new ClassCollection().Ordered;
        // Compares positions in the ordered list and not neighbours, so other classes may be
        // registered in between.
        int watcher = order.FindIndex(c => c.Type == typeof(EnvWatcher));
        // The game-world classes registered beside it may stand between them.
        Assert.True(order.FindIndex(c => c.ScriptName == "Lua4Nimbo.Device.Screen.Specific") < watcher);
        Assert.True(order.FindIndex(c => c.ScriptName == "BehaviourEvent") > watcher);
        Assert.Equal("EnvWatcher", order[watcher].ScriptName);
    }
}
