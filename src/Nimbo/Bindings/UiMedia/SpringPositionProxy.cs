using SpringPositionT = global::SpringPosition;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SpringPosition": the finished callback of the spring that moves an object to a target.</summary>
[ScriptClass(typeof(SpringPositionT))]
public static partial class SpringPositionProxy
{
    /// <summary>The handler alone replaces every callback attached before, the toolkit's too.</summary>
    [ScriptInstance] private static void SetOnFinished(SpringPositionT? spring, SpringPositionT.OnFinished handler) => Live(spring).onFinished = handler;

    /// <summary>
    /// Runs when the spring reaches its target and switches itself off, after the callbacks already attached.
    /// </summary>
    [ScriptInstance] private static void AddOnFinished(SpringPositionT? spring, SpringPositionT.OnFinished handler) => Live(spring).onFinished += handler;

    /// <summary>
    /// Removes the last handler added with the same script function; another function changes nothing.
    /// </summary>
    [ScriptInstance] private static void RemoveOnFinished(SpringPositionT? spring, SpringPositionT.OnFinished handler) => Live(spring).onFinished -= handler;
}
