using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;
using Lane = global::Lua4Nimbo.PathLine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "PathLine": a lane of line and arc segments in the scene, with point-to-segment look-ups.</summary>
[ScriptClass(typeof(Lane), "PathLine")]
public static partial class PathLineProxy
{
    [ScriptStatic]
    private static Lane Create(Transform? root, string name, Vector3 position, float yaw) => Lane.Create(root, name, position, yaw);

    [ScriptStatic] private static float ReferYaw(float yaw, Vector3 referDirection) => Lane.ReferYaw(yaw, referDirection);

    [ScriptStatic] private static float GetPositionError() => Lane.PositionError;

    [ScriptStatic] private static void SetPositionError(float value) => Lane.PositionError = value;

    [ScriptInstance]
    private static void AddLine(Lane line, float offsetX, float length, float deltaY, float range) => Woken(line).AddLine(offsetX, length, deltaY, range);

    [ScriptInstance]
    private static void AddArc(Lane line, float offsetX, float radius, float angle, float deltaY, float range) => Woken(line).AddArc(offsetX, radius, angle, deltaY, range);

    [ScriptInstance]
    private static (bool, int, float) FindSegment(Lane line, Vector3 position)
    {
        bool found = Woken(line).FindSegment(position, out int segmentIndex, out float yaw);
        return (found, segmentIndex, yaw);
    }

    [ScriptInstance]
    private static (bool, int, float) TraceSegment(Lane line, Vector3 position, int lastSegmentIndex, Lane.TraceMode mode)
    {
        bool found = Woken(line).TraceSegment(position, lastSegmentIndex, mode, out int segmentIndex, out float yaw);
        return (found, segmentIndex, yaw);
    }

    [ScriptInstance]
    private static (bool, int, float, Vector3) TraceSegmentAndLine(Lane line, Vector3 position, int lastSegmentIndex, Lane.TraceMode mode)
    {
        bool found = Woken(line).TraceSegmentAndLine(position, lastSegmentIndex, mode, out int segmentIndex, out float yaw, out Vector3 onTheLine);
        return (found, segmentIndex, yaw, onTheLine);
    }
}
