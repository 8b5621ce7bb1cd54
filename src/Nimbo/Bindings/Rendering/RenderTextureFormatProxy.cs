using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.RenderTextureFormat": the render-texture formats, every member in declaration order.</summary>
[ScriptClass(typeof(RenderTextureFormat))]
public static partial class RenderTextureFormatProxy;
