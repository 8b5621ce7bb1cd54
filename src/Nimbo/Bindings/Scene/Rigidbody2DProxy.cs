using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Rigidbody2D": 2D bodies travel as handles with the component's functions.</summary>
[ScriptClass(typeof(Rigidbody2D))]
public static partial class Rigidbody2DProxy;
