/*
 * Holds the expected script-facing shape of the UI widget and event classes as a table and tests
 * it one class at a time. A row is keyed by script name and carries three space-separated lists:
 * static functions, instance functions and named numbers. The table's keys feed the theory, the
 * theory looks its row up again by name, and RegistryShape.AssertShape does the comparison, so
 * this class has no checking logic of its own. Names are written in registration order, so moving
 * a name within a row changes what is expected. The xUnit collection keeps these cases from
 * running in parallel with other tests of that collection.
 */
using System.Collections.Generic;
using System.Linq;

namespace Nimbo.Tests.Bindings.Widgets;

/// <summary>
/// The script classes of the UI widgets and events as the registry holds them: each one's static and instance
/// functions and its values, by name and in registration order, as the scripts rely on them.
/// </summary>
[Xunit.Collection(Nimbo.Tests.Support.BridgeHost.Collection)]
public class WidgetsRegistryTests
{
    // Class → (static functions, instance functions, values "Name=Number", with ":Kind" when not a 32-bit integer).
    private static readonly Dictionary<string, (string Static, string Instance, string Values)> Expected = new()
    {
        ["EventDelegate"] = ("AddCallbackUIInputOnChange RemoveCallbackUIInputOnChange AddCallbackUIPlayTweenOnFinished RemoveCallbackUIPlayTweenOnFinished AddCallbackUITweenerOnFinished RemoveCallbackUITweenerOnFinished SetCallbackUIToggleOnChange RemoveCallbackUIToggleOnChange AddCallbackUIInputOnSubmit RemoveCallbackUIInputOnSubmit SetCallbackPopupListOnChange AddCallbackTypeWriterEffectOnFinished RemoveCallbackTypeWriterEffectOnFinished", "", ""),
        ["UIAtlas"] = ("", "GetTexture GetSprite GetSpriteMaterial SetSpriteMaterial", ""),
        ["UIBasicSprite"] = ("", "GetFillAmount SetFillAmount GetType SetType GetFlip SetFlip", ""),
        ["UIBasicSprite.Flip"] = ("", "", "Nothing=0 Horizontally=1 Vertically=2 Both=3"),
        ["UIBasicSprite.Type"] = ("", "", "Simple=0 Sliced=1 Tiled=2 Filled=3 MirroredSimple=4 MirroredSliced=5 MirroredCrossSimple=6 Advanced=7 MirroredVerticalSliced=8"),
        ["UICenterOnChild"] = ("", "CenterOn GetCenteredObject SetOnCenter AddOnCenter RemoveOnCenter Recenter", ""),
        ["UIDragDropItemEx"] = ("", "SetOnRealese AddOnRealese RemoveOnRealese", ""),
        ["UIDragScrollView"] = ("", "", ""),
        ["UIDrawCall"] = ("GetDestroyMeshMode SetDestroyMeshMode ReleaseInactive", "", ""),
        ["UIEventListenerEx"] = ("AddCallbackOnClick SetCallbackOnClick RemoveCallbackOnClick RemoveBtnLock SetCallbackOnPress SetCallbackOnDrag SetCallbackOnDragStart SetCallbackOnDragEnd SetCallbackOnDragOver SetCallbackOnDragOut SetCallBackOnDoubleClick", "", ""),
        ["UIEventListenerEx.BtnLock"] = ("New", "Unlock", ""),
        ["UIGrid"] = ("", "Reposition SetRepositionNow GetCellWidth SetCellWidth GetCellHeight SetCellHeight GetAnimateSmoothly SetAnimateSmoothly GetMaxPerLine SetMaxPerLine", ""),
        ["UILabel"] = ("", "GetText SetText GetLocalSize UpdateTesselText GetDefaultFontSize GetProcessedText GetTrueTypeFont SetTrueTypeFont GetFontSize SetFontSize GetAlignment SetAlignment GetEffectColor SetEffectColor GetOverflowWidth SetOverflowWidth GetSpacingY SetSpacingY GetPrintedSize GetUrlContent", ""),
        ["UIPanel"] = ("", "GetDepth SetDepth GetAlpha SetAlpha GetAnchorOffset SetAnchorOffset GetClipOffset SetClipOffset GetBaseClipRegion SetBaseClipRegion GetFinalClipRegion SetRect GetSortingOrder SetSortingOrder SetOnClipMove AddOnClipMove RemoveOnClipMove GetClipSoftness SetClipSoftness", ""),
        ["UIPopupListEx"] = ("", "AddOnChange", ""),
        ["UIRect"] = ("", "UpdateAnchors GetRoot GetWorldCorners GetBottomAnchor SetBottomAnchor", ""),
        ["UIRect.AnchorPoint"] = ("", "GetAbsolute SetAbsolute", ""),
        ["UIRoot"] = ("", "GetActiveHeight", ""),
        ["UIScrollView"] = ("", "SetOnDragFinished AddOnDragFinished RemoveOnDragFinished SetOnStoppedMoving AddOnStoppedMoving RemoveOnStoppedMoving SetOnDragMoving AddOnDragMoving RemoveOnDragMoving ResetPosition GetConstrain GetContentPivot SetContentPivot SetCallbackonPullUpFinish JumpPositionAfterPull GetMsgConstraint SetMsgConstraint GetNotLoop SetNotLoop GetPanel MoveAbsolute MoveRelative GetMovement SetMovement ResetMsgPosition DisableSpring ClearCallbackonPullUpFinish Scroll GetDragSpeedFactor SetDragSpeedFactor InvalidateBounds MoveDownOneItem MoveToItemHor RestrictWithinBounds SpringRelative", ""),
        ["UIScrollView.Movement"] = ("", "", "Horizontal=0 Vertical=1 Unrestricted=2 Custom=3"),
        ["UISprite"] = ("", "GetSpriteName SetSpriteName GetAtlas SetAtlas GetAtlasSprite SetSpriteNameWithCheck", ""),
        ["UISpriteData"] = ("New", "GetX SetX GetY SetY GetWidth SetWidth GetHeight SetHeight", ""),
        ["UITable"] = ("SetCallbackOnReposition", "Reposition GetPivot SetPivot", ""),
        ["UITableEx"] = ("", "", ""),
        ["UITexture"] = ("", "GetMainTexture SetMainTexture MakePixelPerfect", ""),
        ["UIWidget"] = ("", "GetDepth SetDepth GetColor SetColor GetAlpha SetAlpha GetWidth SetWidth GetHeight SetHeight GetLocalCorners SetRect GetPivot SetPivot MakePixelPerfect GetLocalSize SetDimensions ResizeCollider GetMaterial SetMaterial Local2TesselPosition SetColor32 SetColor24 GetColor32", ""),
        ["UIWidget.Pivot"] = ("", "", "TopLeft=0 Top=1 TopRight=2 Left=3 Center=4 Right=5 BottomLeft=6 Bottom=7 BottomRight=8"),
        ["UIWrapContent"] = ("", "GetItemSize SetItemSize GetMinIndex SetMinIndex GetMaxIndex SetMaxIndex SetOnInitializeItem AddOnInitializeItem RemoveOnInitializeItem SortBasedOnScrollMovement SortAlphabetically GetLockScroll SetLockScroll SetAlwaysRestrictWithinPanel SetFullSizeWidget ResetBasedOnScrollMovement", ""),
        ["UIWrapContentEx"] = ("", "SetVLength SetHLength ChangeVLength ChangeHLength SetCallbackOnInitItem SetCallbackOnCenterItem ResetChildPositionsEx GetRepositionNow SetRepositionNow MsgChangeVLength SetShowItemNum ChangeVLengthAndWrapContent ChangeHLengthAndWrapContent ResetChildPositionsLast SetVLengthInf SetCallbackOnInitItemLoop SetHLengthWithCallback", ""),
    };

    /// <summary>
    /// Projects the table's keys into the one-element argument arrays that xUnit's MemberData
    /// takes, so a new row in the table becomes a new test case with no other edit. A class that
    /// has no row gets no case here, and removing a row drops its check silently. Only the name
    /// travels as the argument, which keeps the case labels short: the row for UITable shows up
    /// under that name and not under its function lists. The table uses indexer initialisers, so a
    /// second row with the same key would replace the first without an error.
    /// </summary>
    public static IEnumerable<object[]> Classes() => Expected.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Runs once for each key, and a mismatch in one class is reported on its own without stopping
    /// the others. The lookup by name cannot miss, because the names come from the same dictionary.
    /// For UITable the row passed on has one static function, SetCallbackOnReposition, then the
    /// instance functions Reposition, GetPivot and SetPivot, and no values; for UIBasicSprite.Flip
    /// it has no functions and the four values 0 to 3. When a binding gains, loses or reorders a
    /// function on purpose, its row has to change in the same step.
    /// </summary>
    [Xunit.Theory]
    [Xunit.MemberData(nameof(Classes))]
    public void Functions_and_values_are_registered_in_order(string scriptName) =>
        RegistryShape.AssertShape(scriptName, Expected[scriptName]);
}
