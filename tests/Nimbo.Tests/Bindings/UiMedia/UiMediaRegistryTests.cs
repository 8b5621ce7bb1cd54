/*
 * Compares the functions and values registered for each listed script class with a fixed table, so
 * that a renamed, moved, added or dropped registration fails a test. Expected maps a script name
 * to three space-separated strings: static functions, instance functions and Name=Number values.
 * Classes turns its keys into test cases, and the test finds the matching ClassInfo in a new
 * ClassCollection, joins its names in the same format and compares the strings. A row lists what
 * is registered on the class itself: PlayForward stands under UITweener and is not repeated under
 * TweenAlpha, although a script can call it there.
 */
using System.Collections.Generic;
using System.Linq;
using Lua4Nimbo;
using Xunit;

namespace Nimbo.Tests.Bindings.UiMedia;

/// <summary>
/// The script classes of UI animation, input and media as the registry holds them: each one's static and instance
/// functions and its values, by name and in registration order, as the scripts rely on them.
/// </summary>
[Xunit.Collection(Nimbo.Tests.Support.BridgeHost.Collection)]
public class UiMediaRegistryTests
{
    // Class → (static functions, instance functions, values "Name=Number"), each in registration order.
    private static readonly Dictionary<string, (string Static, string Instance, string Values)> Expected = new()
    {
        ["TweenPosition"] = ("Begin", "GetFrom SetFrom GetTo SetTo GetValue SetValue GetWorldSpace SetWorldSpace", ""),
        ["UITweener"] = ("", "GetStyle SetStyle GetDirection GetDuration SetDuration GetDelay SetDelay PlayForward PlayReverse ResetToBeginning SetToEnd GetIgnoreTimeScale SetIgnoreTimeScale GetTweenGroup SetTweenGroup Sample GetTweenFactor SetTweenFactor Play", ""),
        ["UITweener.Style"] = ("", "", "Once=0 Loop=1 PingPong=2"),
        ["TweenDir"] = ("", "", "Toggle=0 Forward=1 Reverse=-1"),
        ["TypewriterEffect"] = ("", "ResetToBeginning Finish GetIsActive AddAtEvent RemoveAtEvent GetCharsPerSecond SetCharsPerSecond GetFadeInTime SetFadeInTime GetDelayOnPeriod SetDelayOnPeriod GetDelayOnNewLine SetDelayOnNewLine GetKeepFullDimensions SetKeepFullDimensions", ""),
        ["UIPlayTween"] = ("", "Play ResetAllTween GetTweenGroup SetTweenGroup GetIncludeChildren SetIncludeChildren GetTweenTarget SetTweenTarget GetPlayingTime SetToEnd", ""),
        ["SpringPosition"] = ("", "SetOnFinished AddOnFinished RemoveOnFinished", ""),
        ["SpinWithMouse"] = ("", "GetTarget SetTarget", ""),
        ["UIButton"] = ("", "GetIsEnabled SetIsEnabled", ""),
        ["UIInput.KeyboardType"] = ("", "", "Default=0 ASCIICapable=1 NumbersAndPunctuation=2 URL=3 NumberPad=4 PhonePad=5 NamePhonePad=6 EmailAddress=7"),
        ["UIInput"] = ("", "GetValue SetValue GetCharacterLimit SetCharacterLimit GetDefaultText SetDefaultText GetKeyboardType SetKeyboardType Set", ""),
        ["UIPopupList"] = ("", "AddItem GetValue SetValue Clear", ""),
        ["UIProgressBar"] = ("", "GetValue SetValue", ""),
        ["UIToggle"] = ("", "GetGroup SetGroup GetValue SetValue Set GetOptionCanBeNone SetOptionCanBeNone", ""),
        ["TesselMargin"] = ("SetScreenMargin", "", ""),
        ["TesselMath"] = ("ScreenToPixels", "", ""),
        ["TesselText.Alignment"] = ("", "", "Automatic=0 Left=1 Center=2 Right=3 Justified=4"),
        ["TesselTools"] = ("GetSoundVolume SetSoundVolume UpdateAnchors GetReferCorners FindInParents PlaySound DisableParticalSystemGo DisableParticalSystem EnableParticalSystemGo EnableParticalSystem ScrollViewCenterTo ScrollViewCalculateConstrainOffset", "", ""),
        ["UICamera"] = ("Notify EnableUIEvent DisableUIEvent SetAllUICameraAllowMultiTouch GetLastEventPosition GetActiveTouchesCount GetCurrentTouchID GetCurrentTouchPos", "", ""),
        ["CacheFontText"] = ("BindLabel", "SetSample", ""),
        ["ChatHandler"] = ("getHandlerUILabel_786 getHandlerUILabel_620 getHandlerUILabel_552", "", ""),
        ["CtrlGroupDrawCallChecker"] = ("Bind", "", ""),
        ["ScrollViewItemPage"] = ("", "GetPageSize CreatePage", ""),
        ["UITableByList"] = ("", "Reposition GetPivot SetPivot GetNodeList SetNodeList", ""),
        ["UITableLayout"] = ("", "Reposition", ""),
        ["UIVoice"] = ("", "SetTime SetDepth SetState", ""),
        ["ResponseAndroidBack"] = ("HasUnclosedUI AddNAFlag HasNAFlag RemoveNAFlag OnEsc", "GetMoveAway SetMoveAway ShowBtns ShowNAFlags", ""),
        ["SysGuideEventAgent"] = ("", "GetUIObject SetUIObject GetEnablePress SetEnablePress GetEnableClick SetEnableClick GetEnableDrag SetEnableDrag GetEnableDragStart SetEnableDragStart GetEnableDragEnd SetEnableDragEnd DisableAllEvent", ""),
        ["SysGuideId"] = ("", "GetGuideId SetGuideId", ""),
        ["SysGuideMaskUpdate"] = ("", "GetSquareInfo SetSquareInfo GetMaskMat SetMaskMat", ""),
        ["SelkorWater"] = ("SetAllEnable", "", ""),
        ["VxImageText"] = ("New", "GetLine SetLine SpanCount GetSpan", ""),
        ["VxSpan"] = ("New", "GetPos SetPos GetSp_name SetSp_name GetType SetType GetHeight SetHeight GetWidth SetWidth", ""),
        ["AudioHelper"] = ("SetTesselTextFinalSize CalculatePrintedSize ComputeLine InitSpanObject NewSpanObject VxCalculatePrintedPosition StripSymbols New", "", ""),
        ["AutoAtlas.CSCreatAtlas"] = ("CreatAtlasFromTex CreatAtlasFromTex2 CreatAtlasFromTex3 GetUISpriteAndName GetAtlasSpriteList GetGoHierarchyPath New", "", ""),
        ["Vantrel.Media.CinefeedVideo.ApplyToTextureWidgetTessel"] = ("", "Get_uiTexture Set_uiTexture GetPlayer SetPlayer", ""),
        ["Vantrel.Media.CinefeedVideo.MediaPlayer.FileLocation"] = ("", "", "AbsolutePathOrURL=0 RelativeToProjectFolder=1 RelativeToStreamingAssetsFolder=2 RelativeToDataFolder=3 RelativeToPeristentDataFolder=4"),
        ["Vantrel.Media.CinefeedVideo.MediaPlayerEvent"] = ("New", "", ""),
        ["Vantrel.Media.CinefeedVideo.MediaPlayer"] = ("", "Rewind Play Play2 Pause Stop CloseVideo GetM_AutoStart SetM_AutoStart GetM_VideoLocation SetM_VideoLocation GetEvents GetState Print OpenVideoFromFile SetMuted", ""),
        ["Armature.AnimationState"] = ("New", "SetAnimation", ""),
        ["Armature.Atlas"] = ("", "FindRegion", ""),
        ["Armature.AtlasRegion"] = ("New", "GetX SetX GetY SetY GetWidth SetWidth GetHeight SetHeight GetOffsetX SetOffsetX GetOffsetY SetOffsetY GetOriginalWidth SetOriginalWidth GetOriginalHeight SetOriginalHeight GetRotate SetRotate", ""),
        ["Armature.Skeleton"] = ("SetAttachment New", "GetFlipX SetFlipX", ""),
        ["Armature.TrackEntry"] = ("New", "GetIsComplete", ""),
        ["Armature.Nimbo.AtlasAsset"] = ("", "GetAtlas", ""),
        ["Armature.Nimbo.SkeletonAnimation"] = ("NewSkeletonAnimationGameObject", "GetAnimationName SetAnimationName GetLoop SetLoop GetTimeScale SetTimeScale GetAnimationState", ""),
        ["Armature.Nimbo.SkeletonDataAsset"] = ("", "GetAtlasAssets SetAtlasAssets", ""),
        ["Armature.Nimbo.SkeletonRenderer"] = ("", "GetSkeleton SetSkeleton GetSkeletonDataAsset SetSkeletonDataAsset", ""),
        ["TweenAlpha"] = ("Begin", "GetFrom SetFrom GetTo SetTo", ""),
        ["TweenColor"] = ("", "GetFrom SetFrom GetTo SetTo", ""),
        ["TweenFill"] = ("", "GetFrom SetFrom GetTo SetTo", ""),
        ["TweenFOV"] = ("", "GetFrom SetFrom GetTo SetTo", ""),
        ["TweenHeight"] = ("", "GetFrom SetFrom GetTo SetTo", ""),
        ["TweenRotation"] = ("", "GetFrom SetFrom GetTo SetTo", ""),
        ["TweenScale"] = ("", "GetFrom SetFrom GetTo SetTo", ""),
        ["TweenWidth"] = ("", "GetFrom SetFrom GetTo SetTo", ""),
        ["Vantrel.Media.CinefeedVideo.Cinefeed4LuaHelper"] = ("", "RegisterProVideoEventListener", ""),
    };

