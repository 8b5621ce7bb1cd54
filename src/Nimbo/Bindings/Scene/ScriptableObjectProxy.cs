using NimboEngine;
using NimboExt;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.ScriptableObject": data assets travel as handles with the object's functions.</summary>
[ScriptClass(typeof(ScriptableObject))]
public static partial class ScriptableObjectProxy;
