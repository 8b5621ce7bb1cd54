using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "CornersMove": a point moving at a constant speed along the corners of a navigation path.</summary>
[ScriptClass(typeof(CornersMove), "CornersMove")]
public static partial class CornersMoveProxy
{
    /// <summary>The mover, or nil when no path was found even from the nearest mesh point; then whether the path is partial.</summary>
    [ScriptStatic]
    private static (CornersMove?, bool) CalculatePath(Vector3 start, Vector3 target, int areaMask, float speed)
    {
        CornersMove? move = CornersMove.CalculatePath(start, target, areaMask, speed, out bool isPartial);
        return (move, isPartial);
    }

    /// <summary>
    /// How far (world units) from the start a failed <c>CalculatePath</c> looks for the nearest mesh point before it
    /// tries once more from there; 10 at start, shared by every mover.
    /// </summary>
    [ScriptStatic] private static float GetMaxDistance() => CornersMove.MaxDistance;

    /// <summary>
    /// Sets the search distance of <c>GetMaxDistance</c>, in world units, for every later <c>CalculatePath</c>.
    /// </summary>
    [ScriptStatic] private static void SetMaxDistance(float value) => CornersMove.MaxDistance = value;

    /// <summary>Whether the last corner is reached, the position now, and whether a new section began.</summary>
    [ScriptInstance]
    private static (bool, Vector3, bool) Step(CornersMove move, float deltaTime)
    {
        bool arrived = move.Step(deltaTime, out Vector3 position, out bool newSection);
        return (arrived, position, newSection);
    }

    /// <summary>
    /// The heading of the current section in degrees, 0 along +z and growing towards +x, in 0..360; 0 until the first
    /// <c>Step</c>.
    /// </summary>
    [ScriptInstance] private static float GetYaw(CornersMove move) => move.Yaw;
}