    /// <summary>
    /// Supplies one case for each key of Expected, so a new row in the table becomes a new test
    /// without further code. A case carries just the script name, and the test looks up the rest
    /// again; the runner then shows a short name for each case, and a failure points at one class.
    /// It has to be static, because xUnit reads MemberData without an instance of the test class.
    /// </summary>
    public static IEnumerable<object[]> Classes() => Expected.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Covers the classes that have a row in Expected; a newly registered class is covered once a
    /// row is added for it. When a registration is changed on purpose, its row has to change in the
    /// same way, including the position of the name within the string. Nothing is called through
    /// Lua here, so this guards names, order and numbers, while behaviour is left to tests that run
    /// scripts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Classes))]
    public void Functions_and_values_are_registered_in_order(string scriptName)
    {
        // Single fails when no class has this script name and also when two have it, so a missing
        // and a doubled registration are both caught, and the match it returns needs no null
        // check. The comparison is exact, including upper and lower case and the dots in names
        // such as UITweener.Style.
        ClassInfo info = Assert.Single(new ClassCollection().Ordered, c => c.ScriptName == scriptName);
        (string statics, string instances, string values) = Expected[scriptName];
        // Joining with a space checks names, count and order in one comparison, and a failure
        // shows where the two strings part. For TweenPosition the result must be just Begin; a
        // second static function would lengthen the string and fail.
        Assert.Equal(statics, string.Join(" ", info.StaticMethods.Select(m => m.Name)));
        // Order counts here as well: for TweenAlpha the names must read GetFrom SetFrom GetTo
        // SetTo, so registering GetTo before SetFrom fails although the same four functions exist.
        // Odd spellings such as GetSp_name are part of what scripts call and have to match letter
        // for letter.
        Assert.Equal(instances, string.Join(" ", info.InstanceMethods.Select(m => m.Name)));
        // Values are compared in registration order and not by size: TweenDir must give Toggle=0
        // Forward=1 Reverse=-1, with the negative one last. The number is part of the text, so
        // renumbering a member fails even when its name stays.
        Assert.Equal(values, string.Join(" ", info.StaticValues.Select(v => v.Name + "=" + v.Value)));
    }
}
