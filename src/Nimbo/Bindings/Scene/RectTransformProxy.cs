using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.RectTransform": layout transforms travel as handles with the transform's functions.</summary>
[ScriptClass(typeof(RectTransform))]
public static partial class RectTransformProxy;
