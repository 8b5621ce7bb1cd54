using System.Collections.Generic;
using Variant = global::RuVev.ShaderVariantInfo;

namespace Lua4Nimbo.NimboClass.System.Collections.Generic;

/// <summary>
/// The list of shader variants as a class of its own, so that a wrong list argument is named by its type; it has
/// no functions and is registered under the type's full name.
/// </summary>
[ScriptClass(typeof(IList<Variant>))]
public static partial class IList_RuVev_ShaderVariantInfoProxy;
