/*
 * Checks that the script names of a freshly built registry occur in the fixed list in the same
 * relative order. The test walks the registry once and moves a cursor forward through the list;
 * gaps are allowed, steps back and unknown names are not. Position in the array is what counts,
 * and the numbers beside the entries are only for reading. One entry is computed from typeof
 * because the full name of a closed generic type contains the assembly identity of its argument,
 * which a literal would have to repeat. Classes defined in the test assembly are left out.
 */
using System.Collections.Generic;
using System.Linq;
using Lua4Nimbo;
using RuVev;
using Xunit;

namespace Nimbo.Tests.Bindings;

/// <summary>
/// Where each script class stands in the registry. The order decides which of two conflicting registrations fails
/// and which unrelated base becomes a class's parent, so every registered class must keep its slot of the fixed list;
/// classes not built yet are simply absent.
/// </summary>
[Xunit.Collection(Nimbo.Tests.Support.BridgeHost.Collection)]
public class RegistryOrderTests
{
    // The fixed list by script name, slot by slot.
    private static readonly string[] Slots =
    {
        "System.Func<IntPtr, int> <- ( func, arg1, ... )", //   1
        "VxImageText", //   2
        "VxSpan", //   3
        "Valtoro.Update.UpdatePackageRequest", //   4
        "AnimationCurvesData", //   5
        "TweenDir", //   6
        "AnimEventExecutor", //   7
        "AudioHelper", //   8
        "AutoAtlas.CSCreatAtlas", //   9
        "FaultlineAgent", //  10
        "Tremor", //  11
        "LayerCollision", //  12
        "LayerDefine", //  13
        "LayerMask", //  14
        "SceneColorFade", //  15
        "VirtualCamera", //  16
        "EventDelegate", //  17
        "FocusCamera", //  18
        "GMInterface", //  19
        "BaseFinger", //  20
        "Tactile", //  21
        "GestureType", //  22
        "SwipeDirection", //  23
        "Gesture", //  24
        "InputCalculate", //  25
        "IOEx", //  26
        "LauncherMsgBox", //  27
        "LogInterface", //  28
        "LogSeverity", //  29
        "VxARCore", //  30
        "VxReplayKit", //  31
        "AnimationPlayToEnd", //  32
        "AnimatorClipOverrider", //  33
        "Net.AsyncTcp", //  34
        "AudioListenerController", //  35
        "CacheFontText", //  36
        "CameraRestrict2D", //  37
        "ChatHandler", //  38
        "Clipboard", //  39
        "CornersMove", //  40
        "Lua4Nimbo.Crypto.Aes", //  41
        "Lua4Nimbo.Crypto.Base64", //  42
        "Lua4Nimbo.Crypto.DH64", //  43
        "Lua4Nimbo.Crypto.DJBHash", //  44
        "Lua4Nimbo.Crypto.DSA", //  45
        "Lua4Nimbo.Crypto.HMAC_MD5", //  46
        "Lua4Nimbo.Crypto.JSHash", //  47
        "Lua4Nimbo.Crypto.MD5", //  48
        "CtrlGroupDrawCallChecker", //  49
        "DataCache", //  50
        "Lua4Nimbo.Device.Screen", //  51
        "Lua4Nimbo.Device.Screen.Specific", //  52
        "EffectStatus", //  53
        "EnvWatcher", //  54
        "GameObjectRes", //  55
        "BehaviourEvent", //  56
        "Lua4Nimbo.LuaBehaviour.LuaBehaviour", //  57
        "Lua4Nimbo.LuaBehaviour.LuaBehaviourL", //  58
        "LuaBehaviourMethod", //  59
        "Lua4Nimbo.LuaBehaviour.LuaBehaviourU", //  60
        "Lua4Nimbo.LuaBehaviour.LuaBehaviourUL", //  61
        "LuaProfilerDummy", //  62
        "LuaEnv", //  63
        "ManualEmit", //  64
        "MaterialEffect", //  65
        "MusicController", //  66
        "NavMeshHelper", //  67
        "PathLine", //  68
        "Lua4Nimbo.PathLine.TraceMode", //  69
        "Physics2DHelper", //  70
        "PlatformInfo", //  71
        "RaycastHitArray", //  72
        "RC4", //  73
        "Net.ReceiveResult", //  74
        "RepulsiveForceField", //  75
        "RoleAttackBox", //  76
        "RoleAudioSource", //  77
        "RoleBoxCollider", //  78
        "RoleHitBox", //  79
        "RoleMoveAgent", //  80
        "RoleMoveMode", //  81
        "ScrollViewItemPage", //  82
        "StringIdMode", //  83
        "TriggerListener", //  84
        "Net.UdpAgent", //  85
        "UITableByList", //  86
        "UITableLayout", //  87
        "UIVoice", //  88
        "MirrorReflection", //  89
        "AsyncRequestTracer", //  90
        "RuVev.AsyncRequestTracer.AsyncOperationFrom", //  91
        "DestroyGroup", //  92
        "DontDestroyOnLoad", //  93
        "RuVev.MyApplication", //  94
        "RuVev.Reload", //  95
        "ReloadProxy", //  96
        "ShaderWarmUp", //  97
        "TesselMargin", //  98
        "TesselMath", //  99
        "TesselText.Alignment", // 100
        "TesselTools", // 101
        "QualityShow", // 102
        "Vantrel.Media.CinefeedVideo.ApplyToTextureWidgetTessel", // 103
        "Vantrel.Media.CinefeedVideo.Cinefeed4LuaHelper", // 104
        "Vantrel.Media.CinefeedVideo.MediaPlayer", // 105
        "Vantrel.Media.CinefeedVideo.MediaPlayer.FileLocation", // 106
        "Vantrel.Media.CinefeedVideo.MediaPlayerEvent", // 107
        "ResponseAndroidBack", // 108
        "ScreenShake", // 109
        "ScriptBundleLoader", // 110
        "ShadowProjector", // 111
        "SortingOrder", // 112
        "Armature.AnimationState", // 113
        "Armature.Atlas", // 114
        "Armature.AtlasRegion", // 115
        "Armature.Skeleton", // 116
        "Armature.TrackEntry", // 117
        "Armature.Nimbo.AtlasAsset", // 118
        "Armature.Nimbo.SkeletonAnimation", // 119
        "Armature.Nimbo.SkeletonDataAsset", // 120
        "Armature.Nimbo.SkeletonRenderer", // 121
        "SpinWithMouse", // 122
        "SpringPosition", // 123
        "SysGuideEventAgent", // 124
        "SysGuideId", // 125
        "SysGuideMaskUpdate", // 126
        typeof(IList<ShaderVariantInfo>).FullName!, // 127
        "System.Exception", // 128
        "int", // 129
        "System.IO.MemoryStream", // 130
        "System.Object", // 131
        "System.Security.Cryptography.CipherMode", // 132
        "System.Security.Cryptography.PaddingMode", // 133
        "float", // 134
        "System.Text.RegularExpressions.Regex", // 135
        "System.Text.RegularExpressions.RegexOptions", // 136
        "System.Uri", // 137
        "SystemExt.MD5Helper", // 138
        "SelkorWater", // 139
        "TweenAlpha", // 140
        "TweenColor", // 141
        "TweenFill", // 142
        "TweenFOV", // 143
        "TweenHeight", // 144
        "TweenPosition", // 145
        "TweenRotation", // 146
        "TweenScale", // 147
        "TweenWidth", // 148
        "TypewriterEffect", // 149
        "UIAtlas", // 150
        "UIBasicSprite", // 151
        "UIBasicSprite.Flip", // 152
        "UIBasicSprite.Type", // 153
        "UIButton", // 154
        "UICamera", // 155
        "UICenterOnChild", // 156
        "UIDragDropItemEx", // 157
        "UIDragScrollView", // 158
        "UIDrawCall", // 159
        "UIEventListenerEx", // 160
        "UIEventListenerEx.BtnLock", // 161
        "UIGrid", // 162
        "UIInput", // 163
        "UIInput.KeyboardType", // 164
        "UILabel", // 165
        "UIPanel", // 166
        "UIPlayTween", // 167
        "UIPopupList", // 168
        "UIPopupListEx", // 169
        "UIProgressBar", // 170
        "UIRect", // 171
        "UIRect.AnchorPoint", // 172
        "UIRoot", // 173
        "UIScrollView", // 174
        "UIScrollView.Movement", // 175
        "UISprite", // 176
        "UISpriteData", // 177
        "UITable", // 178
        "UITableEx", // 179
        "UITexture", // 180
        "UIToggle", // 181
        "UITweener", // 182
        "UITweener.Style", // 183
        "UIWidget", // 184
        "UIWidget.Pivot", // 185
        "UIWrapContent", // 186
        "UIWrapContentEx", // 187
        "NimboEngine.AI.NavMeshPathStatus", // 188
        "NimboEngine.Animation", // 189
        "NimboEngine.AnimationClip", // 190
        "NimboEngine.AnimationState", // 191
        "NimboEngine.Animator", // 192
        "NimboEngine.AnimatorCullingMode", // 193
        "NimboEngine.AnimatorOverrideController", // 194
        "NimboEngine.AnimatorUtility", // 195
        "NimboEngine.Application", // 196
        "NimboEngine.AssetBundle", // 197
        "NimboEngine.AssetBundleCreateRequest", // 198
        "NimboEngine.AssetBundleManifest", // 199
        "NimboEngine.AssetBundleRequest", // 200
        "NimboEngine.AsyncOperation", // 201
        "NimboEngine.AudioClip", // 202
        "NimboEngine.AudioSource", // 203
        "NimboEngine.AudioType", // 204
        "NimboEngine.Behaviour", // 205
        "NimboEngine.BoxCollider", // 206
        "NimboEngine.Camera", // 207
        "NimboEngine.CameraClearFlags", // 208
        "NimboEngine.CapsuleCollider", // 209
        "NimboEngine.CharacterController", // 210
        "NimboEngine.Collider", // 211
        "NimboEngine.CollisionFlags", // 212
        "NimboEngine.Color", // 213
        "NimboEngine.Component", // 214
        "NimboEngine.Coroutine", // 215
        "NimboEngine.Debug", // 216
        "NimboEngine.EdgeCollider2D", // 217
        "NimboEngine.Font", // 218
        "NimboEngine.GameObject", // 219
        "NimboEngine.Gyroscope", // 220
        "NimboEngine.Handheld", // 221
        "NimboEngine.Hash128", // 222
        "NimboEngine.ILogger", // 223
        "NimboEngine.Input", // 224
        "NimboEngine.LineRenderer", // 225
        "NimboEngine.Logger", // 226
        "NimboEngine.LogType", // 227
        "NimboEngine.Material", // 228
        "NimboEngine.MaterialPropertyBlock", // 229
        "NimboEngine.Mathf", // 230
        "NimboEngine.Mesh", // 231
        "NimboEngine.MeshFilter", // 232
        "NimboEngine.MeshRenderer", // 233
        "NimboEngine.OstraBehaviour", // 234
        "NimboEngine.Networking.DownloadHandler", // 235
        "NimboEngine.Networking.DownloadHandlerAudioClip", // 236
        "NimboEngine.Networking.DownloadHandlerBuffer", // 237
        "NimboEngine.Networking.DownloadHandlerTexture", // 238
        "NimboEngine.Networking.NimboWebRequest", // 239
        "NimboEngine.NetworkReachability", // 240
        "NimboEngine.NPOTSupport", // 241
        "NimboEngine.Object", // 242
        "NimboEngine.ParticleSystem", // 243
        "NimboEngine.ParticleSystemRenderer", // 244
        "NimboEngine.Physics", // 245
        "NimboEngine.PlayerPrefs", // 246
        "PlayMode", // 247
        "NimboEngine.PostProcessing.BloomModel", // 248
        "NimboEngine.PostProcessing.ChromaticAberrationModel", // 249
        "NimboEngine.PostProcessing.ColorGradingModel", // 250
        "NimboEngine.PostProcessing.QarnBlurModel", // 251
        "NimboEngine.PostProcessing.PostProcessingBehaviour", // 252
        "NimboEngine.PostProcessing.PostProcessingModel", // 253
        "NimboEngine.PostProcessing.PostProcessingProfile", // 254
        "NimboEngine.PostProcessing.VignetteModel", // 255
        "NimboEngine.Profiling.Profiler", // 256
        "NimboEngine.QualitySettings", // 257
        "NimboEngine.Quaternion", // 258
        "NimboEngine.QueryTriggerInteraction", // 259
        "QueueMode", // 260
        "NimboEngine.Random", // 261
        "NimboEngine.RectTransform", // 262
        "NimboEngine.Renderer", // 263
        "NimboEngine.Rendering.GraphicsDeviceType", // 264
        "NimboEngine.RenderSettings", // 265
        "NimboEngine.RenderTexture", // 266
        "NimboEngine.RenderTextureFormat", // 267
        "NimboEngine.RenderTextureReadWrite", // 268
        "NimboEngine.ResourceRequest", // 269
        "NimboEngine.Resources", // 270
        "NimboEngine.Rigidbody", // 271
        "NimboEngine.Rigidbody2D", // 272
        "NimboEngine.RigidbodyConstraints", // 273
        "NimboEngine.RuntimeAnimatorController", // 274
        "NimboEngine.SceneManagement.LoadSceneMode", // 275
        "NimboEngine.SceneManagement.SceneManager", // 276
        "NimboEngine.Screen", // 277
        "NimboEngine.ScriptableObject", // 278
        "NimboEngine.Shader", // 279
        "NimboEngine.ShadowQuality", // 280
        "NimboEngine.SkinnedMeshRenderer", // 281
        "Space", // 282
        "NimboEngine.SystemInfo", // 283
        "NimboEngine.TextAsset", // 284
        "NimboEngine.Texture", // 285
        "NimboEngine.Texture2D", // 286
        "TextureFormat", // 287
        "NimboEngine.ThreadPriority", // 288
        "NimboEngine.Time", // 289
        "NimboEngine.TouchPhase", // 290
        "NimboEngine.TrailRenderer", // 291
        "NimboEngine.Transform", // 292
        "NimboEngine.UI.Button", // 293
        "NimboEngine.UI.Text", // 294
        "UserAuthorization", // 295
        "NimboEngine.Vector2", // 296
        "NimboEngine.Vector3", // 297
        "NimboEngine.WebCamTexture", // 298
        "WrapMode", // 299
        "NimboEngine.WWWForm", // 300
        "TransformHelper", // 301
        "NimboGUIHelper", // 302
        "NimboHelper", // 303
    };

