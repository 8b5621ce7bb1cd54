using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace NimboEngine;

/// <summary>
/// The persistent preferences store: typed values under string keys, kept in one JSON file in the persistent data
/// folder. The file is read on first use and written by <see cref="Save"/> and when the application quits; it is
/// replaced atomically (a synced temporary file renamed over it), so a crash leaves either the old or the new
/// store, never a torn one. A file that cannot be parsed is logged and set aside; the store then starts empty.
/// Nothing here throws at the caller for a file problem.
/// </summary>
public static class PlayerPrefs
{
    internal const string FileName = "prefs.json";
    internal const string TempSuffix = AtomicFile.TempSuffix;
    internal const string CorruptSuffix = ".corrupt";
    private const int FormatVersion = 1;

    private static readonly object Gate = new();
    private static Dictionary<string, object>? values;
    private static bool dirty;

    /// <summary>The store's file in the current persistent data folder.</summary>
    internal static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    /// <summary>Stores the text; null is stored as the empty text.</summary>
    public static void SetString(string key, string? value) => Set(key, value ?? string.Empty);

    /// <summary>The int stored under the key; the default when the key is absent or holds another kind of value.</summary>
    public static int GetInt(string key, int defaultValue = 0) => TryGet(key, out int v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => TryGet(key, out float v) ? v : defaultValue;

    public static string GetString(string key) => GetString(key, string.Empty)!;

    public static string? GetString(string key, string? defaultValue) => TryGet(key, out string? v) ? v : defaultValue;

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return Loaded().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Loaded().Remove(key))
                dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Dictionary<string, object> store = Loaded();
            if (store.Count > 0)
            {
                store.Clear();
                dirty = true;
            }
        }
    }

    /// <summary>Writes the store now when it changed since it was read or last written. Failures are logged.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (values == null || !dirty)
                return;
            string path = FilePath;
            try
            {
                AtomicFile.WriteAllBytes(path, Serialize(values));
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("PlayerPrefs: could not write " + path + ": " + e.Message);
            }
        }
    }

    /// <summary>
    /// Drops what was read, so the next use reads the file of the current persistent data folder. Changes not
    /// saved yet are dropped too: they belong to the folder that is being left.
    /// </summary>
    internal static void Forget()
    {
        lock (Gate)
        {
            values = null;
            dirty = false;
        }
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Dictionary<string, object> store = Loaded();
            if (store.TryGetValue(key, out object? old) && old.Equals(value))
                return;
            store[key] = value;
            dirty = true;
        }
    }

    private static bool TryGet<T>(string key, out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Loaded().TryGetValue(key, out object? stored) && stored is T typed)
            {
                value = typed;
                return true;
            }
        }
        value = default!;
        return false;
    }

    private static Dictionary<string, object> Loaded() => values ??= Load();

    private static Dictionary<string, object> Load()
    {
        string path = FilePath;
        string temp = path + TempSuffix;
        var store = new Dictionary<string, object>(StringComparer.Ordinal);
        if (File.Exists(path))
        {
            // A temporary file beside an intact store is a save that died before its rename: the store holds.
            if (File.Exists(temp))
                AtomicFile.TryDelete(temp);
            if (!TryRead(path, store, out string? error))
            {
                store.Clear();
                SetAside(path, error!);
            }
        }
        else if (File.Exists(temp))
        {
            // The very first save died before its rename. Its file was synced before the rename was tried, so a
            // temporary file that parses is whole and is taken; a torn one is thrown away.
            if (TryRead(temp, store, out _))
            {
                TryMove(temp, path);
            }
            else
            {
                store.Clear();
                AtomicFile.TryDelete(temp);
            }
        }
        return store;
    }

    private static bool TryRead(string path, Dictionary<string, object> store, out string? error)
    {
        error = null;
        try
        {
            string text = File.ReadAllText(path, Encoding.UTF8);
            if (JToken.Parse(text) is not JObject root || root["values"] is not JObject entries)
            {
                error = "no \"values\" object";
                return false;
            }
            foreach (JProperty entry in entries.Properties())
            {
                if (TryReadEntry(entry.Value, out object? value))
                    store[entry.Name] = value!;
                else
                    Debug.LogWarning("PlayerPrefs: ignored the unreadable entry \"" + entry.Name + "\" of " + path);
            }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not corrupt, only unreadable now: keep the file where it is.
            Debug.LogError("PlayerPrefs: could not read " + path + ": " + e.Message);
            return true;
        }
    }

    private static bool TryReadEntry(JToken token, out object? value)
    {
        value = null;
        if (token is not JObject entry || entry.Count != 1)
            return false;
        JProperty kind = (JProperty)entry.First!;
        switch (kind.Name)
        {
            case "int" when kind.Value.Type == JTokenType.Integer:
                long l = kind.Value.Value<long>();
                if (l < int.MinValue || l > int.MaxValue)
                    return false;
                value = (int)l;
                return true;
            case "float" when kind.Value.Type is JTokenType.Float or JTokenType.Integer:
                value = (float)kind.Value.Value<double>();
                return true;
            case "float" when kind.Value.Type == JTokenType.String:
                string? special = kind.Value.Value<string>();
                if (!float.TryParse(special, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                    return false;
                value = f;
                return true;
            case "string" when kind.Value.Type == JTokenType.String:
                value = kind.Value.Value<string>() ?? string.Empty;
                return true;
            default:
                return false;
        }
    }

    private static byte[] Serialize(Dictionary<string, object> store)
    {
        var keys = new List<string>(store.Keys);
        keys.Sort(StringComparer.Ordinal);
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var json = new JsonTextWriter(text) { Formatting = Formatting.Indented, CloseOutput = false })
        {
            json.WriteStartObject();
            json.WritePropertyName("format");
            json.WriteValue(FormatVersion);
            json.WritePropertyName("values");
            json.WriteStartObject();
            foreach (string key in keys)
            {
                json.WritePropertyName(key);
                json.WriteStartObject();
                switch (store[key])
                {
                    case int i:
                        json.WritePropertyName("int");
                        json.WriteValue(i);
                        break;
                    case float f:
                        json.WritePropertyName("float");
                        // JSON has no NaN or infinities; those go as text.
                        if (float.IsFinite(f))
                            json.WriteValue((double)f);
                        else
                            json.WriteValue(f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        json.WritePropertyName("string");
                        json.WriteValue(s);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        text.Write('\n');
        return new UTF8Encoding(false).GetBytes(text.ToString());
    }

    private static void SetAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + CorruptSuffix + "-" + stamp;
        for (int n = 1; File.Exists(target); n++)
            target = path + CorruptSuffix + "-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        bool moved = TryMove(path, target);
        Debug.LogError("PlayerPrefs: the preferences file " + path + " is corrupt (" + reason + "); "
            + (moved ? "set aside as " + Path.GetFileName(target) : "it could not be moved away")
            + ", starting with empty preferences");
    }

    private static bool TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
