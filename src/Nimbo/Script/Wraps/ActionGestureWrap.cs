using System;
using Pellowick.Tactile;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function called with one gesture record, for the gesture toolkit's events.</summary>
[LuaReferWrap(typeof(Action<Gesture>))]
public partial class ActionGestureWrap : LuaFunctionWrap;
