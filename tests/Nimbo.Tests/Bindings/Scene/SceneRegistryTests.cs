/*
 * Pins the script-facing surface of the scene classes, so that a renamed, added, removed or
 * reordered function or value has to be matched by an edit here. Expected maps a script class name
 * to its static functions, instance functions and values. Classes turns the keys into theory
 * cases, and the test looks the row up again and hands it to RegistryShape.AssertShape. Cases come
 * from the table alone, so a newly bound class gets no check in this class until a row is added.
 * No scene is loaded; sharing the BridgeHost collection keeps these tests from running in parallel
 * with others in it.
 */
using System.Collections.Generic;
using System.Linq;

namespace Nimbo.Tests.Bindings.Scene;

/// <summary>
/// The script classes of the engine scene objects as the registry holds them: each one's static and instance
/// functions and its values, by name and in registration order, as the scripts rely on them.
/// </summary>
[Xunit.Collection(Nimbo.Tests.Support.BridgeHost.Collection)]
public class SceneRegistryTests
{
    // Class → (static functions, instance functions, values "Name=Number", with ":Kind" when not a 32-bit integer).
    private static readonly Dictionary<string, (string Static, string Instance, string Values)> Expected = new()
    {
        ["NimboEngine.AI.NavMeshPathStatus"] = ("", "", "PathComplete=0 PathPartial=1 PathInvalid=2"),
        ["NimboEngine.Animation"] = ("", "GetWrapMode SetWrapMode Stop AddClip RemoveClip Play PlayQueued GetState", ""),
        ["NimboEngine.AnimationClip"] = ("", "", ""),
        ["NimboEngine.AnimationState"] = ("", "GetNormalizedTime SetNormalizedTime GetLength GetTime SetTime GetSpeed SetSpeed GetEnabled SetEnabled", ""),
        ["NimboEngine.Animator"] = ("", "GetSpeed SetSpeed GetCurrentAnimatorStateInfo GetCullingMode SetCullingMode Rebind Update Play SetTrigger ResetTrigger GetCurrentAnimatorStateTime PlayInEditor", ""),
        ["NimboEngine.AnimatorCullingMode"] = ("", "", "AlwaysAnimate=0 BasedOnRenderers=1 CullUpdateTransforms=1 CullCompletely=2"),
        ["NimboEngine.AnimatorOverrideController"] = ("New", "GetRuntimeAnimatorController SetRuntimeAnimatorController GetItem SetItem", ""),
        ["NimboEngine.AnimatorUtility"] = ("OptimizeTransformHierarchy DeoptimizeTransformHierarchy", "", ""),
        ["NimboEngine.AudioClip"] = ("", "GetLength", ""),
        ["NimboEngine.AudioSource"] = ("PlayClipAtPoint", "Stop GetVolume SetVolume GetLoop SetLoop GetClip SetClip GetSpatialBlend SetSpatialBlend GetIsPlaying Play PlayOneShot", ""),
        ["NimboEngine.AudioType"] = ("", "", "UNKNOWN=0 ACC=1 AIFF=2 IT=10 MOD=12 MPEG=13 OGGVORBIS=14 S3M=17 WAV=20 XM=21 XMA=22 VAG=23 AUDIOQUEUE=24"),
        ["NimboEngine.Behaviour"] = ("", "GetEnabled SetEnabled", ""),
        ["NimboEngine.BoxCollider"] = ("", "GetSize SetSize GetCenter SetCenter", ""),
        ["NimboEngine.CapsuleCollider"] = ("", "GetRadius SetRadius GetHeight SetHeight GetCenter SetCenter", ""),
        ["NimboEngine.CharacterController"] = ("", "GetCenter SetCenter GetHeight SetHeight GetRadius SetRadius GetSkinWidth SetSkinWidth GetSlopeLimit SetSlopeLimit GetStepOffset SetStepOffset Move", ""),
        ["NimboEngine.Collider"] = ("", "GetEnabled SetEnabled", ""),
        ["NimboEngine.CollisionFlags"] = ("", "", "None=0 CollidedSides=1 Sides=1 CollidedAbove=2 Above=2 CollidedBelow=4 Below=4"),
        ["NimboEngine.Component"] = ("CloneGameObject", "GetGameObject GetTransform SendMessage GetComponent GetComponentInChildren GetComponentInParent GetComponents GetComponentsInChildren GetComponentsInChildren2 GetComponentsInParent GetComponentsInParent2 CompareTag SetTag SetActive", ""),
        ["NimboEngine.Coroutine"] = ("", "", ""),
        ["NimboEngine.EdgeCollider2D"] = ("", "GetPoints SetPoints", ""),
        ["NimboEngine.GameObject"] = ("Find New FindGameObjectWithTag FindGameObjectsWithTag Clone SetAllChildrenLayer", "GetGameObject GetActiveInHierarchy GetActiveSelf GetLayer SetLayer GetTransform SetActive AddComponent GetComponent GetComponentInChildren GetComponentInParent GetComponents GetComponentsInChildren GetComponentsInParent GetComponentsInParent2 CompareTag SetTag AddChild ClearParent GetChildCount GetChild FindChild TriggerOnClick TriggerOnPress TriggerOnDrag TriggerOnDragStart TriggerOnDragEnd", ""),
        ["NimboEngine.Mathf"] = ("DeltaAngle Lerp LerpAngle SmoothStep SmoothDampAngle LerpColor32 SmoothDamp", "", "Deg2Rad=0.01745329238474369:Float Rad2Deg=57.295780181884766:Float"),
        ["NimboEngine.OstraBehaviour"] = ("", "StopCoroutine", ""),
        ["NimboEngine.Object"] = ("Destroy DestroyImmediate Instantiate InstantiateAtParent FindObjectsOfType IsDestroyed", "GetName SetName GetInstanceID", ""),
        ["NimboEngine.ParticleSystem"] = ("", "GetIsStopped GetLoop SetLoop GetDuration GetMeshRenderer SetMeshRenderer GetSkinnedMeshRenderer SetSkinnedMeshRenderer GetPlaybackSpeed SetPlaybackSpeed Pause Play Stop Simulate", ""),
        ["NimboEngine.Physics"] = ("Raycast6 RaycastAll4 Linecast4 LinecastPosition RaycastAllSorted RaycastAllSorted2 RaycastAllSorted2FromCamera", "", ""),
        ["PlayMode"] = ("", "", "StopSameLayer=0 StopAll=4"),
        ["NimboEngine.Quaternion"] = ("GetEulerAngles SetEulerAngles GetIdentity Slerp Euler LookRotation EulerMulVector3 EulerMulEuler EulerMulQuaternion LookRotationEuler LookRotationEulerInverse LookRotationUpwardsEulerInverse LerpEuler LerpUnclampedEuler SlerpEuler SlerpUnclampedEuler SlerpEulerIndep SlerpUnclampedEulerIndep SlerpAngleIndep", "", ""),
        ["NimboEngine.QueryTriggerInteraction"] = ("", "", "UseGlobal=0 Ignore=1 Collide=2"),
        ["QueueMode"] = ("", "", "CompleteOthers=0 PlayNow=2"),
        ["NimboEngine.Random"] = ("GetInsideUnitCircle GetInsideUnitSphere GetOnUnitSphere", "", ""),
        ["NimboEngine.RectTransform"] = ("", "", ""),
        ["NimboEngine.Rigidbody"] = ("", "GetUseGravity SetUseGravity GetDrag SetDrag GetConstraints SetConstraints", ""),
        ["NimboEngine.Rigidbody2D"] = ("", "", ""),
        ["NimboEngine.RigidbodyConstraints"] = ("", "", "None=0 FreezePositionX=2 FreezePositionY=4 FreezePositionZ=8 FreezePosition=14 FreezeRotationX=16 FreezeRotationY=32 FreezeRotationZ=64 FreezeRotation=112 FreezeAll=126"),
        ["NimboEngine.RuntimeAnimatorController"] = ("", "GetAnimationClips", ""),
        ["NimboEngine.ScriptableObject"] = ("", "", ""),
        ["Space"] = ("", "", "World=0 Self=1"),
        ["NimboEngine.Transform"] = ("", "GetChildCount GetEulerAngles SetEulerAngles GetForward SetForward GetLocalEulerAngles SetLocalEulerAngles GetLocalPosition SetLocalPosition GetLocalRotation SetLocalRotation GetLocalScale SetLocalScale GetLossyScale GetParent SetParent GetPosition SetPosition GetRight SetRight GetRoot GetRotation SetRotation GetUp SetUp DetachChildren Find GetChild GetHasChanged SetHasChanged SetAsLastSibling SetChildLayer InverseTransformDirection InverseTransformPoint InverseTransformVector TransformDirection TransformPoint TransformVector Translate TranslateSpace TranslateReletiveTo Rotate LookAt LocalOffset2World LocalOffset2WorldV AddChildGameObject ClearParent CheckAndResetHasChanged InverseTransformPointFrom TowardsDot", ""),
        ["NimboEngine.UI.Button"] = ("", "AddListener RemoveListener", ""),
        ["NimboEngine.UI.Text"] = ("", "GetText SetText", ""),
        ["NimboEngine.Vector2"] = ("Angle", "", ""),
        ["NimboEngine.Vector3"] = ("Slerp Angle Project SmoothDamp", "", "kEpsilon=9.999999747378752E-06:Float"),
        ["WrapMode"] = ("", "", "Default=0 Clamp=1 Once=1 Loop=2 PingPong=4 ClampForever=8"),
    };

