/*
 * Drives bindings from Lua with nil or destroyed engine objects and checks both the error text and
 * that the callee left no trace. A test puts its objects into script globals through the host,
 * lets a helper prepare the global arg or dead, runs one call that must fail, then reads the C#
 * side for the effect that would have come first. Two tests cover the opposite rule: logging about
 * a destroyed object, and removing its force field, still work. xUnit builds a new instance for
 * each case, so host and log capture are fresh, while engine state is static and is reset in
 * Dispose.
 */
using System;
using EditorSupport;
using Lua4Nimbo;
using Nimbo.Tests.Bindings.GameWorld;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings;

/// <summary>
/// An engine object that a binding hands on to the host or the engine is tested before the call: nil and a destroyed
/// object end in the error return with the binding's own texts, and the callee has done nothing yet.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class PassedOnObjectTests : IDisposable
{
    /// <summary>
    /// The scene object case asserts that this text is absent from the log, so it has to match what
    /// the dump writes: with a different text the assertion would hold even if the dump had
    /// started.
    /// </summary>
    private const string Heading = "go所有组件为：";

    private readonly BindingHost s = GameWorldHost.Start();
    private readonly LogCapture log = new();

    /// <summary>
    /// Undoes the setup in reverse: the capture was opened after the host, so it closes first, and
    /// the engine is reset last because the script globals refer to engine objects until the host
    /// is gone.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        s.Dispose();
        Engine.Reset();
    }

    /// <summary>
    /// The first value picks the switch arm in the test, the second tells SetArgument whether to
    /// pass nil or a destroyed object, and the third is the complete error text. A new kind needs
    /// an arm of its own.
    /// </summary>
    public static TheoryData<string, bool, string> Cases() => new()
    {
        // An asset: the effect would switch to its replace mode first.
        { "asset", false, "The NimboEngine.Material argument is nil." },
        { "asset", true, "The NimboEngine.Material object has been destroyed but is still being used." },
        // A scene object: the dump would log its heading first.
        { "scene object", false, "The NimboEngine.GameObject argument is nil." },
        { "scene object", true, "The NimboEngine.GameObject object has been destroyed but is still being used." },
        // A component: the preset would move the camera's transform first.
        { "component", false, "The NimboEngine.Camera argument is nil." },
        { "component", true, "The NimboEngine.Camera object has been destroyed but is still being used." },
        // A transform: the registry would keep a field for it.
        { "transform", false, "The NimboEngine.Transform argument is nil." },
        { "transform", true, "The NimboEngine.Transform object has been destroyed but is still being used." },
    };

    /// <summary>
    /// Each arm prepares a state that the callee's first step would change, sets arg, expects the
    /// failure and then compares that state.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Nil_and_a_destroyed_object_fail_before_the_callee_does_anything(string kind, bool destroyed, string text)
    {
        switch (kind)
        {
            case "asset":
            {
                var fx = new GameObject("fx");
                fx.AddComponent<MeshRenderer>();
                s.Set("fx", fx);
                s.Run("effect = S'MaterialEffect'.Bind(fx)");
                // Reuses the shader when it can be found and registers it otherwise, so the case
                // does not depend on an earlier test. The lambda runs only for the destroyed rows.
                SetArgument(destroyed, () => new Material(Shader.Find("Test/Flash") ?? Shader.Register("Test/Flash", 3000)));
                s.Fails("effect:SetReplaceMaterial(arg)", text);
                // Bind has put the component on fx, so the mode is read from there; None shows
                // that the switch to the replace mode was not reached.
                Assert.Equal(MaterialEffect.MaterialMode.None, fx.GetComponent<MaterialEffect>()!.MatMode);
                break;
            }
            case "scene object":
                SetArgument(destroyed, () => new GameObject("dump"));
                s.Fails("__ImportClass['NimboGUIHelper'].__Static.LogAllGoComponents(arg)", text);
                Assert.DoesNotContain(log.Lines, l => l.Text.Contains(Heading, StringComparison.Ordinal));
                break;
            case "component":
            {
                var preset = new GameObject("preset").AddComponent<VirtualCamera>();
                // Has to differ from the origin, where eye stands: had the preset been applied,
                // eye would no longer be at zero.
                preset.transform.position = new Vector3(1f, 2f, 3f);
                var eye = new GameObject("eye").transform;
                s.Set("preset", preset);
                s.Set("eye", eye);
                SetArgument(destroyed, () => new GameObject("camera").AddComponent<Camera>());
                s.Fails("preset:Apply(eye, arg)", text);
                Assert.Equal(Vector3.zero, eye.position);
                break;
            }
            case "transform":
            {
                // The registry is static, so the test compares with the count before the call and
                // does not assume that it is empty.
                int fields = RepulsiveForceField.Fields.Count;
                SetArgument(destroyed, () => new GameObject("pillar").transform);
                s.Fails("S'RepulsiveForceField'.AddCylinder(arg, 1, 1, 0, 0, 0, 2)", text);
                Assert.Equal(fields, RepulsiveForceField.Fields.Count);
                break;
            }
            // Without this a row with a misspelt kind would pass without testing anything.
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Fact]
    public void A_log_line_about_a_destroyed_object_is_still_logged()
    {
        var gone = new GameObject("gone");
        // The global is set while the object is alive and the object destroyed afterwards, so the
        // script holds a reference that has gone stale.
        s.Set("gone", gone);
        Object.DestroyImmediate(gone);

        s.Run("S'NimboEngine.Debug'.LogWarningX('lost track of gone', gone)");

        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Text == "lost track of gone");
        Assert.Empty(s.Host.Thrown);
    }

    [Fact]
    public void The_field_of_a_destroyed_transform_can_still_be_removed_but_nil_is_refused()
    {
        var pillar = new GameObject("pillar").transform;
        s.Set("pillar", pillar);
        s.Run("S'RepulsiveForceField'.AddCylinder(pillar, 1, 1, 0, 0, 0, 2)");
        // Taken while the transform is alive, because the registry is looked up by this id after
        // the object is gone.
        int id = pillar.GetInstanceID();
        Object.DestroyImmediate(pillar.gameObject);

        s.Run("S'RepulsiveForceField'.Remove(pillar)");
        Assert.False(RepulsiveForceField.Fields.ContainsKey(id));
        Assert.Empty(s.Host.Thrown);

        s.Fails("S'RepulsiveForceField'.Remove(nil)", "The NimboEngine.Transform argument is nil.");
    }

    [Fact]
    public void A_destroyed_anchor_is_refused_before_the_object_is_parked()
    {
        var go = new GameObject("pooled");
        s.Set("res", GameObjectRes.Bind(go));
        // A position away from the origin and no parent: parking under the anchor would show in
        // one of the two, so both are checked after the failure.
        go.transform.position = new Vector3(4f, 5f, 6f);
        var anchor = new GameObject("pool").transform;
        s.Set("anchor", anchor);
        Object.DestroyImmediate(anchor.gameObject);

        s.Fails("res:Stop4Recycle(anchor)", "The NimboEngine.Transform object has been destroyed but is still being used.");
        Assert.Equal(new Vector3(4f, 5f, 6f), go.transform.position);
        Assert.Null(go.transform.parent);
    }

    [Fact]
    public void A_button_under_a_nil_root_is_refused_before_it_is_registered()
    {
        var button = new GameObject("button");
        s.Set("button", button);

        s.Fails("S'UIEventListenerEx'.AddCallbackOnClick(nil, button, function() end)", "The NimboEngine.GameObject argument is nil.");
        // Registration would leave a listener component on the button, so its absence shows that
        // the root was tested first.
        Assert.Null(button.GetComponent<UIEventListenerEx>());
    }

    [Theory]
    [InlineData("S'UIEventListenerEx'.RemoveBtnLock(nil)", "The NimboEngine.GameObject argument is nil.")]
    [InlineData("overrider:Add(nil)", "The NimboEngine.RuntimeAnimatorController argument is nil.")]
    [InlineData("S'NimboGUIHelper'.GetSpriteAtlasName(nil)", "The UISprite argument is nil.")]
    [InlineData("effect:SetPropertyBlock(nil)", "The NimboEngine.MaterialPropertyBlock argument is nil.")]
    [InlineData("S'AudioHelper'.NewSpanObject(nil, nil)", "The VxSpan argument is nil.")]
    public void A_nil_that_the_callee_would_name_by_its_parameter_gives_the_bindings_text(string call, string text)
    {
        // Both globals are made for each row, though a row uses one at most; the animator is there
        // because the overrider is bound to it.
        var go = new GameObject("role");
        go.AddComponent<Animator>();
        s.Set("overrider", AnimatorClipOverrider.Bind(go.GetComponent<Animator>()!));
        s.Set("effect", MaterialEffect.Bind(go));

        s.Fails(call, text);
    }

    /// <summary>
    /// The call has to begin with live or dead, since the test reads from that prefix which object
    /// to destroy.
    /// </summary>
    public static TheoryData<string, string, string> BoundObjectCases() => new()
    {
        // An asset: the bound object destroyed, or a destroyed texture handed to a live one.
        { "asset", "dead:EnableKeyword('_GLOW')", "The NimboEngine.Material object has been destroyed but is still being used." },
        { "asset", "live:SetMainTexture(dead)", "The NimboEngine.Texture2D object has been destroyed but is still being used." },
        // A component: the renderer itself, or a destroyed material for a live one.
        { "component", "dead:SetSortingOrder(5)", "The NimboEngine.MeshRenderer object has been destroyed but is still being used." },
        { "component", "live:SetSharedMaterial(dead)", "The NimboEngine.Material object has been destroyed but is still being used." },
        // A camera: the camera itself, or a destroyed render texture for a live one.
        { "camera", "dead:SetOrthographicSize(3)", "The NimboEngine.Camera object has been destroyed but is still being used." },
        { "camera", "live:SetTargetTexture(dead)", "The NimboEngine.RenderTexture object has been destroyed but is still being used." },
    };

    [Theory]
    [MemberData(nameof(BoundObjectCases))]
    public void A_destroyed_object_used_or_handed_on_by_a_binding_fails_before_anything_is_done(string kind, string call, string text)
    {
        // True for "live:SetMainTexture(dead)", where dead is the argument and so becomes a
        // texture; false for "dead:EnableKeyword('_GLOW')", where dead is the receiver and becomes
        // a material.
        bool handedOn = call.StartsWith("live", StringComparison.Ordinal);
        Func<bool> untouched;
        switch (kind)
        {
            case "asset":
            {
                var live = new Material(Shader.Find("Test/Flash") ?? Shader.Register("Test/Flash", 3000));
                s.Set("live", live);
                SetDead(handedOn ? new Texture2D(2, 2) : new Material(live));
                // The pattern compares the bare reference and ignores any overloaded equality, so
                // a destroyed texture that had been stored would still be noticed. The same holds
                // for the two checks below.
                untouched = () => live.mainTexture is null;
                break;
            }
            case "component":
            {
                var live = new GameObject("shown").AddComponent<MeshRenderer>();
                s.Set("live", live);
                SetDead(handedOn ? new Material(Shader.Find("Test/Flash") ?? Shader.Register("Test/Flash", 3000)) : new GameObject("gone").AddComponent<MeshRenderer>());
                untouched = () => live.sharedMaterial is null;
                break;
            }
            case "camera":
            {
                var live = new GameObject("eye").AddComponent<Camera>();
                s.Set("live", live);
                SetDead(handedOn ? new RenderTexture(4, 4, 0) : new GameObject("lost").AddComponent<Camera>());
                untouched = () => live.targetTexture is null;
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }

        s.Fails(call, text);
        Assert.True(untouched());
    }

    /// <summary>The global <c>dead</c>: an object made and then destroyed.</summary>
    private void SetDead(Object made)
    {
        // Handed over first and destroyed second, so that the script side got a live object.
        s.Set("dead", made);
        Object.DestroyImmediate(made);
    }

    /// <summary>The global <c>arg</c>: nil, or an object made and then destroyed.</summary>
    private void SetArgument(bool destroyed, Func<Object> make)
    {
        if (!destroyed)
        {
            s.Run("arg = nil");
            return;
        }

        // Made only on this path, so the nil rows leave no extra object in the scene.
        Object made = make();
        s.Set("arg", made);
        // A transform goes with its object; any other object goes alone.
        Object.DestroyImmediate(made is Transform t ? t.gameObject : made);
    }
}
