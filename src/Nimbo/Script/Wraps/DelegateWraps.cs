using System;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.System;

// The wrap classes of this namespace, one per delegate shape: the generator writes each one's call (arguments pushed
// in order, the protected call, the stack left as found) and its conversion to the delegate type.

/// <summary>A script function as a parameterless callback (also the UI toolkit's parameterless notifications and the
/// spring's finished callback).</summary>
[LuaReferWrap(typeof(Action))]
[LuaReferWrap(typeof(EventDelegate.Callback))]
[LuaReferWrap(typeof(UIScrollView.OnDragNotification))]
[LuaReferWrap(typeof(UITable.OnReposition))]
[LuaReferWrap(typeof(SpringPosition.OnFinished))]
public partial class ActionWrap : LuaFunctionWrap;

/// <summary>A script function called with one boolean.</summary>
[LuaReferWrap(typeof(Action<bool>))]
public partial class ActionBoolWrap : LuaFunctionWrap;

/// <summary>A script function called with one integer.</summary>
[LuaReferWrap(typeof(Action<int>))]
public partial class ActionIntWrap : LuaFunctionWrap;

/// <summary>A script function called with three numbers.</summary>
[LuaReferWrap(typeof(Action<float, float, float>))]
public partial class ActionFloat3Wrap : LuaFunctionWrap;

/// <summary>A script function called with one string, or nil.</summary>
[LuaReferWrap(typeof(Action<string>))]
public partial class ActionStringWrap : LuaFunctionWrap;

/// <summary>A script function called with one string holding the bytes, or nil.</summary>
[LuaReferWrap(typeof(Action<byte[]>))]
public partial class ActionBytesWrap : LuaFunctionWrap;

/// <summary>A script function called with one engine object (nil when null or destroyed).</summary>
[LuaReferWrap(typeof(Action<global::NimboEngine.Object>))]
public partial class ActionNimboEngineObjectWrap : LuaFunctionWrap;

/// <summary>A script function called with one scene object (also the centring notification of the UI toolkit).</summary>
[LuaReferWrap(typeof(Action<GameObject>))]
[LuaReferWrap(typeof(UICenterOnChild.OnCenterCallback))]
public partial class ActionGameObjectWrap : LuaFunctionWrap;

/// <summary>A script function called with a scene object and an integer.</summary>
[LuaReferWrap(typeof(Action<GameObject, int>))]
public partial class ActionGameObjectIntWrap : LuaFunctionWrap;

/// <summary>A script function called with one texture (nil when there is none).</summary>
[LuaReferWrap(typeof(Action<Texture2D>))]
public partial class ActionTexture2DWrap : LuaFunctionWrap;

/// <summary>A script function as the TCP client's done callback: called with the client's handle and the text.</summary>
[LuaReferWrap(typeof(Action<AsyncTcp, string>))]
public partial class ActionAsyncTcpStringWrap : LuaFunctionWrap;

/// <summary>A script function that maps a text to a number (the typewriter's marker delay).</summary>
[LuaReferWrap(typeof(Func<string, float>))]
public partial class FuncStringFloatWrap : LuaFunctionWrap;
