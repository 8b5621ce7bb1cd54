/*
 * Builds the table of binding classes that maps each host Type to one ClassInfo, and keeps the
 * order of registration beside it. Construction runs 303 fixed registrations and then the appended
 * ones, each as a call of AddClassInfo with a delegate. That method creates an empty ClassInfo,
 * lets the delegate fill it, and files it under its Type in Collections and at the end of Ordered.
 * Both collections must gain their entries together, so registrations go through AddClassInfo. A
 * missing or repeated Type throws and ends construction at that entry, so a finished registry
 * holds every registration it was asked for.
 */
using System;
using System.Collections.Generic;
using Lua4Nimbo.NimboClass;
using Lua4Nimbo.NimboClass.Lua4Nimbo;
using Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;
using Lua4Nimbo.NimboClass.NimboExt;
using Lua4Nimbo.NimboClass.System;
using Lua4Nimbo.NimboClass.SystemExt;

namespace Lua4Nimbo;

/// <summary>
/// The binding registry: every binding class registered in one fixed order. The order decides which of two
/// conflicting registrations fails and which unrelated base becomes a class's parent, so it lives here and only
/// here. Each line is one class's <see cref="AddClassInfo"/> call at its slot; test and benchmark classes come after
/// the list, from <see cref="ExtraRegistrations"/>.
/// </summary>
public class ClassCollection
{
    /// <summary>
    /// Finds a binding by the exact host Type: the key is ClassInfo.Type as its registration set
    /// it, and neither a base class nor an interface of the key is matched. 256 is only the
    /// starting capacity, so the 303 fixed entries make the map grow. The field is readonly but its
    /// content is not; an entry added here directly would be missing from Ordered. A Dictionary
    /// promises no enumeration order, so a walk that depends on slots needs the list.
    /// </summary>
    public readonly Dictionary<Type, ClassInfo> Collections = new Dictionary<Type, ClassInfo>(256);

    /// <summary>The registrations in the order they were made; the import walks this, not the map.</summary>
    internal readonly List<ClassInfo> Ordered = new List<ClassInfo>(256);

    /// <summary>Registrations appended after the fixed list; test and benchmark classes only.</summary>
    internal static readonly List<Action<ClassInfo>> ExtraRegistrations = new List<Action<ClassInfo>>();

    /// <summary>
    /// Hands over the static list itself and not a copy. Appended registrations have to be in
    /// ExtraRegistrations before the registry is created; one added later reaches only registries
    /// built after it. Each registry calls the delegates again and gets ClassInfo objects of its
    /// own.
    /// </summary>
    public ClassCollection()
        : this(ExtraRegistrations)
    {
    }

