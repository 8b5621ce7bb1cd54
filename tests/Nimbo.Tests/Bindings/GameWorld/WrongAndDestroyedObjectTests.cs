/*
 * Checks how bound game-world functions refuse a receiver they cannot use: a value of another
 * class, a destroyed object, a component that has not woken, or a box without its collider. Each
 * test puts an object into Lua as a global or calls the class's function table directly, then
 * compares the error text that Fails returns. The theories run one body over many classes, so a
 * newly bound class is covered by adding a row. Dispose ends the host before it resets the engine.
 */
using System;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings.GameWorld;

/// <summary>
/// Every bound game-world class refuses a value of another class at slot 1 by the bound class's full name, and a
/// handle whose object was destroyed ends in the error return.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class WrongAndDestroyedObjectTests : IDisposable
{
    private readonly BindingHost s = GameWorldHost.Start();

    public void Dispose()
    {
        s.Dispose();
        Engine.Reset();
    }

    /// <summary>
    /// The last column is the class that declares the function, which may be a base: GetCollideMask
    /// and SetDisable are refused in the name of RoleBoxCollider. Classes outside a namespace, such
    /// as ScreenShake, have a bare name.
    /// </summary>
    [Theory]
    [InlineData(typeof(RoleMoveAgent), "RoleMoveAgent", "GetRadius", "Lua4Nimbo.RoleMoveAgent")]
    [InlineData(typeof(RoleAttackBox), "RoleAttackBox", "GetLastHitted", "Lua4Nimbo.RoleAttackBox")]
    [InlineData(typeof(RoleAttackBox), "RoleAttackBox", "GetCollideMask", "Lua4Nimbo.RoleBoxCollider")]
    [InlineData(typeof(RoleHitBox), "RoleHitBox", "SetDisable", "Lua4Nimbo.RoleBoxCollider")]
    [InlineData(typeof(TriggerListener), "TriggerListener", "AddTriggerEnterEvent", "Lua4Nimbo.TriggerListener")]
    [InlineData(typeof(PathLine), "PathLine", "FindSegment", "Lua4Nimbo.PathLine")]
    [InlineData(typeof(CameraRestrict2D), "CameraRestrict2D", "Restrict", "Lua4Nimbo.CameraRestrict2D")]
    [InlineData(typeof(EditorSupport.VirtualCamera), "VirtualCamera", "GetFieldOfView", "EditorSupport.VirtualCamera")]
    [InlineData(typeof(EffectStatus), "EffectStatus", "IsStop", "Lua4Nimbo.EffectStatus")]
    [InlineData(typeof(GameObjectRes), "GameObjectRes", "SetCanDestroy", "Lua4Nimbo.GameObjectRes")]
    [InlineData(typeof(ManualEmit), "ManualEmit", "EmitAtTarget", "Lua4Nimbo.ManualEmit")]
    [InlineData(typeof(MaterialEffect), "MaterialEffect", "Clear", "Lua4Nimbo.MaterialEffect")]
    [InlineData(typeof(ScreenShake), "ScreenShake", "StartShake", "ScreenShake")]
    [InlineData(typeof(SortingOrder), "SortingOrder", "GetValue", "SortingOrder")]
    [InlineData(typeof(AnimatorClipOverrider), "AnimatorClipOverrider", "EnableOverride", "Lua4Nimbo.AnimatorClipOverrider")]
    [InlineData(typeof(AudioListenerController), "AudioListenerController", "UpdatePosition", "Lua4Nimbo.AudioListenerController")]
    [InlineData(typeof(MusicController), "MusicController", "GetVolume", "Lua4Nimbo.MusicController")]
    [InlineData(typeof(RoleAudioSource), "RoleAudioSource", "ClearDelay", "Lua4Nimbo.RoleAudioSource")]
    [InlineData(typeof(AnimationCurvesData), "AnimationCurvesData", "EvaluateValues", "AnimationCurvesData")]
    public void A_wrong_value_names_the_class_and_a_destroyed_object_fails(Type type, string scriptClass, string function, string expected)
    {
        // Taking the function from the class table lets 42 stand in the receiver's slot; the
        // method syntax target:F() could not pass a number there.
        s.Fails("__ImportClass['" + scriptClass + "'].__Instance." + function + "(42)",
            BindingHost.ClassMismatch("LUA_TNUMBER", 1, 1, expected));

        Object target;
        // A ScriptableObject is no component and cannot be added to a game object, so it is
        // created on its own.
        if (typeof(ScriptableObject).IsAssignableFrom(type))
            target = ScriptableObject.CreateInstance(type);
        else
        {
            var go = new GameObject("target");
            // GameObjectRes is added for every component row; its own row takes this instance
            // instead of adding a second one.
            go.AddComponent<GameObjectRes>();
            target = type == typeof(GameObjectRes) ? go.GetComponent<GameObjectRes>()! : go.AddComponent(type);
        }

        s.Set("target", target);
        // Searches the imported classes for the one that is the object's metatable, which proves
        // that the handle got its own class and not a base.
        Assert.Equal(scriptClass, s.Eval("(function() for n, c in pairs(__ImportClass) do if c == getmetatable(target) then return n end end end)()"));
        Object.DestroyImmediate(target);
        // The Lua handle outlives the object. The same eight numbers serve every row, and the text
        // is left unchecked because this asks just for the error return.
        s.Fails("target:" + function + "(1, 2, 3, 4, 5, 6, 7, 8)");
    }

    [Fact]
    public void The_attack_box_poll_says_that_its_box_was_destroyed()
    {
        var box = RoleAttackBox.Bind(0, 1, new GameObject("role").transform);
        s.Set("box", box);
        Object.DestroyImmediate(box);

        Assert.Contains("object has been destroyed but is still being used", s.Fails("box:GetLastHitted()"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("box:SetEnable(0, 0, 1, 2, 2, 2, 0, 0, 0)")]
    [InlineData("box:SetDisable()")]
    public void A_box_added_without_its_collider_refuses_to_switch_and_stays_as_it_was(string call)
    {
        // Adding the component directly goes round Bind, so the object has no BoxCollider.
        var box = new GameObject("loose").AddComponent<RoleAttackBox>();
        s.Set("box", box);

        Assert.Equal("缺少BoxCollider组件！loose", s.Fails(call));
        Assert.False(box.IsEnabled);
        // A scale still at one shows that the refusal came before the size of 2 was applied, not
        // halfway through.
        Assert.Equal(Vector3.one, box.transform.localScale);
    }

    [Theory]
    [InlineData(typeof(RoleMoveAgent), "RotateYaw(10)")]
    [InlineData(typeof(RoleMoveAgent), "SetLayer(3)")]
    [InlineData(typeof(RoleAttackBox), "SetDisable()")]
    [InlineData(typeof(RoleAttackBox), "GetLastHitted()")]
    [InlineData(typeof(GameObjectRes), "RestartAll(nil, 3)")]
    [InlineData(typeof(GameObjectRes), "Stop4Recycle(nil)")]
    [InlineData(typeof(EffectStatus), "IsLoop()")]
    [InlineData(typeof(EffectStatus), "SetSpeed(2)")]
    [InlineData(typeof(AudioListenerController), "UpdatePosition()")]
    [InlineData(typeof(PathLine), "AddLine(0, 1, 0, 1)")]
    public void A_component_added_to_an_inactive_object_refuses_what_needs_its_set_up_until_it_wakes(Type type, string call)
    {
        // The object must be inactive before the component is added; on an active one the
        // component would wake at once.
        var go = new GameObject("asleep");
        go.SetActive(false);
        s.Set("c", go.AddComponent(type));

        Assert.Equal("组件尚未唤醒！" + type.Name + " / asleep", s.Fails("c:" + call));

        go.SetActive(true);
        // The refusal above is in the log too, so without clearing it the last check would find
        // that old text.
        s.Host.ClearLog();
        // The same call again, now awake. Other errors are not ruled out here, just the one about
        // waking.
        s.Run("c:" + call);
        Assert.DoesNotContain(s.Host.Exceptions, e => e.Contains("组件尚未唤醒", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sleeping_copy_of_a_woken_component_refuses_too()
    {
        RoleAttackBox box = RoleAttackBox.Bind(0, 1, new GameObject("role").transform);
        // The copy is made under an inactive parent and so does not wake, though its source has;
        // being set up must not carry over with the copied fields.
        var asleep = new GameObject("asleep");
        asleep.SetActive(false);
        RoleAttackBox copy = Object.Instantiate(box, asleep.transform);
        s.Set("c", copy);

        Assert.Equal("组件尚未唤醒！RoleAttackBox / " + copy.name, s.Fails("c:GetLastHitted()"));
    }

    [Fact]
    public void Plain_objects_are_refused_by_their_own_class_too()
    {
        // The first call passes a number, the second an object of another bound class. Both are
        // refused, so the check looks at the class and not merely at the Lua type.
        s.Fails("__ImportClass.CornersMove.__Instance.GetYaw(42)", BindingHost.ClassMismatch("LUA_TNUMBER", 1, 1, "Lua4Nimbo.CornersMove"));
        s.Fails("__ImportClass.CornersMove.__Instance.GetYaw(S'InputCalculate'.New())",
            BindingHost.ClassMismatch("LUA_TUSERDATA", 1, 1, "Lua4Nimbo.CornersMove"));
    }
}
