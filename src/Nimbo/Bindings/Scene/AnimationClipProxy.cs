using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AnimationClip": clips travel as handles with the object's functions.</summary>
[ScriptClass(typeof(AnimationClip))]
public static partial class AnimationClipProxy;
