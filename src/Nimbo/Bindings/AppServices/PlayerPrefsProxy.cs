using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.PlayerPrefs": the persistent preferences, shared with the application shell's own
/// keys. Every argument is read before the store is touched.
/// </summary>
[ScriptClass(typeof(PlayerPrefs))]
public static partial class PlayerPrefsProxy
{
    [ScriptStatic] private static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);

    [ScriptStatic] private static void SetString(string key, string value) => PlayerPrefs.SetString(key, value);

    [ScriptStatic] private static void Save() => PlayerPrefs.Save();

    [ScriptStatic] private static void SetFloat(string key, float value) => PlayerPrefs.SetFloat(key, value);

    [ScriptStatic] private static void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);

    [ScriptStatic] private static void DeleteAll() => PlayerPrefs.DeleteAll();

    [ScriptStatic] private static int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);

    [ScriptStatic] private static string? GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);

    [ScriptStatic] private static float GetFloat(string key, float defaultValue) => PlayerPrefs.GetFloat(key, defaultValue);
}
