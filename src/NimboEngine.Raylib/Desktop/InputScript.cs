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
/// <see cref="KeyCode"/> name in any case, such as "W", "uparrow" or "Return"); blank lines and lines starting with
/// '#' are skipped.
/// </summary>
public sealed class InputScript
{
    private const string Steps = "'click X Y', 'press X Y', 'move X Y', 'release [X Y]', 'down KEY' or 'up KEY'";

    private static readonly Dictionary<string, KeyCode> KeyNames = NamesOfKeys();

    private readonly List<(int frame, Action<InputQueue, int> play)> steps = new();
    private int next;

    /// <summary>Reads the script; a line it cannot use fails the whole file, naming the line.</summary>
    public static InputScript Load(string path)
    {
        var script = new InputScript();
        string[] lines = File.ReadAllLines(path);
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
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
                        throw new FormatException(where + "unknown key '" + parts[2] + "'; the keys are " +
                                                  string.Join(", ", Enum.GetNames<KeyCode>()));
                    bool down = parts[1] == "down";
                    script.steps.Add((frame, (q, _) => q.SetKey(key, down)));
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

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Queues every step of <paramref name="frame"/> (and any earlier one not yet played).</summary>
    public void Play(int frame, InputQueue queue, int screenHeight)
    {
        while (next < steps.Count && steps[next].frame <= frame)
            steps[next++].play(queue, screenHeight);
    }
}
