using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace NimboEngine.Raylib.Desktop;

/// <summary>
/// Input played into the engine's queue at given frames, so automated runs can press keys, click and drag on the
/// screen the way a player would. One step a line: "FRAME click X Y" (window pixels from the top-left; pressed at
/// FRAME, released a frame later), "FRAME press X Y", "FRAME move X Y" and "FRAME release [X Y]" (the left button
/// held down, the pointer moved, the button let go, for drags), "FRAME down KEY", "FRAME up KEY" (a
/// <see cref="KeyCode"/> name in any case, such as "W", "uparrow" or "Return"; a key that prints types its
/// character as it goes down, as a keyboard's does). '#' starts a comment, on a line of its own or after a step;
/// blank lines are skipped.
/// </summary>
public sealed class InputScript
{
    private const string Steps = "'click X Y', 'press X Y', 'move X Y', 'release [X Y]', 'down KEY' or 'up KEY'";

    private static readonly Dictionary<string, KeyCode> KeyNames = NamesOfKeys();

    // The width a terminal shows without wrapping, for the list of key names.
    private const int ListWidth = 100;

    private static readonly Lazy<string> KeyList = new(ListKeys);

    private readonly List<(int frame, Action<InputQueue, int> play)> steps = new();
    private int next;

    /// <summary>Reads the script; a line it cannot use fails the whole file, naming the line.</summary>
    public static InputScript Load(string path)
    {
        var script = new InputScript();
        string[] lines = File.ReadAllLines(path);
        for (int n = 0; n < lines.Length; n++)
        {
            // No key name holds '#', so whatever follows one is a comment.
            string line = lines[n];
            int comment = line.IndexOf('#');
            if (comment >= 0)
                line = line.Substring(0, comment);
            line = line.Trim();
            if (line.Length == 0)
                continue;
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = path + ":" + (n + 1).ToString(CultureInfo.InvariantCulture) + ": ";
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                throw new FormatException(where + "a step starts with its frame number and an action");
            bool at = TryPoint(parts, out float x, out float y);
            switch (parts[1])
            {
                case "click" when at:
                    script.steps.Add((frame, (q, height) => Press(q, height, x, y)));
                    script.steps.Add((frame + 1, (q, _) => q.SetMouseButton(0, false)));
                    break;
                case "press" when at:
                    script.steps.Add((frame, (q, height) => Press(q, height, x, y)));
                    break;
                case "move" when at:
                    script.steps.Add((frame, (q, height) => Move(q, height, x, y)));
                    break;
                case "release" when at:
                    script.steps.Add((frame, (q, height) => Release(q, height, x, y)));
                    break;
                case "release" when parts.Length == 2:
                    script.steps.Add((frame, (q, _) => q.SetMouseButton(0, false)));
                    break;
                case "down" or "up" when parts.Length == 3:
                    if (!KeyNames.TryGetValue(parts[2], out KeyCode key))
                        throw new FormatException(where + "unknown key '" + parts[2] + "'; the keys, in any case:\n" + KeyList.Value);
                    bool down = parts[1] == "down";
                    script.steps.Add((frame, (q, _) => script.Key(q, key, down)));
                    break;
                default:
                    throw new FormatException(where + "expected " + Steps + ", not '" +
                                              string.Join(" ", parts, 1, parts.Length - 1) + "'");
            }
        }
        // Stable: steps of one frame keep the order of the file.
        var ordered = new List<(int, Action<InputQueue, int>)>(script.steps);
        script.steps.Clear();
        foreach (var s in System.Linq.Enumerable.OrderBy(ordered, s => s.Item1))
            script.steps.Add(s);
        return script;
    }

    // Shifted characters of the keys that print, in the order of Unshifted (a US keyboard).
    private const string Unshifted = "1234567890-=[]\\;',./`";
    private const string Shifted = "!@#$%^&*()_+{}|:\"<>?~";

    // What each key types, unshifted and shifted, made once: a key step allocates nothing while a run is timed.
    private static readonly Dictionary<(KeyCode, bool), string> Typed = TypedByKeys();

    private bool leftShift, rightShift;

    /// <summary>
    /// A key goes down or up as on a keyboard: going down, a key that prints also types its character (upper
    /// case and the shifted symbols while a Shift key of the script is down), Backspace types "\b" and Return "\n".
    /// </summary>
    private void Key(InputQueue queue, KeyCode key, bool down)
    {
        queue.SetKey(key, down);
        if (key == KeyCode.LeftShift)
            leftShift = down;
        else if (key == KeyCode.RightShift)
            rightShift = down;
        else if (down && Typed.TryGetValue((key, leftShift || rightShift), out string? typed))
            queue.Type(typed);
    }

    private static Dictionary<(KeyCode, bool), string> TypedByKeys()
    {
        var typed = new Dictionary<(KeyCode, bool), string>();
        foreach (KeyCode key in Enum.GetValues<KeyCode>())
            foreach (bool shift in new[] { false, true })
                if (TypedBy(key, shift) is { } text)
                    typed[(key, shift)] = text;
        return typed;
    }

