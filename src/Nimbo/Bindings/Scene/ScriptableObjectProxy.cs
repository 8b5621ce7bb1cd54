using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.ScriptableObject": data assets travel as handles with the object's functions.</summary>
[ScriptClass(typeof(ScriptableObject))]
public static partial class ScriptableObjectProxy;
