using SpringPositionT = global::SpringPosition;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SpringPosition": the finished callback of the spring that moves an object to a target.</summary>
[ScriptClass(typeof(SpringPositionT))]
public static partial class SpringPositionProxy
{
    /// <summary>The handler alone replaces every callback attached before, the toolkit's too.</summary>
    [ScriptInstance] private static void SetOnFinished(SpringPositionT? spring, SpringPositionT.OnFinished handler) => Live(spring).onFinished = handler;

    [ScriptInstance] private static void AddOnFinished(SpringPositionT? spring, SpringPositionT.OnFinished handler) => Live(spring).onFinished += handler;

    [ScriptInstance] private static void RemoveOnFinished(SpringPositionT? spring, SpringPositionT.OnFinished handler) => Live(spring).onFinished -= handler;
}