    /// <summary>
    /// Builds one row per class, so a mismatch is reported under that class's name and does not
    /// hide the others. xunit unpacks the array into the test's parameters: the key
    /// NimboEngine.Physics becomes a one-element row and arrives as scriptName. Only the name
    /// travels, and the tuple is fetched from Expected inside the test. The table is filled through
    /// index initialisers, so writing the same key twice raises no error: the later row replaces
    /// the earlier one and a single case remains. MemberData needs this method to stay public and
    /// static.
    /// </summary>
    public static IEnumerable<object[]> Classes() => Expected.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Order matters most where names share a number. CollisionFlags lists CollidedBelow=4 before
    /// Below=4, and scripts looking up 4 get the later name, Below; swapping the two would change
    /// that answer. Inherited functions belong in the base row only: GetEnabled stands under
    /// Collider and not under BoxCollider, which takes it over. Keys are the names scripts use, so
    /// WrapMode and Space carry no namespace. Float constants are written as the float widened to
    /// double, for example 0.01745329238474369 for Deg2Rad, so a shorter decimal would be a
    /// different number.
    /// </summary>
    [Xunit.Theory]
    [Xunit.MemberData(nameof(Classes))]
    public void Functions_and_values_are_registered_in_order(string scriptName) =>
        RegistryShape.AssertShape(scriptName, Expected[scriptName]);
}