    /// <summary>What a key types, or null for a key that types nothing.</summary>
    internal static string? TypedBy(KeyCode key, bool shift)
    {
        switch (key)
        {
            case KeyCode.Backspace:
                return "\b";
            case KeyCode.Return or KeyCode.KeypadEnter:
                return "\n";
            case >= KeyCode.A and <= KeyCode.Z:
                char letter = (char)key;
                return (shift ? char.ToUpperInvariant(letter) : letter).ToString();
            case >= KeyCode.Keypad0 and <= KeyCode.Keypad9:
                return ((char)('0' + (key - KeyCode.Keypad0))).ToString();
            case KeyCode.KeypadPeriod:
                return ".";
            case KeyCode.KeypadDivide:
                return "/";
            case KeyCode.KeypadMultiply:
                return "*";
            case KeyCode.KeypadMinus:
                return "-";
            case KeyCode.KeypadPlus:
                return "+";
            case KeyCode.KeypadEquals:
                return "=";
        }
        // The other printing keys are numbered by their own character.
        if (key < KeyCode.Space || key > KeyCode.Tilde || key == KeyCode.Delete)
            return null;
        char c = (char)key;
        int at = Unshifted.IndexOf(c);
        return (shift && at >= 0 ? Shifted[at] : c).ToString();
    }

    // The engine's screen space counts rows from the bottom.
    private static void Move(InputQueue queue, int height, float x, float y) => queue.MoveMouse(new Vector2(x, height - y));

    private static void Release(InputQueue queue, int height, float x, float y)
    {
        Move(queue, height, x, y);
        queue.SetMouseButton(0, false);
    }

    private static void Press(InputQueue queue, int height, float x, float y)
    {
        Move(queue, height, x, y);
        queue.SetMouseButton(0, true);
    }

    private static bool TryPoint(string[] parts, out float x, out float y)
    {
        x = y = 0f;
        return parts.Length == 4 && TryNumber(parts[2], out x) && TryNumber(parts[3], out y);
    }

    // Names only, in any case: a number or a combination of names is not a key.
    private static Dictionary<string, KeyCode> NamesOfKeys()
    {
        var names = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (string name in Enum.GetNames<KeyCode>())
            names.Add(name, Enum.Parse<KeyCode>(name));
        return names;
    }

    /// <summary>
    /// The key names for a person to read: the numbered ones as ranges ("F1 to F15"), the letters as one, then the
    /// others in the engine's order, on lines that fit a terminal.
    /// </summary>
    private static string ListKeys()
    {
        var ranges = new List<string>();
        var others = new List<string>();
        var numbered = new Dictionary<string, (int first, int last)>(StringComparer.Ordinal);
        var order = new List<string>();
        string? firstLetter = null, lastLetter = null;
        foreach (string name in Enum.GetNames<KeyCode>())
        {
            if (name == nameof(KeyCode.None))
                continue; // accepted, but no key anyone presses
            if (name.Length == 1 && char.IsLetter(name[0]))
            {
                firstLetter ??= name;
                lastLetter = name;
                continue;
            }
            int digits = name.Length;
            while (digits > 0 && char.IsDigit(name[digits - 1]))
                digits--;
            if (digits == name.Length || digits == 0)
            {
                others.Add(name);
                continue;
            }
            string prefix = name.Substring(0, digits);
            int number = int.Parse(name.AsSpan(digits), NumberStyles.None, CultureInfo.InvariantCulture);
            if (numbered.TryGetValue(prefix, out var span))
                numbered[prefix] = (Math.Min(span.first, number), Math.Max(span.last, number));
            else
            {
                numbered.Add(prefix, (number, number));
                order.Add(prefix);
            }
        }
        if (firstLetter != null)
            ranges.Add(firstLetter + " to " + lastLetter);
        foreach (string prefix in order)
        {
            (int first, int last) = numbered[prefix];
            ranges.Add(prefix + first.ToString(CultureInfo.InvariantCulture) + " to " + prefix + last.ToString(CultureInfo.InvariantCulture));
        }

        var text = new System.Text.StringBuilder();
        Wrap(text, ranges, ';');
        text.Append('\n');
        Wrap(text, others, ',');
        return text.ToString();
    }

    // Indented lines of the items, each line at most ListWidth wide unless one item alone is wider.
    private static void Wrap(System.Text.StringBuilder to, List<string> items, char separator)
    {
        const string indent = "  ";
        int lineStart = to.Length;
        to.Append(indent);
        for (int i = 0; i < items.Count; i++)
        {
            string item = i < items.Count - 1 ? items[i] + separator : items[i];
            bool first = to.Length - lineStart == indent.Length;
            if (!first && to.Length - lineStart + 1 + item.Length > ListWidth)
            {
                to.Append('\n');
                lineStart = to.Length;
                to.Append(indent);
                first = true;
            }
            if (!first)
                to.Append(' ');
            to.Append(item);
        }
    }

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Queues every step of <paramref name="frame"/> (and any earlier one not yet played).</summary>
    public void Play(int frame, InputQueue queue, int screenHeight)
    {
        while (next < steps.Count && steps[next].frame <= frame)
            steps[next++].play(queue, screenHeight);
    }
}
