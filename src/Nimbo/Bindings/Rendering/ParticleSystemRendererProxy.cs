using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.ParticleSystemRenderer": its type only; the renderer functions come from its base.</summary>
[ScriptClass(typeof(ParticleSystemRenderer))]
public static partial class ParticleSystemRendererProxy;
