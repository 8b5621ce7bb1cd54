/*
 * Reads and sets the fog through the engine's static settings, with no object passed and no state
 * kept here.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.RenderSettings": the scene's fog.</summary>
[ScriptClass(typeof(RenderSettings))]
public static partial class RenderSettingsProxy
{
    [ScriptStatic] private static float GetFogStartDistance() => RenderSettings.fogStartDistance;

    /// <summary>
    /// Start and end are set by separate calls and are not compared with each other here, so a
    /// script moving both makes two calls.
    /// </summary>
    [ScriptStatic] private static void SetFogStartDistance(float distance) => RenderSettings.fogStartDistance = distance;

    [ScriptStatic] private static float GetFogEndDistance() => RenderSettings.fogEndDistance;

    [ScriptStatic] private static void SetFogEndDistance(float distance) => RenderSettings.fogEndDistance = distance;

    [ScriptStatic] private static Color GetFogColor() => RenderSettings.fogColor;

    [ScriptStatic] private static void SetFogColor(Color colour) => RenderSettings.fogColor = colour;

    [ScriptStatic] private static bool GetFog() => RenderSettings.fog;

    /// <summary>
    /// Changes only the switch; the distances and colour are separate settings.
    /// </summary>
    [ScriptStatic] private static void SetFog(bool on) => RenderSettings.fog = on;
}
