using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace NimboEngine.Raylib.Desktop;

/// <summary>
/// Input played into the engine's queue at given frames, so automated runs can press keys and click on the
/// screen the way a player would. One step a line: "FRAME click X Y" (window pixels from the top-left; pressed
/// at FRAME, released a frame later), "FRAME down KEY", "FRAME up KEY" (a <see cref="KeyCode"/> name such as
/// "W" or "UpArrow"); blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class InputScript
{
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
            switch (parts[1])
            {
                case "click" when parts.Length == 4 && TryNumber(parts[2], out float x) && TryNumber(parts[3], out float y):
                    script.steps.Add((frame, (q, height) =>
                    {
                        // The engine's screen space counts rows from the bottom.
                        q.MoveMouse(new Vector2(x, height - y));
                        q.SetMouseButton(0, true);
                    }));
                    script.steps.Add((frame + 1, (q, _) => q.SetMouseButton(0, false)));
                    break;
                case "down" or "up" when parts.Length == 3 && Enum.TryParse(parts[2], false, out KeyCode key) &&
                                         !int.TryParse(parts[2], out _):
                    bool down = parts[1] == "down";
                    script.steps.Add((frame, (q, _) => q.SetKey(key, down)));
                    break;
                default:
                    throw new FormatException(where + "expected 'click X Y', 'down KEY' or 'up KEY', not '" +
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

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Queues every step of <paramref name="frame"/> (and any earlier one not yet played).</summary>
    public void Play(int frame, InputQueue queue, int screenHeight)
    {
        while (next < steps.Count && steps[next].frame <= frame)
            steps[next++].play(queue, screenHeight);
    }
}