    /// <param name="extras">The appended registrations; a copy when the registry is made away from the main thread.</param>
    internal ClassCollection(IReadOnlyList<Action<ClassInfo>> extras)
    {
        // Each line passes a method group, which C# turns into an Action delegate, and
        // AddClassInfo calls it before the next line starts, so text order is execution order. The
        // number in the trailing remark is the slot, and slot n ends up at Ordered[n - 1]: slot 1
        // at index 0, slot 303 at index 302. No code reads those numbers. Inserting a line before
        // slot 100, say, means renumbering the remarks from there on, and it moves each later
        // class one place in Ordered.
        AddClassInfo(Collections, Func_IntPtr_Int.__GetInfo); //   1 System.Func<IntPtr, int> <- ( func, arg1, ... )
        AddClassInfo(Collections, NimboClass.VxImageTextProxy.__GetInfo); //   2 VxImageText
        AddClassInfo(Collections, NimboClass.VxSpanProxy.__GetInfo); //   3 VxSpan
        AddClassInfo(Collections, NimboClass.Valtoro.Update.UpdatePackageRequestProxy.__GetInfo); //   4 Valtoro.Update.UpdatePackageRequest
        AddClassInfo(Collections, AnimationCurvesDataProxy.__GetInfo); //   5 AnimationCurvesData
        // The name in a remark need not resemble the proxy class: slot 6 reads TweenDir although
        // the class is AnimationOrTween.DirectionProxy. Neither name takes part in the
        // registration here, because AddClassInfo looks only at the Type that __GetInfo stores. To
        // find a binding in this list, search for both spellings.
        AddClassInfo(Collections, NimboClass.AnimationOrTween.DirectionProxy.__GetInfo); //   6 TweenDir
        AddClassInfo(Collections, AnimEventExecutorProxy.__GetInfo); //   7 AnimEventExecutor
        AddClassInfo(Collections, NimboClass.AudioHelperProxy.__GetInfo); //   8 AudioHelper
        AddClassInfo(Collections, NimboClass.AutoAtlas.CSCreatAtlasProxy.__GetInfo); //   9 AutoAtlas.CSCreatAtlas
        AddClassInfo(Collections, FaultlineAgentProxy.__GetInfo); //  10 FaultlineAgent
        AddClassInfo(Collections, NimboClass.Shudder.TremorProxy.__GetInfo); //  11 Tremor
        AddClassInfo(Collections, NimboClass.EditorSupport.LayerCollisionProxy.__GetInfo); //  12 LayerCollision
        AddClassInfo(Collections, NimboClass.EditorSupport.LayerDefineProxy.__GetInfo); //  13 LayerDefine
        AddClassInfo(Collections, NimboClass.EditorSupport.LayerMaskProxy.__GetInfo); //  14 LayerMask
        AddClassInfo(Collections, NimboClass.EditorSupport.SceneColorFadeProxy.__GetInfo); //  15 SceneColorFade
        AddClassInfo(Collections, NimboClass.EditorSupport.VirtualCameraProxy.__GetInfo); //  16 VirtualCamera
        AddClassInfo(Collections, NimboClass.Widgets.EventDelegateProxy.__GetInfo); //  17 EventDelegate
        AddClassInfo(Collections, FocusCameraProxy.__GetInfo); //  18 FocusCamera
        AddClassInfo(Collections, GMInterfaceProxy.__GetInfo); //  19 GMInterface
        // Slots 20 to 24 are not in alphabetical order. Sorting these five lines by class name
        // would move Gesture from 24 to 21 and Tactile from 21 to 24, and so change what a walk
        // over Ordered meets first. Treat the list as a sequence and keep automatic line sorting
        // away from it.
        AddClassInfo(Collections, NimboClass.Pellowick.Tactile.BaseFingerProxy.__GetInfo); //  20 BaseFinger
        AddClassInfo(Collections, NimboClass.Pellowick.Tactile.TactileProxy.__GetInfo); //  21 Tactile
        AddClassInfo(Collections, NimboClass.Pellowick.Tactile.GestureTypeProxy.__GetInfo); //  22 GestureType
        AddClassInfo(Collections, NimboClass.Pellowick.Tactile.SwipeDirectionProxy.__GetInfo); //  23 SwipeDirection
        AddClassInfo(Collections, NimboClass.Pellowick.Tactile.GestureProxy.__GetInfo); //  24 Gesture
        AddClassInfo(Collections, InputCalculateProxy.__GetInfo); //  25 InputCalculate
        AddClassInfo(Collections, IOExProxy.__GetInfo); //  26 IOEx
        AddClassInfo(Collections, LauncherMsgBoxProxy.__GetInfo); //  27 LauncherMsgBox
        AddClassInfo(Collections, LogInterfaceProxy.__GetInfo); //  28 LogInterface
        AddClassInfo(Collections, LogSeverityProxy.__GetInfo); //  29 LogSeverity
        AddClassInfo(Collections, VxARCoreProxy.__GetInfo); //  30 VxARCore
        AddClassInfo(Collections, VxReplayKitProxy.__GetInfo); //  31 VxReplayKit
        AddClassInfo(Collections, AnimationPlayToEndProxy.__GetInfo); //  32 AnimationPlayToEnd
        AddClassInfo(Collections, AnimatorClipOverriderProxy.__GetInfo); //  33 AnimatorClipOverrider
        AddClassInfo(Collections, AsyncTcpProxy.__GetInfo); //  34 Net.AsyncTcp
        AddClassInfo(Collections, AudioListenerControllerProxy.__GetInfo); //  35 AudioListenerController
        // Inside namespace Lua4Nimbo the prefix NimboClass.Lua4Nimbo means the nested namespace
        // Lua4Nimbo.NimboClass.Lua4Nimbo and not the enclosing Lua4Nimbo. A using directive above
        // imports that namespace too, so a class in it can also be written by its simple name. The
        // prefixed form keeps its meaning even if another imported namespace gains a class of the
        // same name, where the simple form would become ambiguous and stop compiling.
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.CacheFontTextProxy.__GetInfo); //  36 CacheFontText
        AddClassInfo(Collections, CameraRestrict2DProxy.__GetInfo); //  37 CameraRestrict2D
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.ChatHandlerProxy.__GetInfo); //  38 ChatHandler
        AddClassInfo(Collections, ClipboardProxy.__GetInfo); //  39 Clipboard
        AddClassInfo(Collections, CornersMoveProxy.__GetInfo); //  40 CornersMove
        // A using directive brings in the types of a namespace but not the namespaces nested in
        // it. The import of NimboClass.Lua4Nimbo therefore does not cover its Crypto part, and
        // slots 41 to 48 need the longer path. RC4 at slot 73 is not in this group and resolves by
        // its simple name.
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.Crypto.AesProxy.__GetInfo); //  41 Lua4Nimbo.Crypto.Aes
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.Crypto.Base64Proxy.__GetInfo); //  42 Lua4Nimbo.Crypto.Base64
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.Crypto.DH64Proxy.__GetInfo); //  43 Lua4Nimbo.Crypto.DH64
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.Crypto.DJBHashProxy.__GetInfo); //  44 Lua4Nimbo.Crypto.DJBHash
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.Crypto.DSAProxy.__GetInfo); //  45 Lua4Nimbo.Crypto.DSA
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.Crypto.HMAC_MD5Proxy.__GetInfo); //  46 Lua4Nimbo.Crypto.HMAC_MD5
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.Crypto.JSHashProxy.__GetInfo); //  47 Lua4Nimbo.Crypto.JSHash
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.Crypto.MD5Proxy.__GetInfo); //  48 Lua4Nimbo.Crypto.MD5
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.CtrlGroupDrawCallCheckerProxy.__GetInfo); //  49 CtrlGroupDrawCallChecker
        AddClassInfo(Collections, DataCacheProxy.__GetInfo); //  50 DataCache
        // Screen and Screen.Specific have separate slots because they are separate Type objects;
        // registering one enters nothing for the other. NimboEngine.Screen at slot 277 shares the
        // simple name and is a third key. The map accepts all three, since Type equality covers
        // namespace and nesting and not just the last part of the name.
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.Device.ScreenProxy.__GetInfo); //  51 Lua4Nimbo.Device.Screen
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.Device.Screen.SpecificProxy.__GetInfo); //  52 Lua4Nimbo.Device.Screen.Specific
        AddClassInfo(Collections, EffectStatusProxy.__GetInfo); //  53 EffectStatus
        AddClassInfo(Collections, EnvWatcherProxy.__GetInfo); //  54 EnvWatcher
        AddClassInfo(Collections, GameObjectResProxy.__GetInfo); //  55 GameObjectRes
        AddClassInfo(Collections, BehaviourEventProxy.__GetInfo); //  56 BehaviourEvent
        // LuaBehaviour, LuaBehaviourL, LuaBehaviourU and LuaBehaviourUL take slots 57, 58, 60 and
        // 61, with LuaBehaviourMethod between them. A lookup in Collections with one of these
        // types returns that entry alone or none; the map does not climb from a type to its base.
        // Code that needs such a fallback has to walk the base types itself.
        AddClassInfo(Collections, LuaBehaviourProxy.__GetInfo); //  57 Lua4Nimbo.LuaBehaviour.LuaBehaviour
        AddClassInfo(Collections, LuaBehaviourLProxy.__GetInfo); //  58 Lua4Nimbo.LuaBehaviour.LuaBehaviourL
        AddClassInfo(Collections, LuaBehaviourMethodProxy.__GetInfo); //  59 LuaBehaviourMethod
        AddClassInfo(Collections, LuaBehaviourUProxy.__GetInfo); //  60 Lua4Nimbo.LuaBehaviour.LuaBehaviourU
        AddClassInfo(Collections, LuaBehaviourULProxy.__GetInfo); //  61 Lua4Nimbo.LuaBehaviour.LuaBehaviourUL
        AddClassInfo(Collections, LuaProfilerDummyProxy.__GetInfo); //  62 LuaProfilerDummy
        AddClassInfo(Collections, LuaEnvProxy.__GetInfo); //  63 LuaEnv
        AddClassInfo(Collections, ManualEmitProxy.__GetInfo); //  64 ManualEmit
        AddClassInfo(Collections, MaterialEffectProxy.__GetInfo); //  65 MaterialEffect
        AddClassInfo(Collections, MusicControllerProxy.__GetInfo); //  66 MusicController
        AddClassInfo(Collections, NavMeshHelperProxy.__GetInfo); //  67 NavMeshHelper
        AddClassInfo(Collections, PathLineProxy.__GetInfo); //  68 PathLine
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.PathLine.TraceModeProxy.__GetInfo); //  69 Lua4Nimbo.PathLine.TraceMode
        AddClassInfo(Collections, Physics2DHelperProxy.__GetInfo); //  70 Physics2DHelper
        AddClassInfo(Collections, PlatformInfoProxy.__GetInfo); //  71 PlatformInfo
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.RaycastHitArrayProxy.__GetInfo); //  72 RaycastHitArray
        AddClassInfo(Collections, RC4Proxy.__GetInfo); //  73 RC4
        AddClassInfo(Collections, ReceiveResultProxy.__GetInfo); //  74 Net.ReceiveResult
        AddClassInfo(Collections, RepulsiveForceFieldProxy.__GetInfo); //  75 RepulsiveForceField
        AddClassInfo(Collections, RoleAttackBoxProxy.__GetInfo); //  76 RoleAttackBox
        AddClassInfo(Collections, RoleAudioSourceProxy.__GetInfo); //  77 RoleAudioSource
        AddClassInfo(Collections, RoleBoxColliderProxy.__GetInfo); //  78 RoleBoxCollider
        AddClassInfo(Collections, RoleHitBoxProxy.__GetInfo); //  79 RoleHitBox
        AddClassInfo(Collections, RoleMoveAgentProxy.__GetInfo); //  80 RoleMoveAgent
        AddClassInfo(Collections, RoleMoveModeProxy.__GetInfo); //  81 RoleMoveMode
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.ScrollViewItemPageProxy.__GetInfo); //  82 ScrollViewItemPage
        // StringIdMode is an enum, and it takes a slot in the same way as a class. An enum has its
        // own Type object, so its registration is a key like any other. Looking up int does not
        // lead to it, though the enum is stored as one; Int32 has its own entry at slot 129.
        AddClassInfo(Collections, StringIdModeProxy.__GetInfo); //  83 StringIdMode
        AddClassInfo(Collections, TriggerListenerProxy.__GetInfo); //  84 TriggerListener
        AddClassInfo(Collections, UdpAgentProxy.__GetInfo); //  85 Net.UdpAgent
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.UITableByListProxy.__GetInfo); //  86 UITableByList
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.UITableLayoutProxy.__GetInfo); //  87 UITableLayout
        AddClassInfo(Collections, NimboClass.Lua4Nimbo.UIVoiceProxy.__GetInfo); //  88 UIVoice
        AddClassInfo(Collections, MirrorReflectionProxy.__GetInfo); //  89 MirrorReflection
        AddClassInfo(Collections, NimboClass.RuVev.AsyncRequestTracerProxy.__GetInfo); //  90 AsyncRequestTracer
        AddClassInfo(Collections, NimboClass.RuVev.AsyncRequestTracer.AsyncOperationFromProxy.__GetInfo); //  91 RuVev.AsyncRequestTracer.AsyncOperationFrom
        AddClassInfo(Collections, NimboClass.RuVev.DestroyGroupProxy.__GetInfo); //  92 DestroyGroup
        AddClassInfo(Collections, NimboClass.RuVev.DontDestroyOnLoadProxy.__GetInfo); //  93 DontDestroyOnLoad
        AddClassInfo(Collections, NimboClass.RuVev.MyApplicationProxy.__GetInfo); //  94 RuVev.MyApplication
        AddClassInfo(Collections, NimboClass.RuVev.ReloadProxy.__GetInfo); //  95 RuVev.Reload
        // The doubled suffix is no slip: this proxy binds a host class that is itself called
        // ReloadProxy, while ReloadProxy one line up binds RuVev.Reload. Shortening the name here
        // to ReloadProxy would pass slot 95's registration a second time, and AddClassInfo would
        // throw on the repeated Type.
        AddClassInfo(Collections, NimboClass.RuVev.ReloadProxyProxy.__GetInfo); //  96 ReloadProxy
        AddClassInfo(Collections, NimboClass.RuVev.ShaderWarmUpProxy.__GetInfo); //  97 ShaderWarmUp
        AddClassInfo(Collections, NimboClass.TesselExt.TesselMarginProxy.__GetInfo); //  98 TesselMargin
        AddClassInfo(Collections, NimboClass.TesselMathProxy.__GetInfo); //  99 TesselMath
        AddClassInfo(Collections, NimboClass.TesselText.AlignmentProxy.__GetInfo); // 100 TesselText.Alignment
        AddClassInfo(Collections, NimboClass.TesselToolsProxy.__GetInfo); // 101 TesselTools
        AddClassInfo(Collections, QualityShowProxy.__GetInfo); // 102 QualityShow
        AddClassInfo(Collections, NimboClass.Vantrel.Media.CinefeedVideo.ApplyToTextureWidgetTesselProxy.__GetInfo); // 103 Vantrel.Media.CinefeedVideo.ApplyToTextureWidgetTessel
        AddClassInfo(Collections, NimboClass.Vantrel.Media.CinefeedVideo.Cinefeed4LuaHelperProxy.__GetInfo); // 104 Vantrel.Media.CinefeedVideo.Cinefeed4LuaHelper
        AddClassInfo(Collections, NimboClass.Vantrel.Media.CinefeedVideo.MediaPlayerProxy.__GetInfo); // 105 Vantrel.Media.CinefeedVideo.MediaPlayer
        AddClassInfo(Collections, NimboClass.Vantrel.Media.CinefeedVideo.MediaPlayer.FileLocationProxy.__GetInfo); // 106 Vantrel.Media.CinefeedVideo.MediaPlayer.FileLocation
        AddClassInfo(Collections, NimboClass.Vantrel.Media.CinefeedVideo.MediaPlayerEventProxy.__GetInfo); // 107 Vantrel.Media.CinefeedVideo.MediaPlayerEvent
        AddClassInfo(Collections, NimboClass.ResponseAndroidBackProxy.__GetInfo); // 108 ResponseAndroidBack
        AddClassInfo(Collections, ScreenShakeProxy.__GetInfo); // 109 ScreenShake
        AddClassInfo(Collections, ScriptBundleLoaderProxy.__GetInfo); // 110 ScriptBundleLoader
        AddClassInfo(Collections, ShadowProjectorProxy.__GetInfo); // 111 ShadowProjector
        AddClassInfo(Collections, SortingOrderProxy.__GetInfo); // 112 SortingOrder
        // Two bindings are called AnimationStateProxy, this one for Armature and one for
        // NimboEngine at slot 191. Neither namespace is imported, so the full path selects the
        // class. Swapping the two paths would still compile, as both methods have the same shape,
        // and would exchange the two slots; passing the same one twice would throw at the second
        // call.
        AddClassInfo(Collections, NimboClass.Armature.AnimationStateProxy.__GetInfo); // 113 Armature.AnimationState
        AddClassInfo(Collections, NimboClass.Armature.AtlasProxy.__GetInfo); // 114 Armature.Atlas
        AddClassInfo(Collections, NimboClass.Armature.AtlasRegionProxy.__GetInfo); // 115 Armature.AtlasRegion
        AddClassInfo(Collections, NimboClass.Armature.SkeletonProxy.__GetInfo); // 116 Armature.Skeleton
        AddClassInfo(Collections, NimboClass.Armature.TrackEntryProxy.__GetInfo); // 117 Armature.TrackEntry
        AddClassInfo(Collections, NimboClass.Armature.Nimbo.AtlasAssetProxy.__GetInfo); // 118 Armature.Nimbo.AtlasAsset
        AddClassInfo(Collections, NimboClass.Armature.Nimbo.SkeletonAnimationProxy.__GetInfo); // 119 Armature.Nimbo.SkeletonAnimation
        AddClassInfo(Collections, NimboClass.Armature.Nimbo.SkeletonDataAssetProxy.__GetInfo); // 120 Armature.Nimbo.SkeletonDataAsset
        AddClassInfo(Collections, NimboClass.Armature.Nimbo.SkeletonRendererProxy.__GetInfo); // 121 Armature.Nimbo.SkeletonRenderer
        AddClassInfo(Collections, NimboClass.SpinWithMouseProxy.__GetInfo); // 122 SpinWithMouse
        AddClassInfo(Collections, NimboClass.SpringPositionProxy.__GetInfo); // 123 SpringPosition
        AddClassInfo(Collections, NimboClass.SysGuideEventAgentProxy.__GetInfo); // 124 SysGuideEventAgent
        AddClassInfo(Collections, NimboClass.SysGuideIdProxy.__GetInfo); // 125 SysGuideId
        AddClassInfo(Collections, NimboClass.SysGuideMaskUpdateProxy.__GetInfo); // 126 SysGuideMaskUpdate
        // A constructed generic type is keyed with its type arguments. This entry answers for
        // IList of RuVev.ShaderVariantInfo and for no other element type, just as slot 1 answers
        // only for the delegate that takes an IntPtr and returns an int. Another element type
        // needs a binding class and a slot of its own. GetType on a list object yields its
        // concrete class and never an interface, so a lookup by runtime type does not hit this
        // key.
        AddClassInfo(Collections, NimboClass.System.Collections.Generic.IList_RuVev_ShaderVariantInfoProxy.__GetInfo); // 127 IList<RuVev.ShaderVariantInfo>, under its full name
        AddClassInfo(Collections, ExceptionProxy.__GetInfo); // 128 System.Exception
        AddClassInfo(Collections, Int32Proxy.__GetInfo); // 129 int
        AddClassInfo(Collections, NimboClass.System.IO.MemoryStreamProxy.__GetInfo); // 130 System.IO.MemoryStream
        // The simple name ObjectProxy means the binding of System.Object here, because
        // NimboClass.System is imported and NimboClass.NimboEngine is not; the engine's own
        // ObjectProxy is written out at slot 242. Importing the engine namespace as well would
        // make this line ambiguous. System.Object is the root of the host's classes, yet 130
        // registrations come before it: the list is not ordered base first, and AddClassInfo does
        // not look for a parent.
        AddClassInfo(Collections, ObjectProxy.__GetInfo); // 131 System.Object
        AddClassInfo(Collections, NimboClass.System.Security.Cryptography.CipherModeProxy.__GetInfo); // 132 System.Security.Cryptography.CipherMode
        AddClassInfo(Collections, NimboClass.System.Security.Cryptography.PaddingModeProxy.__GetInfo); // 133 System.Security.Cryptography.PaddingMode
        // float and int are C# names for System.Single and System.Int32, so the keys are those
        // Type objects, and a lookup with typeof(float) finds this entry. Of the built-in numeric
        // types only these two, here and at slot 129, are in the fixed list; typeof(double) or
        // typeof(long) finds nothing unless an appended registration adds it.
        AddClassInfo(Collections, SingleProxy.__GetInfo); // 134 float
        AddClassInfo(Collections, NimboClass.System.Text.RegularExpressions.RegexProxy.__GetInfo); // 135 System.Text.RegularExpressions.Regex
        AddClassInfo(Collections, NimboClass.System.Text.RegularExpressions.RegexOptionsProxy.__GetInfo); // 136 System.Text.RegularExpressions.RegexOptions
        AddClassInfo(Collections, UriProxy.__GetInfo); // 137 System.Uri
        AddClassInfo(Collections, MD5HelperProxy.__GetInfo); // 138 SystemExt.MD5Helper
        AddClassInfo(Collections, NimboClass.SelkorWaterProxy.__GetInfo); // 139 SelkorWater
        AddClassInfo(Collections, NimboClass.TweenAlphaProxy.__GetInfo); // 140 TweenAlpha
        AddClassInfo(Collections, NimboClass.TweenColorProxy.__GetInfo); // 141 TweenColor
        AddClassInfo(Collections, NimboClass.TweenFillProxy.__GetInfo); // 142 TweenFill
        AddClassInfo(Collections, NimboClass.TweenFOVProxy.__GetInfo); // 143 TweenFOV
        AddClassInfo(Collections, NimboClass.TweenHeightProxy.__GetInfo); // 144 TweenHeight
        AddClassInfo(Collections, NimboClass.TweenPositionProxy.__GetInfo); // 145 TweenPosition
        AddClassInfo(Collections, NimboClass.TweenRotationProxy.__GetInfo); // 146 TweenRotation
        AddClassInfo(Collections, NimboClass.TweenScaleProxy.__GetInfo); // 147 TweenScale
        AddClassInfo(Collections, NimboClass.TweenWidthProxy.__GetInfo); // 148 TweenWidth
        AddClassInfo(Collections, NimboClass.TypewriterEffectProxy.__GetInfo); // 149 TypewriterEffect
        AddClassInfo(Collections, NimboClass.Widgets.UIAtlasProxy.__GetInfo); // 150 UIAtlas
        AddClassInfo(Collections, NimboClass.Widgets.UIBasicSpriteProxy.__GetInfo); // 151 UIBasicSprite
        // Bindings of nested host types are spelled in two ways. UIBasicSprite.Flip has the joined
        // name UIBasicSpriteFlipProxy, while UIInput.KeyboardType at slot 164 and UITweener.Style
        // at slot 183 have a dotted path that ends in KeyboardTypeProxy and StyleProxy. Both forms
        // register alike, since the key comes from ClassInfo.Type and not from the proxy's name.
        AddClassInfo(Collections, NimboClass.Widgets.UIBasicSpriteFlipProxy.__GetInfo); // 152 UIBasicSprite.Flip
        AddClassInfo(Collections, NimboClass.Widgets.UIBasicSpriteTypeProxy.__GetInfo); // 153 UIBasicSprite.Type
        AddClassInfo(Collections, NimboClass.UIButtonProxy.__GetInfo); // 154 UIButton
        AddClassInfo(Collections, NimboClass.UICameraProxy.__GetInfo); // 155 UICamera
        AddClassInfo(Collections, NimboClass.Widgets.UICenterOnChildProxy.__GetInfo); // 156 UICenterOnChild
        AddClassInfo(Collections, NimboClass.Widgets.UIDragDropItemExProxy.__GetInfo); // 157 UIDragDropItemEx
        AddClassInfo(Collections, NimboClass.Widgets.UIDragScrollViewProxy.__GetInfo); // 158 UIDragScrollView
        AddClassInfo(Collections, NimboClass.Widgets.UIDrawCallProxy.__GetInfo); // 159 UIDrawCall
        AddClassInfo(Collections, NimboClass.Widgets.UIEventListenerExProxy.__GetInfo); // 160 UIEventListenerEx
        AddClassInfo(Collections, NimboClass.Widgets.UIEventListenerExBtnLockProxy.__GetInfo); // 161 UIEventListenerEx.BtnLock
        AddClassInfo(Collections, NimboClass.Widgets.UIGridProxy.__GetInfo); // 162 UIGrid
        AddClassInfo(Collections, NimboClass.UIInputProxy.__GetInfo); // 163 UIInput
        AddClassInfo(Collections, NimboClass.UIInput.KeyboardTypeProxy.__GetInfo); // 164 UIInput.KeyboardType
        AddClassInfo(Collections, NimboClass.Widgets.UILabelProxy.__GetInfo); // 165 UILabel
        AddClassInfo(Collections, NimboClass.Widgets.UIPanelProxy.__GetInfo); // 166 UIPanel
        AddClassInfo(Collections, NimboClass.UIPlayTweenProxy.__GetInfo); // 167 UIPlayTween
        AddClassInfo(Collections, NimboClass.UIPopupListProxy.__GetInfo); // 168 UIPopupList
        // UIPopupListEx comes from NimboClass.Widgets, and UIPopupList one line up from NimboClass
        // itself. The UI slots mix the two namespaces, and the remarks do not show which one
        // applies, so take the prefix from the proxy's own namespace when adding a line. The Ex
        // class is a key of its own and does not replace the plain one.
        AddClassInfo(Collections, NimboClass.Widgets.UIPopupListExProxy.__GetInfo); // 169 UIPopupListEx
        AddClassInfo(Collections, NimboClass.UIProgressBarProxy.__GetInfo); // 170 UIProgressBar
        AddClassInfo(Collections, NimboClass.Widgets.UIRectProxy.__GetInfo); // 171 UIRect
        AddClassInfo(Collections, NimboClass.Widgets.UIRectAnchorPointProxy.__GetInfo); // 172 UIRect.AnchorPoint
        AddClassInfo(Collections, NimboClass.Widgets.UIRootProxy.__GetInfo); // 173 UIRoot
        AddClassInfo(Collections, NimboClass.Widgets.UIScrollViewProxy.__GetInfo); // 174 UIScrollView
        AddClassInfo(Collections, NimboClass.Widgets.UIScrollViewMovementProxy.__GetInfo); // 175 UIScrollView.Movement
        AddClassInfo(Collections, NimboClass.Widgets.UISpriteProxy.__GetInfo); // 176 UISprite
        AddClassInfo(Collections, NimboClass.Widgets.UISpriteDataProxy.__GetInfo); // 177 UISpriteData
        AddClassInfo(Collections, NimboClass.Widgets.UITableProxy.__GetInfo); // 178 UITable
        AddClassInfo(Collections, NimboClass.Widgets.UITableExProxy.__GetInfo); // 179 UITableEx
        AddClassInfo(Collections, NimboClass.Widgets.UITextureProxy.__GetInfo); // 180 UITexture
        AddClassInfo(Collections, NimboClass.UIToggleProxy.__GetInfo); // 181 UIToggle
        AddClassInfo(Collections, NimboClass.UITweenerProxy.__GetInfo); // 182 UITweener
        AddClassInfo(Collections, NimboClass.UITweener.StyleProxy.__GetInfo); // 183 UITweener.Style
        AddClassInfo(Collections, NimboClass.Widgets.UIWidgetProxy.__GetInfo); // 184 UIWidget
        AddClassInfo(Collections, NimboClass.Widgets.UIWidgetPivotProxy.__GetInfo); // 185 UIWidget.Pivot
        AddClassInfo(Collections, NimboClass.Widgets.UIWrapContentProxy.__GetInfo); // 186 UIWrapContent
        AddClassInfo(Collections, NimboClass.Widgets.UIWrapContentExProxy.__GetInfo); // 187 UIWrapContentEx
        // From here to slot 300 all 113 lines take their class from NimboClass.NimboEngine or a
        // namespace below it, such as AI, Networking or UI. None of the using directives covers
        // these, so the path is required on each line. Some of the simple names also exist in
        // other groups, among them AnimationState, Object and Screen, and the path is what tells
        // them apart.
        AddClassInfo(Collections, NimboClass.NimboEngine.AI.NavMeshPathStatusProxy.__GetInfo); // 188 NimboEngine.AI.NavMeshPathStatus
        AddClassInfo(Collections, NimboClass.NimboEngine.AnimationProxy.__GetInfo); // 189 NimboEngine.Animation
        AddClassInfo(Collections, NimboClass.NimboEngine.AnimationClipProxy.__GetInfo); // 190 NimboEngine.AnimationClip
        AddClassInfo(Collections, NimboClass.NimboEngine.AnimationStateProxy.__GetInfo); // 191 NimboEngine.AnimationState
        AddClassInfo(Collections, NimboClass.NimboEngine.AnimatorProxy.__GetInfo); // 192 NimboEngine.Animator
        AddClassInfo(Collections, NimboClass.NimboEngine.AnimatorCullingModeProxy.__GetInfo); // 193 NimboEngine.AnimatorCullingMode
        AddClassInfo(Collections, NimboClass.NimboEngine.AnimatorOverrideControllerProxy.__GetInfo); // 194 NimboEngine.AnimatorOverrideController
        AddClassInfo(Collections, NimboClass.NimboEngine.AnimatorUtilityProxy.__GetInfo); // 195 NimboEngine.AnimatorUtility
        AddClassInfo(Collections, NimboClass.NimboEngine.ApplicationProxy.__GetInfo); // 196 NimboEngine.Application
        AddClassInfo(Collections, NimboClass.NimboEngine.AssetBundleProxy.__GetInfo); // 197 NimboEngine.AssetBundle
        AddClassInfo(Collections, NimboClass.NimboEngine.AssetBundleCreateRequestProxy.__GetInfo); // 198 NimboEngine.AssetBundleCreateRequest
        AddClassInfo(Collections, NimboClass.NimboEngine.AssetBundleManifestProxy.__GetInfo); // 199 NimboEngine.AssetBundleManifest
        AddClassInfo(Collections, NimboClass.NimboEngine.AssetBundleRequestProxy.__GetInfo); // 200 NimboEngine.AssetBundleRequest
        AddClassInfo(Collections, NimboClass.NimboEngine.AsyncOperationProxy.__GetInfo); // 201 NimboEngine.AsyncOperation
        AddClassInfo(Collections, NimboClass.NimboEngine.AudioClipProxy.__GetInfo); // 202 NimboEngine.AudioClip
        AddClassInfo(Collections, NimboClass.NimboEngine.AudioSourceProxy.__GetInfo); // 203 NimboEngine.AudioSource
        AddClassInfo(Collections, NimboClass.NimboEngine.AudioTypeProxy.__GetInfo); // 204 NimboEngine.AudioType
        AddClassInfo(Collections, NimboClass.NimboEngine.BehaviourProxy.__GetInfo); // 205 NimboEngine.Behaviour
        AddClassInfo(Collections, NimboClass.NimboEngine.BoxColliderProxy.__GetInfo); // 206 NimboEngine.BoxCollider
        AddClassInfo(Collections, NimboClass.NimboEngine.CameraProxy.__GetInfo); // 207 NimboEngine.Camera
        AddClassInfo(Collections, NimboClass.NimboEngine.CameraClearFlagsProxy.__GetInfo); // 208 NimboEngine.CameraClearFlags
        AddClassInfo(Collections, NimboClass.NimboEngine.CapsuleColliderProxy.__GetInfo); // 209 NimboEngine.CapsuleCollider
        AddClassInfo(Collections, NimboClass.NimboEngine.CharacterControllerProxy.__GetInfo); // 210 NimboEngine.CharacterController
        AddClassInfo(Collections, NimboClass.NimboEngine.ColliderProxy.__GetInfo); // 211 NimboEngine.Collider
        AddClassInfo(Collections, NimboClass.NimboEngine.CollisionFlagsProxy.__GetInfo); // 212 NimboEngine.CollisionFlags
        AddClassInfo(Collections, NimboClass.NimboEngine.ColorProxy.__GetInfo); // 213 NimboEngine.Color
        AddClassInfo(Collections, NimboClass.NimboEngine.ComponentProxy.__GetInfo); // 214 NimboEngine.Component
        AddClassInfo(Collections, NimboClass.NimboEngine.CoroutineProxy.__GetInfo); // 215 NimboEngine.Coroutine
        AddClassInfo(Collections, NimboClass.NimboEngine.DebugProxy.__GetInfo); // 216 NimboEngine.Debug
        AddClassInfo(Collections, NimboClass.NimboEngine.EdgeCollider2DProxy.__GetInfo); // 217 NimboEngine.EdgeCollider2D
        AddClassInfo(Collections, NimboClass.NimboEngine.FontProxy.__GetInfo); // 218 NimboEngine.Font
        AddClassInfo(Collections, NimboClass.NimboEngine.GameObjectProxy.__GetInfo); // 219 NimboEngine.GameObject
        AddClassInfo(Collections, NimboClass.NimboEngine.GyroscopeProxy.__GetInfo); // 220 NimboEngine.Gyroscope
        AddClassInfo(Collections, NimboClass.NimboEngine.HandheldProxy.__GetInfo); // 221 NimboEngine.Handheld
        AddClassInfo(Collections, NimboClass.NimboEngine.Hash128Proxy.__GetInfo); // 222 NimboEngine.Hash128
        AddClassInfo(Collections, NimboClass.NimboEngine.ILoggerProxy.__GetInfo); // 223 NimboEngine.ILogger
        AddClassInfo(Collections, NimboClass.NimboEngine.InputProxy.__GetInfo); // 224 NimboEngine.Input
        AddClassInfo(Collections, NimboClass.NimboEngine.LineRendererProxy.__GetInfo); // 225 NimboEngine.LineRenderer
        AddClassInfo(Collections, NimboClass.NimboEngine.LoggerProxy.__GetInfo); // 226 NimboEngine.Logger
        AddClassInfo(Collections, NimboClass.NimboEngine.LogTypeProxy.__GetInfo); // 227 NimboEngine.LogType
        AddClassInfo(Collections, NimboClass.NimboEngine.MaterialProxy.__GetInfo); // 228 NimboEngine.Material
        AddClassInfo(Collections, NimboClass.NimboEngine.MaterialPropertyBlockProxy.__GetInfo); // 229 NimboEngine.MaterialPropertyBlock
        AddClassInfo(Collections, NimboClass.NimboEngine.MathfProxy.__GetInfo); // 230 NimboEngine.Mathf
        AddClassInfo(Collections, NimboClass.NimboEngine.MeshProxy.__GetInfo); // 231 NimboEngine.Mesh
        AddClassInfo(Collections, NimboClass.NimboEngine.MeshFilterProxy.__GetInfo); // 232 NimboEngine.MeshFilter
        AddClassInfo(Collections, NimboClass.NimboEngine.MeshRendererProxy.__GetInfo); // 233 NimboEngine.MeshRenderer
        AddClassInfo(Collections, NimboClass.NimboEngine.OstraBehaviourProxy.__GetInfo); // 234 NimboEngine.OstraBehaviour
        AddClassInfo(Collections, NimboClass.NimboEngine.Networking.DownloadHandlerProxy.__GetInfo); // 235 NimboEngine.Networking.DownloadHandler
        AddClassInfo(Collections, NimboClass.NimboEngine.Networking.DownloadHandlerAudioClipProxy.__GetInfo); // 236 NimboEngine.Networking.DownloadHandlerAudioClip
        AddClassInfo(Collections, NimboClass.NimboEngine.Networking.DownloadHandlerBufferProxy.__GetInfo); // 237 NimboEngine.Networking.DownloadHandlerBuffer
        AddClassInfo(Collections, NimboClass.NimboEngine.Networking.DownloadHandlerTextureProxy.__GetInfo); // 238 NimboEngine.Networking.DownloadHandlerTexture
        AddClassInfo(Collections, NimboClass.NimboEngine.Networking.NimboWebRequestProxy.__GetInfo); // 239 NimboEngine.Networking.NimboWebRequest
        AddClassInfo(Collections, NimboClass.NimboEngine.NetworkReachabilityProxy.__GetInfo); // 240 NimboEngine.NetworkReachability
        AddClassInfo(Collections, NimboClass.NimboEngine.NPOTSupportProxy.__GetInfo); // 241 NimboEngine.NPOTSupport
        AddClassInfo(Collections, NimboClass.NimboEngine.ObjectProxy.__GetInfo); // 242 NimboEngine.Object
        AddClassInfo(Collections, NimboClass.NimboEngine.ParticleSystemProxy.__GetInfo); // 243 NimboEngine.ParticleSystem
        AddClassInfo(Collections, NimboClass.NimboEngine.ParticleSystemRendererProxy.__GetInfo); // 244 NimboEngine.ParticleSystemRenderer
        AddClassInfo(Collections, NimboClass.NimboEngine.PhysicsProxy.__GetInfo); // 245 NimboEngine.Physics
        AddClassInfo(Collections, NimboClass.NimboEngine.PlayerPrefsProxy.__GetInfo); // 246 NimboEngine.PlayerPrefs
        // The remark gives PlayMode without the NimboEngine prefix, and so do those of QueueMode
        // at 260, Space at 282, TextureFormat at 287, UserAuthorization at 295 and WrapMode at
        // 299. Their proxies sit in the same namespace as the rest of the block, so the path in
        // the code is the uniform thing to search for, not the remark.
        AddClassInfo(Collections, NimboClass.NimboEngine.PlayModeProxy.__GetInfo); // 247 PlayMode
        AddClassInfo(Collections, NimboClass.NimboEngine.PostProcessing.BloomModelProxy.__GetInfo); // 248 NimboEngine.PostProcessing.BloomModel
        AddClassInfo(Collections, NimboClass.NimboEngine.PostProcessing.ChromaticAberrationModelProxy.__GetInfo); // 249 NimboEngine.PostProcessing.ChromaticAberrationModel
        // A failure shows the effect of the sequence: if slot 250 throws, Ordered holds 249
        // entries at that moment and none of the later lines run. The exception leaves the
        // constructor, so the caller gets no registry at all and never a partly filled one.
        AddClassInfo(Collections, NimboClass.NimboEngine.PostProcessing.ColorGradingModelProxy.__GetInfo); // 250 NimboEngine.PostProcessing.ColorGradingModel
        AddClassInfo(Collections, NimboClass.NimboEngine.PostProcessing.QarnBlurModelProxy.__GetInfo); // 251 NimboEngine.PostProcessing.QarnBlurModel
        AddClassInfo(Collections, NimboClass.NimboEngine.PostProcessing.PostProcessingBehaviourProxy.__GetInfo); // 252 NimboEngine.PostProcessing.PostProcessingBehaviour
        AddClassInfo(Collections, NimboClass.NimboEngine.PostProcessing.PostProcessingModelProxy.__GetInfo); // 253 NimboEngine.PostProcessing.PostProcessingModel
        AddClassInfo(Collections, NimboClass.NimboEngine.PostProcessing.PostProcessingProfileProxy.__GetInfo); // 254 NimboEngine.PostProcessing.PostProcessingProfile
        AddClassInfo(Collections, NimboClass.NimboEngine.PostProcessing.VignetteModelProxy.__GetInfo); // 255 NimboEngine.PostProcessing.VignetteModel
        AddClassInfo(Collections, NimboClass.NimboEngine.Profiling.ProfilerProxy.__GetInfo); // 256 NimboEngine.Profiling.Profiler
        AddClassInfo(Collections, NimboClass.NimboEngine.QualitySettingsProxy.__GetInfo); // 257 NimboEngine.QualitySettings
        AddClassInfo(Collections, NimboClass.NimboEngine.QuaternionProxy.__GetInfo); // 258 NimboEngine.Quaternion
        AddClassInfo(Collections, NimboClass.NimboEngine.QueryTriggerInteractionProxy.__GetInfo); // 259 NimboEngine.QueryTriggerInteraction
        AddClassInfo(Collections, NimboClass.NimboEngine.QueueModeProxy.__GetInfo); // 260 QueueMode
        AddClassInfo(Collections, NimboClass.NimboEngine.RandomProxy.__GetInfo); // 261 NimboEngine.Random
        AddClassInfo(Collections, NimboClass.NimboEngine.RectTransformProxy.__GetInfo); // 262 NimboEngine.RectTransform
        AddClassInfo(Collections, NimboClass.NimboEngine.RendererProxy.__GetInfo); // 263 NimboEngine.Renderer
        AddClassInfo(Collections, NimboClass.NimboEngine.Rendering.GraphicsDeviceTypeProxy.__GetInfo); // 264 NimboEngine.Rendering.GraphicsDeviceType
        AddClassInfo(Collections, NimboClass.NimboEngine.RenderSettingsProxy.__GetInfo); // 265 NimboEngine.RenderSettings
        AddClassInfo(Collections, NimboClass.NimboEngine.RenderTextureProxy.__GetInfo); // 266 NimboEngine.RenderTexture
        AddClassInfo(Collections, NimboClass.NimboEngine.RenderTextureFormatProxy.__GetInfo); // 267 NimboEngine.RenderTextureFormat
        AddClassInfo(Collections, NimboClass.NimboEngine.RenderTextureReadWriteProxy.__GetInfo); // 268 NimboEngine.RenderTextureReadWrite
        AddClassInfo(Collections, NimboClass.NimboEngine.ResourceRequestProxy.__GetInfo); // 269 NimboEngine.ResourceRequest
        AddClassInfo(Collections, NimboClass.NimboEngine.ResourcesProxy.__GetInfo); // 270 NimboEngine.Resources
        AddClassInfo(Collections, NimboClass.NimboEngine.RigidbodyProxy.__GetInfo); // 271 NimboEngine.Rigidbody
        AddClassInfo(Collections, NimboClass.NimboEngine.Rigidbody2DProxy.__GetInfo); // 272 NimboEngine.Rigidbody2D
        AddClassInfo(Collections, NimboClass.NimboEngine.RigidbodyConstraintsProxy.__GetInfo); // 273 NimboEngine.RigidbodyConstraints
        AddClassInfo(Collections, NimboClass.NimboEngine.RuntimeAnimatorControllerProxy.__GetInfo); // 274 NimboEngine.RuntimeAnimatorController
        AddClassInfo(Collections, NimboClass.NimboEngine.SceneManagement.LoadSceneModeProxy.__GetInfo); // 275 NimboEngine.SceneManagement.LoadSceneMode
        AddClassInfo(Collections, NimboClass.NimboEngine.SceneManagement.SceneManagerProxy.__GetInfo); // 276 NimboEngine.SceneManagement.SceneManager
        AddClassInfo(Collections, NimboClass.NimboEngine.ScreenProxy.__GetInfo); // 277 NimboEngine.Screen
        AddClassInfo(Collections, NimboClass.NimboEngine.ScriptableObjectProxy.__GetInfo); // 278 NimboEngine.ScriptableObject
        AddClassInfo(Collections, NimboClass.NimboEngine.ShaderProxy.__GetInfo); // 279 NimboEngine.Shader
        AddClassInfo(Collections, NimboClass.NimboEngine.ShadowQualityProxy.__GetInfo); // 280 NimboEngine.ShadowQuality
        AddClassInfo(Collections, NimboClass.NimboEngine.SkinnedMeshRendererProxy.__GetInfo); // 281 NimboEngine.SkinnedMeshRenderer
        AddClassInfo(Collections, NimboClass.NimboEngine.SpaceProxy.__GetInfo); // 282 Space
        AddClassInfo(Collections, NimboClass.NimboEngine.SystemInfoProxy.__GetInfo); // 283 NimboEngine.SystemInfo
        AddClassInfo(Collections, NimboClass.NimboEngine.TextAssetProxy.__GetInfo); // 284 NimboEngine.TextAsset
        AddClassInfo(Collections, NimboClass.NimboEngine.TextureProxy.__GetInfo); // 285 NimboEngine.Texture
        AddClassInfo(Collections, NimboClass.NimboEngine.Texture2DProxy.__GetInfo); // 286 NimboEngine.Texture2D
        AddClassInfo(Collections, NimboClass.NimboEngine.TextureFormatProxy.__GetInfo); // 287 TextureFormat
        AddClassInfo(Collections, NimboClass.NimboEngine.ThreadPriorityProxy.__GetInfo); // 288 NimboEngine.ThreadPriority
        AddClassInfo(Collections, NimboClass.NimboEngine.TimeProxy.__GetInfo); // 289 NimboEngine.Time
        AddClassInfo(Collections, NimboClass.NimboEngine.TouchPhaseProxy.__GetInfo); // 290 NimboEngine.TouchPhase
        AddClassInfo(Collections, NimboClass.NimboEngine.TrailRendererProxy.__GetInfo); // 291 NimboEngine.TrailRenderer
        AddClassInfo(Collections, NimboClass.NimboEngine.TransformProxy.__GetInfo); // 292 NimboEngine.Transform
        AddClassInfo(Collections, NimboClass.NimboEngine.UI.ButtonProxy.__GetInfo); // 293 NimboEngine.UI.Button
        AddClassInfo(Collections, NimboClass.NimboEngine.UI.TextProxy.__GetInfo); // 294 NimboEngine.UI.Text
        AddClassInfo(Collections, NimboClass.NimboEngine.UserAuthorizationProxy.__GetInfo); // 295 UserAuthorization
        AddClassInfo(Collections, NimboClass.NimboEngine.Vector2Proxy.__GetInfo); // 296 NimboEngine.Vector2
        AddClassInfo(Collections, NimboClass.NimboEngine.Vector3Proxy.__GetInfo); // 297 NimboEngine.Vector3
        AddClassInfo(Collections, NimboClass.NimboEngine.WebCamTextureProxy.__GetInfo); // 298 NimboEngine.WebCamTexture
        AddClassInfo(Collections, NimboClass.NimboEngine.WrapModeProxy.__GetInfo); // 299 WrapMode
        AddClassInfo(Collections, NimboClass.NimboEngine.WWWFormProxy.__GetInfo); // 300 NimboEngine.WWWForm
        AddClassInfo(Collections, TransformHelperProxy.__GetInfo); // 301 TransformHelper
        AddClassInfo(Collections, NimboGUIHelperProxy.__GetInfo); // 302 NimboGUIHelper
        // The fixed list ends here. A new fixed registration placed after this line keeps all
        // numbered slots where they are, but it moves each appended registration one index on: the
        // first of them goes from Ordered[303] to Ordered[304].
        AddClassInfo(Collections, NimboHelperProxy.__GetInfo); // 303 NimboHelper

        // Appended registrations pass the same checks, so one that names a Type from the fixed
        // list throws. With no extras the registry stops at 303 entries. Count is read again on
        // each pass and access is by index, so with the live static list a delegate that appends
        // another during its run gets that one registered in the same loop, where foreach over a
        // List would throw. A null argument fails only here, after the fixed list has run.
        for (int i = 0; i < extras.Count; i++)
            AddClassInfo(Collections, extras[i]);
    }

    /// <summary>
    /// Registers one class: the delegate describes it, and this method checks and files the result.
    /// It compares against the map passed in but appends to this registry's own Ordered, so the two
    /// stay in step as long as callers pass Collections, as the constructor does. It can also be
    /// called on a finished registry; the entry then goes to the end. An exception from the
    /// delegate or from either check comes before both additions and leaves the map and the list as
    /// they were.
    /// </summary>
    public void AddClassInfo(Dictionary<Type, ClassInfo> classes, Action<ClassInfo> action)
    {
        // Each call needs a new object, because the map and the list keep this reference. Reusing
        // one instance would make several keys point to the data of the last class.
        var info = new ClassInfo();
        // Runs the delegate to its end before anything is checked. Type is null or set only after
        // this call, so neither check can move above it.
        action(info);
        // Rejects a registration that left Type null, since null cannot be a Dictionary key. With
        // no Type to name, the message (in English, the type does not exist) gives the class that
        // declares the delegate's method: for slot 8 that would be
        // Lua4Nimbo.NimboClass.AudioHelperProxy.
        var type = info.Type ?? throw new InvalidOperationException("类型不存在！" + action.Method.DeclaringType?.FullName);
        // The entry already in the map stays, and the later registration throws. Dictionary.Add
        // would refuse the key as well, but with a general ArgumentException; checking first gives
        // a message (in English, duplicate class definition) with the type's name. Type.Name
        // leaves out the namespace, so Object in that message fits the Type of slot 131 as well as
        // that of slot 242.
        if (classes.ContainsKey(type))
            throw new InvalidOperationException("类定义重复！" + type.Name);
        // Both checks have passed, so the two additions follow with nothing between them that
        // could refuse the entry, and Collections and Ordered have equal counts after each call
        // that was given Collections. They hold the same ClassInfo object: a change made through
        // one is seen through the other.
        classes.Add(type, info);
        // The index equals the number of registrations made before this one, as nothing in this
        // class removes or reorders entries. With two extras, for example, a call made after
        // construction lands at index 305.
        Ordered.Add(info);
    }
}
