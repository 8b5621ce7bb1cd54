using NimboEngine;
using NimboExt;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.RectTransform": layout transforms travel as handles with the transform's functions.</summary>
[ScriptClass(typeof(RectTransform))]
public static partial class RectTransformProxy;
