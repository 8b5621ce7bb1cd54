/*
 * Exposes the engine's global quality settings to scripts. All functions are static and forward
 * straight to the engine, so there is no object to check and no state kept here. The settings
 * belong to the current level, so a script that changes both should select the level first and
 * adjust the settings afterwards.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.QualitySettings": the quality levels and the current level's shadows, vertical sync,
/// texture limit and anti-aliasing. The engine keeps each setting within its range and refuses unknown levels.
/// </summary>
[ScriptClass(typeof(QualitySettings))]
public static partial class QualitySettingsProxy
{
    [ScriptStatic] private static string[] GetNames() => QualitySettings.names;

    [ScriptStatic] private static ShadowQuality GetShadows() => QualitySettings.shadows;

    [ScriptStatic] private static void SetShadows(ShadowQuality quality) => QualitySettings.shadows = quality;

    [ScriptStatic] private static int GetVSyncCount() => QualitySettings.vSyncCount;

    /// <summary>
    /// The number is not checked here. As the engine keeps settings within range, a later read may
    /// differ from what was written.
    /// </summary>
    [ScriptStatic] private static void SetVSyncCount(int count) => QualitySettings.vSyncCount = count;

    [ScriptStatic] private static int GetQualityLevel() => QualitySettings.GetQualityLevel();

    [ScriptStatic] private static int GetMasterTextureLimit() => QualitySettings.masterTextureLimit;

    [ScriptStatic] private static void SetMasterTextureLimit(int limit) => QualitySettings.masterTextureLimit = limit;

    [ScriptStatic] private static int GetAntiAliasing() => QualitySettings.antiAliasing;

    [ScriptStatic] private static void SetAntiAliasing(int samples) => QualitySettings.antiAliasing = samples;

    [ScriptStatic] private static float GetShadowDistance() => QualitySettings.shadowDistance;

    [ScriptStatic] private static void SetShadowDistance(float distance) => QualitySettings.shadowDistance = distance;

    /// <summary>
    /// The second argument is fixed at true, so scripts choose only the level.
    /// </summary>
    [ScriptStatic] private static void SetQualityLevel(int level) => QualitySettings.SetQualityLevel(level, true);
}
