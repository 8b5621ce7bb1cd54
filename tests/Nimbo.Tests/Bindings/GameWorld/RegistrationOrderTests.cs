/*
 * Compares what the class registry holds for the game-world script classes with lists written out
 * by hand: function names, split into static and instance ones, and enumeration values. Both tests
 * build a new ClassCollection, find one class by its script name and join its members into a
 * single string, so order, spelling and completeness are checked by one comparison. No script runs
 * and no engine object is created; the tests read registration data alone. Adding, renaming or
 * moving a listed function means changing its row here too.
 */
using System.Linq;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using Xunit;

namespace Nimbo.Tests.Bindings.GameWorld;

/// <summary>Each game-world script class registers its functions in the order the scripts' contract lists them.</summary>
// With the bridge tests: the registry reads the test registrations that those set up.
[Collection(BridgeHost.Collection)]
public sealed class RegistrationOrderTests
{
    /// <summary>
    /// A row holds the script name, then the static functions, then the instance functions, with
    /// names separated by single spaces. For Tremor the static list must read exactly "Shake
    /// CancelShake ShakeSimple"; the same three names in another order fail. Accessors stand in the
    /// column they are registered in, so RoleMoveAgent has GetWalkableMask among its statics but
    /// GetRepulsiveMask among its instance functions.
    /// </summary>
    [Theory]
    [InlineData("RepulsiveForceField", "AddCylinder Remove Correct", "")]
    [InlineData("RoleAttackBox", "Bind", "GetLastHitted")]
    [InlineData("RoleBoxCollider", "", "SetEnable SetDisable Unbind ChangeMask GetCollideMask SetCollideMask")]
    [InlineData("RoleHitBox", "Bind", "")]
    [InlineData("RoleMoveAgent",
        "FindOnTheGround Bind GetWalkableMask SetWalkableMask GetGravityOffset SetGravityOffset GetPositionError SetPositionError GetMaxStiltHeight SetMaxStiltHeight GetMaxHeightDistance SetMaxHeightDistance",
        "Clear SetMode Move CrossMove MoveByTransform EnableCharacterController EnableCapsuleCollider InitPushBody SetEnablePushBody InitPushBlocker SetEnablePushBlocker SetEnableWallCollideListener RotateYaw RotateRoll SetForward SetAircraftForward SetRotateYaw GraspDoRelease SetRotate SetDir SetTag LookAtBack SetLayer SetLayerCollisionMask SetPosition SetPositionXZ SetPosition3 SetPositionAny SetPositionAdjacentY PushBodyEnabled GetRadius GetStiltTrans GetStiltHeight SetLayerCollisionReserved GetRepulsiveMask SetRepulsiveMask")]
    [InlineData("TriggerListener", "CreateBoxTriggerListener CreateCapsuleTriggerListener",
        "AddTriggerEnterEvent RemoveTriggerEnterEvent AddTriggerExitEvent RemoveTriggerExitEvent")]
    [InlineData("InputCalculate",
        "CalculateTouchLandPos CalculateNearestPos CaculateRayLandPos CalculateNearestPos2 WorldToScreen ProjectDirection ProjectDirectionOrthYaw New", "")]
    [InlineData("CornersMove", "CalculatePath GetMaxDistance SetMaxDistance", "Step GetYaw")]
    [InlineData("NavMeshHelper", "CalculatePath SamplePosition Raycast", "")]
    [InlineData("PathLine", "Create ReferYaw GetPositionError SetPositionError", "AddLine AddArc FindSegment TraceSegment TraceSegmentAndLine")]
    [InlineData("Physics2DHelper", "FindPointByRaycast", "")]
    [InlineData("CameraRestrict2D", "", "SetPoints Restrict")]
    [InlineData("Tremor", "Shake CancelShake ShakeSimple", "")]
    [InlineData("LayerCollision", "AddLayer", "")]
    [InlineData("SceneColorFade", "EnableFade SetFadeColor DisableFade", "")]
    [InlineData("VirtualCamera", "",
        "Apply GetOrthographicSize SetOrthographicSize GetNearClipPlane SetNearClipPlane GetFarClipPlane SetFarClipPlane GetOrthographic SetOrthographic GetFieldOfView SetFieldOfView")]
    [InlineData("FocusCamera", "EnableFocus DisableFocus", "")]
    [InlineData("EffectStatus", "Bind", "SetPosition IsStop StopByNature IsLoop SetSpeed SetLengthScale GetLength")]
    [InlineData("GameObjectRes", "Bind InstantiateEx", "Stop4Recycle RestartAll SetRendererLayer AppendRenderers SetCanDestroy")]
    [InlineData("ManualEmit", "Bind", "EmitAtTarget")]
    [InlineData("MaterialEffect", "Bind",
        "RecordRenderers SwitchShader SetPropertyBlock ClearPropertyBlock SetOverlapMaterial ClearOverlapMaterial SetReplaceShader ClearReplaceShader SetReplaceMaterial ClearReplaceMaterial Clear")]
    [InlineData("MirrorReflection", "SetAllEnable", "")]
    [InlineData("QualityShow", "SetQualityLevel GetLowEffect SetLowEffect GetMiddleEffect SetMiddleEffect", "")]
    [InlineData("ScreenShake", "", "StartShake")]
    [InlineData("ShadowProjector", "SetProjectorEnabled SetCameraCullMask SetReady SetPlayer", "")]
    [InlineData("SortingOrder", "", "GetValue SetValue")]
    [InlineData("AnimationPlayToEnd", "Play", "")]
    [InlineData("AnimatorClipOverrider", "Bind", "EnableOverride Add Remove")]
    [InlineData("AudioListenerController", "Bind", "SetCamera SetTarget UpdatePosition")]
    [InlineData("MusicController", "Bind", "CrossFade Stop GetVolume SetVolume")]
    [InlineData("RoleAudioSource", "Bind", "Play Stop PlayOneShotDelay ClearDelay SetInfo ClearAll IsPlaying StopCurrent")]
    [InlineData("AnimationCurvesData", "", "EvaluateValues")]
    [InlineData("AnimEventExecutor", "SetSoundVolume", "")]
    public void Functions_stand_in_table_order(string scriptClass, string statics, string instances)
    {
        // Single throws when no class or more than one has this script name, so a lost or doubled
        // registration fails here before any list is compared.
        ClassInfo info = new ClassCollection().Ordered.Single(c => c.ScriptName == scriptClass);
        // Comparing joined text puts both whole lists into the failure message. A function that
        // moves between static and instance breaks this check and the next, but xUnit stops at the
        // first.
        Assert.Equal(statics, string.Join(" ", info.StaticMethods.Select(m => m.Name)));
        Assert.Equal(instances, string.Join(" ", info.InstanceMethods.Select(m => m.Name)));
    }

    /// <summary>
    /// A row lists names and numbers in turn, in registration order. The numbers need not be
    /// consecutive: TraceMode goes from 0 straight to 2. The lookup takes the script name as
    /// registered, which is a bare name for RoleMoveMode and a dotted one for TraceMode.
    /// </summary>
    [Theory]
    [InlineData("RoleMoveMode", "None 0 Transform 1 CharacterController 2 CapsuleCast 3 NavMesh 4")]
    [InlineData("Lua4Nimbo.PathLine.TraceMode", "Normal 0 Try 2")]
    public void Enumerations_give_their_values_in_order(string scriptClass, string values)
    {
        ClassInfo info = new ClassCollection().Ordered.Single(c => c.ScriptName == scriptClass);
        Assert.Equal(values, string.Join(" ", info.StaticValues.Select(v => v.Name + " " + v.Value)));
        // The text above cannot tell number types apart, since 2 reads the same as an int or a
        // long, so the registered type is checked separately.
        Assert.All(info.StaticValues, v => Assert.Equal(Lua4Nimbo.ValueType.Int32, v.ValueType));
    }
}
