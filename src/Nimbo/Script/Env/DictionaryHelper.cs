using System;
using System.Collections.Generic;

namespace SystemExt;

public static class DictionaryHelper
{
    /// <summary>Adds an entry and refuses a key that is already present, naming it, and leaves the dictionary unchanged.</summary>
    public static void AddEx<TValue>(Dictionary<string, TValue> dict, string key, TValue value)
    {
        if (!dict.TryAdd(key, value))
        {
            throw new ArgumentException("字典键值已存在！" + key);
        }
    }

    public static void AddEx<TValue>(Dictionary<string, TValue> dict, string key, ref TValue value) =>
        AddEx(dict, key, value);
}
