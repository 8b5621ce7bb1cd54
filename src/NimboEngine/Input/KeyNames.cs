/*
 * Turns a key's text name into its KeyCode through one static dictionary. Build fills it when the
 * type is initialised, first with computed runs (letters, digits, function keys, mouse and
 * joystick buttons), then from a table of irregular names. Parse and Names only read it
 * afterwards. The stored names are lower case, which the second lookup in Parse depends on.
 */
using System;
using System.Collections.Generic;
using System.Globalization;

namespace NimboEngine;

/// <summary>The engine's names of keys for the by-name input queries ("a", "escape", "left shift", "[1]", …).</summary>
internal static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> ByName = Build();

    /// <summary>Every name, in lower case (the script reference lists them).</summary>
    internal static IEnumerable<string> Names => ByName.Keys;

    internal static KeyCode Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The exact spelling is tried first, so a name already in lower case is found with one
        // lookup; only a miss is lowered and tried again. "Left Shift" misses, becomes "left
        // shift" and is found. Spaces are not trimmed, so " a" is unknown.
        if (ByName.TryGetValue(name, out KeyCode key) || ByName.TryGetValue(name.ToLowerInvariant(), out key))
            return key;
        throw new ArgumentException("Input key named \"" + name + "\" is unknown.", nameof(name));
    }

    private static Dictionary<string, KeyCode> Build()
    {
        var map = new Dictionary<string, KeyCode>(StringComparer.Ordinal);
        // Each loop adds an offset to the first key of a run, so KeyCode must number that run
        // without gaps: 'c' gives KeyCode.A + 2. A gap would map names to wrong keys without any
        // error.
        for (char c = 'a'; c <= 'z'; c++)
            map[c.ToString()] = KeyCode.A + (c - 'a');
        for (int d = 0; d <= 9; d++)
        {
            map[d.ToString(CultureInfo.InvariantCulture)] = KeyCode.Alpha0 + d;
            // Brackets tell the keypad from the digit row: "1" gives Alpha0 + 1, "[1]" gives
            // Keypad0 + 1.
            map["[" + d + "]"] = KeyCode.Keypad0 + d;
        }
        // Function keys count from 1, hence f - 1: "f15" is F1 + 14.
        for (int f = 1; f <= 15; f++)
            map["f" + f] = KeyCode.F1 + (f - 1);
        for (int m = 0; m <= 6; m++)
            map["mouse " + m] = KeyCode.Mouse0 + m;
        for (int j = 0; j <= 19; j++)
            map["joystick button " + j] = KeyCode.JoystickButton0 + j;
        (string, KeyCode)[] named =
        {
            ("backspace", KeyCode.Backspace), ("tab", KeyCode.Tab), ("clear", KeyCode.Clear), ("return", KeyCode.Return),
            ("pause", KeyCode.Pause), ("escape", KeyCode.Escape), ("space", KeyCode.Space), ("delete", KeyCode.Delete),
            ("!", KeyCode.Exclaim), ("\"", KeyCode.DoubleQuote), ("#", KeyCode.Hash), ("$", KeyCode.Dollar),
            ("%", KeyCode.Percent), ("&", KeyCode.Ampersand), ("'", KeyCode.Quote), ("(", KeyCode.LeftParen),
            (")", KeyCode.RightParen), ("*", KeyCode.Asterisk), ("+", KeyCode.Plus), (",", KeyCode.Comma),
            ("-", KeyCode.Minus), (".", KeyCode.Period), ("/", KeyCode.Slash), (":", KeyCode.Colon),
            (";", KeyCode.Semicolon), ("<", KeyCode.Less), ("=", KeyCode.Equals), (">", KeyCode.Greater),
            ("?", KeyCode.Question), ("@", KeyCode.At), ("[", KeyCode.LeftBracket), ("\\", KeyCode.Backslash),
            ("]", KeyCode.RightBracket), ("^", KeyCode.Caret), ("_", KeyCode.Underscore), ("`", KeyCode.BackQuote),
            ("{", KeyCode.LeftCurlyBracket), ("|", KeyCode.Pipe), ("}", KeyCode.RightCurlyBracket), ("~", KeyCode.Tilde),
            ("[.]", KeyCode.KeypadPeriod), ("[/]", KeyCode.KeypadDivide), ("[*]", KeyCode.KeypadMultiply),
            ("[-]", KeyCode.KeypadMinus), ("[+]", KeyCode.KeypadPlus), ("enter", KeyCode.KeypadEnter),
            ("equals", KeyCode.KeypadEquals), ("up", KeyCode.UpArrow), ("down", KeyCode.DownArrow),
            ("right", KeyCode.RightArrow), ("left", KeyCode.LeftArrow), ("insert", KeyCode.Insert), ("home", KeyCode.Home),
            ("end", KeyCode.End), ("page up", KeyCode.PageUp), ("page down", KeyCode.PageDown),
            ("numlock", KeyCode.Numlock), ("caps lock", KeyCode.CapsLock), ("scroll lock", KeyCode.ScrollLock),
            ("right shift", KeyCode.RightShift), ("left shift", KeyCode.LeftShift), ("right ctrl", KeyCode.RightControl),
            ("left ctrl", KeyCode.LeftControl), ("right alt", KeyCode.RightAlt), ("left alt", KeyCode.LeftAlt),
            ("right cmd", KeyCode.RightCommand), ("left cmd", KeyCode.LeftCommand), ("left super", KeyCode.LeftWindows),
            ("right super", KeyCode.RightWindows), ("alt gr", KeyCode.AltGr), ("help", KeyCode.Help),
            ("print screen", KeyCode.Print), ("sys req", KeyCode.SysReq), ("break", KeyCode.Break), ("menu", KeyCode.Menu),
        };
        // Assigning through the indexer replaces an existing entry where Add would throw, so a
        // name repeated here or already made by a loop silently takes the later key.
        foreach ((string name, KeyCode key) in named)
            map[name] = key;
        return map;
    }
}
