/*
 * Checks what a script gets when a scene helper finds an object whose type has no registered
 * binding class: the call fails while pushing its result, and the missing type is logged as the
 * cause.
 */
using System;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Bridge;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.SceneBindings;

/// <summary>The scene helpers with only the registered binding classes, which do not yet include the scene object's.</summary>
[Collection(BridgeHost.Collection)]
public sealed class UnboundSceneResultTests : IDisposable
{
    private readonly BindingHost scene = new();
    private readonly GameObject boss = new("Boss");

    public void Dispose()
    {
        Object.DestroyImmediate(boss);
        scene.Dispose();
    }

    [Fact]
    public void A_scene_object_result_without_a_binding_class_fails_its_push()
    {
        // The tag and the name match the script's arguments, so the lookup has an object to return
        // and the failure comes from the push.
        Engine.RegisterTag("Enemy");
        boss.tag = "Enemy";

        Assert.Equal("压栈 NimboEngine.GameObject 失败！", scene.Fails("S('NimboHelper').FindGameObjectByTag('Enemy', 'Boss')"));
        Assert.Contains(scene.Host.Errors, e => e.Contains("类型不存在！NimboEngine.GameObject"));
    }
}
