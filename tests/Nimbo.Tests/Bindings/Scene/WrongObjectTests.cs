/*
 * Calls one function of each listed script class with a game object handle where an instance of
 * that class belongs, and expects the mismatch error to name the right class. Each case gives the
 * script class, a function in its table and the class name the error must carry. Sharing a
 * collection with the other scene binding tests keeps xUnit from running them in parallel.
 */
using Xunit;

namespace Nimbo.Tests.Bindings.Scene;

/// <summary>Every bound class refuses a handle of an unrelated class at slot 1, naming itself, and touches nothing.</summary>
[Collection(Support.BridgeHost.Collection)]
public sealed class WrongObjectTests : System.IDisposable
{
    /// <summary>
    /// Supplies the script state and the World object whose handle is passed; a new stage is built
    /// for each case.
    /// </summary>
    private readonly SceneStage s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The expected name is that of the class checked against, not always the one looked up:
    /// RectTransform's GetPosition reports Transform, and RaycastHitArray reports its namespaced
    /// name.
    /// </summary>
    [Theory]
    [InlineData("NimboEngine.Component", "GetGameObject", "NimboEngine.Component")]
    [InlineData("NimboEngine.Behaviour", "GetEnabled", "NimboEngine.Behaviour")]
    [InlineData("NimboEngine.OstraBehaviour", "StopCoroutine", "NimboEngine.OstraBehaviour")]
    [InlineData("NimboEngine.Transform", "GetPosition", "NimboEngine.Transform")]
    [InlineData("NimboEngine.RectTransform", "GetPosition", "NimboEngine.Transform")]
    [InlineData("NimboEngine.Collider", "GetEnabled", "NimboEngine.Collider")]
    [InlineData("NimboEngine.BoxCollider", "GetSize", "NimboEngine.BoxCollider")]
    [InlineData("NimboEngine.CapsuleCollider", "GetRadius", "NimboEngine.CapsuleCollider")]
    [InlineData("NimboEngine.CharacterController", "Move", "NimboEngine.CharacterController")]
    [InlineData("NimboEngine.EdgeCollider2D", "SetPoints", "NimboEngine.EdgeCollider2D")]
    [InlineData("NimboEngine.Rigidbody", "GetDrag", "NimboEngine.Rigidbody")]
    [InlineData("NimboEngine.Animation", "GetState", "NimboEngine.Animation")]
    [InlineData("NimboEngine.AnimationState", "GetTime", "NimboEngine.AnimationState")]
    [InlineData("NimboEngine.Animator", "GetCurrentAnimatorStateTime", "NimboEngine.Animator")]
    [InlineData("NimboEngine.RuntimeAnimatorController", "GetAnimationClips", "NimboEngine.RuntimeAnimatorController")]
    [InlineData("NimboEngine.AnimatorOverrideController", "GetItem", "NimboEngine.AnimatorOverrideController")]
    [InlineData("NimboEngine.AudioClip", "GetLength", "NimboEngine.AudioClip")]
    [InlineData("NimboEngine.AudioSource", "GetVolume", "NimboEngine.AudioSource")]
    [InlineData("NimboEngine.ParticleSystem", "Simulate", "NimboEngine.ParticleSystem")]
    [InlineData("NimboEngine.UI.Button", "AddListener", "NimboEngine.UI.Button")]
    [InlineData("NimboEngine.UI.Text", "SetText", "NimboEngine.UI.Text")]
    [InlineData("RaycastHitArray", "GetDistance", "Lua4Nimbo.RaycastHitArray")]
    public void A_handle_of_another_class_at_slot_1_is_refused_by_name(string scriptClass, string function, string expected)
    {
        // The dot call puts the handle itself at slot 1. No further arguments follow, so functions
        // such as Move or SetPoints must reject slot 1 before complaining about the values they
        // lack, hence slot 1 of 1.
        s.Fails("__ImportClass['" + scriptClass + "'].__Instance." + function + "(F('World'))",
            BindingHost.ClassMismatch("LUA_TUSERDATA", 1, 1, expected));
    }
}
