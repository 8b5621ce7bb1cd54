using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.RenderTextureReadWrite": the colour-space modes of render textures, every member in declaration order.</summary>
[ScriptClass(typeof(RenderTextureReadWrite))]
public static partial class RenderTextureReadWriteProxy;
