using Specific = global::Lua4Nimbo.Device.Screen.Specific;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Device.Screen;

/// <summary>Script class "Lua4Nimbo.Device.Screen.Specific": the bit flags that the safe-inset query adds up.</summary>
[ScriptClass(typeof(Specific))]
public static partial class SpecificProxy;
