/*
 * Plays short sequences of steps on a scene object and checks which disable and destroy handlers a
 * Lua script hears. The test binds the event component from Lua, carries out one step per frame
 * through GameWorldHost.Step, and compares the letters that the Lua handlers appended to the
 * global `calls`. Because letters are appended, both the number and the order of the calls count.
 */
using System;
using Lua4Nimbo.LuaBehaviour;
using Nimbo.Tests.Bindings.GameWorld;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>A scene object's disable and destroy events, as a script that keeps them sees them.</summary>
[Collection(BridgeHost.Collection)]
public sealed class BehaviourEventBindingTests : IDisposable
{
    private readonly BindingHost s = GameWorldHost.Start();

    public void Dispose()
    {
        s.Dispose();
        Engine.Reset();
    }

    /// <summary>
    /// In "off on destroy", "off" gives D, "on" gives nothing, and "destroy" gives D and then X, as
    /// the object is active again. In "off destroy" the second D is missing, because the object is
    /// already disabled when it is destroyed.
    /// </summary>
    [Theory]
    // what happens to the object or its event component, a frame each; D: a disable call, X: the destroy call
    [InlineData("off on destroy", "DDX")]
    [InlineData("off destroy", "DX")]
    [InlineData("disable destroy-component", "DX")]
    [InlineData("destroy-component", "DX")]
    [InlineData("bound-inactive destroy", "")]
    [InlineData("bound-inactive on destroy", "DX")]
    public void Disable_handlers_run_on_each_disable_and_destroy_handlers_only_for_a_component_that_was_active(string steps, string calls)
    {
        var go = new GameObject("g");
        // The object must be inactive before Bind adds the component. The word "bound-inactive"
        // matches no case in the switch below, so its turn in the loop only advances a frame.
        if (steps.StartsWith("bound-inactive"))
            go.SetActive(false);
        s.Set("go", go);
        s.Run(@"ev = S'BehaviourEvent'.Bind(go) calls = ''
function onDisable() calls = calls .. 'D' end
function onDestroy() calls = calls .. 'X' end
ev:AddDisableEvent(onDisable) ev:AddDestroyEvent(onDestroy)");
        BehaviourEvent ev = go.GetComponent<BehaviourEvent>()!;
        foreach (string step in steps.Split(' '))
        {
            switch (step)
            {
                case "off": go.SetActive(false); break;
                case "on": go.SetActive(true); break;
                case "disable": ev.enabled = false; break;
                case "destroy": NimboEngine.Object.Destroy(go); break;
                case "destroy-component": NimboEngine.Object.Destroy(ev); break;
            }
            GameWorldHost.Step();
        }
        Assert.Equal(calls, s.Eval("calls"));
    }
}
