using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.CameraClearFlags": every mode in declaration order; 2 reads back as "Color".</summary>
[ScriptClass(typeof(CameraClearFlags))]
public static partial class CameraClearFlagsProxy;
