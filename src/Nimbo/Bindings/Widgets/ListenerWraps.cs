namespace Lua4Nimbo.NimboClass.Widgets;

// Script functions as the UI toolkit's event delegates; the generator writes each call and conversion.

/// <summary>A script function as a press handler: called with the object and whether it is pressed.</summary>
[LuaReferWrap(typeof(UIEventListener.BoolDelegate))]
public partial class BoolDelegateWrap : LuaFunctionWrap;

/// <summary>A script function as a drag-start, drag-end, drag-over, drag-out or double-click handler.</summary>
[LuaReferWrap(typeof(UIEventListener.VoidDelegate))]
public partial class VoidDelegateWrap : LuaFunctionWrap;

/// <summary>A script function as a drag handler: called with the object and the delta's x and y.</summary>
[LuaReferWrap(typeof(UIEventListener.VectorDelegate))]
public partial class VectorDelegateWrap : LuaFunctionWrap;

/// <summary>A script function as a click callback: called with the window's lock to release and the button's activity.</summary>
[LuaReferWrap(typeof(UIEventListenerEx.VoidDelegateEx))]
public partial class VoidDelegateExWrap : LuaFunctionWrap;

/// <summary>A script function told of a panel whose clipping moved.</summary>
[LuaReferWrap(typeof(UIPanel.OnClippingMoved))]
public partial class OnClippingMovedWrap : LuaFunctionWrap;

/// <summary>A script function that fills a recycled item: called with the item, its wrap index and its real index.</summary>
[LuaReferWrap(typeof(UIWrapContent.OnInitializeItem))]
public partial class OnInitializeItemWrap : LuaFunctionWrap;
