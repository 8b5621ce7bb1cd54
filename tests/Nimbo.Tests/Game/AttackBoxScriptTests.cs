/*
 * Calls RoleAttackBox.GetLastHitted from Lua and checks what the script receives. The constructor
 * opens a script host that knows the class with this one method; each test then binds a box to an
 * owner, publishes it as the global "box" and reads the answers through Eval. Hits are put
 * straight into NewHitedTargets, so no physics is involved.
 */
using System;
using EditorSupport;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using MethodInfo = Lua4Nimbo.MethodInfo;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Game;

/// <summary>The attack box's own script function on a real script environment.</summary>
[Collection(BridgeHost.Collection)]
public sealed unsafe class AttackBoxScriptTests : IDisposable
{
    private readonly BridgeHost host;

    public AttackBoxScriptTests()
    {
        // The method is registered through its address, which is why the class is marked unsafe.
        host = new BridgeHost(true, MissingClasses.Unless(typeof(RoleAttackBox), static info =>
        {
            info.Type = typeof(RoleAttackBox);
            info.InstanceMethods.Add(new MethodInfo("GetLastHitted", &RoleAttackBox.GetLastHitted));
        }));
        GameProjectSettings.Apply();
        host.ClearLog();
    }

    /// <summary>
    /// The id is stored along with the object, so the entry still carries it after the object is
    /// destroyed.
    /// </summary>
    private static RoleAttackBox.HittedInfo Hit(GameObject root) => new() { GameObject = root, InstanceId = root.GetInstanceID() };

    [Fact]
    public void Polls_hand_over_the_live_roots_once_and_then_nothing()
    {
        var owner = new GameObject("owner");
        RoleAttackBox box = RoleAttackBox.Bind(LayerDefine.Attack, 1, owner.transform);
        var a = new GameObject("a");
        var gone = new GameObject("gone");
        var b = new GameObject("b");
        box.NewHitedTargets!.Add(Hit(a));
        box.NewHitedTargets.Add(Hit(gone));
        box.NewHitedTargets.Add(Hit(b));
        // Destroyed while its entry is still listed: of three hits, two ids must reach the script,
        // in their order.
        Object.DestroyImmediate(gone);
        host.SetGlobal("box", box);

        host.Run("T = box:GetLastHitted()");
        Assert.Equal("2", host.Eval("#T"));
        Assert.Equal(a.GetInstanceID() + "," + b.GetInstanceID(), host.Eval("T[1] .. ',' .. T[2]"));
        Assert.Equal("integer", host.Eval("math.type(T[1])"));
        // select('#') counts returned values, so 0 means that nothing came back, not even nil or
        // an empty table.
        Assert.Equal("0", host.Eval("select('#', box:GetLastHitted())"));
        Assert.Empty(box.NewHitedTargets);

        // Only destroyed roots: an empty table, and the list is emptied.
        var lost = new GameObject("lost");
        box.NewHitedTargets.Add(Hit(lost));
        Object.DestroyImmediate(lost);
        Assert.Equal("0", host.Eval("#box:GetLastHitted()"));
        Assert.Empty(box.NewHitedTargets);
        Object.DestroyImmediate(owner);
    }

    [Fact]
    public void A_wrong_object_ends_in_the_error_return()
    {
        var owner = new GameObject("owner");
        host.SetGlobal("box", RoleAttackBox.Bind(LayerDefine.Attack, 1, owner.transform));
        // The dot call passes 42 as the object itself. The script gets no values, and the error,
        // which names the expected class, is found in host.Thrown.
        Assert.Equal("0", host.Eval("select('#', box.GetLastHitted(42))"));
        Assert.Contains(host.Thrown, t => t.Contains("Lua4Nimbo.RoleAttackBox"));
    }

    public void Dispose() => host.Dispose();
}