    /// <summary>
    /// Passes when the registered names form a subsequence of the list. With AnimEventExecutor,
    /// AudioHelper and GameObjectRes registered in that order, the matches are at indexes 6, 7 and
    /// 54, and the slots between 7 and 54 are skipped without complaint. An absent class therefore
    /// goes unreported here; only the order and the names of those present are tested. A newly
    /// registered class needs an entry in the list, at the place that matches its registration,
    /// before this test can pass.
    /// </summary>
    [Fact]
    public void Registered_classes_keep_their_slots_of_the_fixed_list()
    {
        // Index of the first slot that may still be taken. It counts from 0 while the numbers
        // beside the list count from 1, so after a match in the slot numbered 55 it holds 55,
        // which is the index of the slot numbered 56.
        int next = 0;
        // The collection is built anew here, so the walk sees the registrations as the constructor
        // orders them. Test classes have to be filtered out before the search: they have no slot,
        // and the first of them would end the test with a failure that says nothing about the real
        // order.
        foreach (ClassInfo info in new ClassCollection().Ordered.Where(c => !IsTestClass(c)))
        {
            // Searching from next instead of from 0 is what turns a lookup by name into a test of
            // order: a name whose slot lies behind the cursor is not found and gives -1. Names are
            // compared by string equality, so case and namespace prefix count. After the last slot
            // next equals the array length, 303; IndexOf accepts that as a start and returns -1,
            // so a class registered after NimboHelper fails in the assertion below and not with a
            // range exception.
            int slot = System.Array.IndexOf(Slots, info.ScriptName, next);
            // The message gives both reasons because -1 does not tell them apart. The class it
            // names is the first that could not be placed, which need not be the one that moved.
            // If UIButton (154) were registered ahead of TweenAlpha (140), UIButton would be
            // accepted and set the cursor to 154, and TweenAlpha would be reported. When the named
            // class is in the list, look at the classes registered before it.
            Assert.True(slot >= 0, info.ScriptName + " is out of place or not in the list");
            // One past the match, so a slot is used once: a second class with the same script name
            // would search behind its own entry and fail. Leaving out the 1 would let such a
            // duplicate through.
            next = slot + 1;
        }
    }

    /// <summary>
    /// Decides by the assembly that defines the C# type, not by the script name, so a test class is
    /// recognised whatever name it registers. An entry without a type gives null on the left, which
    /// is not equal to this assembly; it counts as a real class and must have its slot.
    /// </summary>
    private static bool IsTestClass(ClassInfo info) =>
        info.Type?.Assembly == typeof(RegistryOrderTests).Assembly;
}
