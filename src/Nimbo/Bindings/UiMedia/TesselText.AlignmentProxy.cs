using Alignment = global::TesselText.Alignment;

namespace Lua4Nimbo.NimboClass.TesselText;

/// <summary>Script class "TesselText.Alignment": how a label lines its text up.</summary>
[ScriptClass(typeof(Alignment))]
public static partial class AlignmentProxy;
