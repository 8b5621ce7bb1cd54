using System;

namespace RuVev.Lua;

/// <summary>
/// Room for the characters of script strings that bindings take as spans: one buffer per thread, taken from like a
/// stack, so that a binding called while another one runs gets room of its own, and each call gives back what it
/// took when it ends. The buffer grows by doubling from 256 characters; one grown past 64 K characters is let go
/// when the outermost call ends, so a single long text does not keep its room.
/// </summary>
internal static class CharRoom
{
    private const int FirstSize = 256;
    private const int KeptSize = 64 * 1024;

    [ThreadStatic] private static char[]? t_chars;
    [ThreadStatic] private static int t_taken;

    /// <summary>How much is taken: what a call gives back to when it ends.</summary>
    public static int Taken => t_taken;

    /// <summary>
    /// <paramref name="length"/> characters of room, valid until the room is given back below them. A grown buffer is
    /// a new one, so spans handed out before stay as they were.
    /// </summary>
    public static Span<char> Take(int length)
    {
        char[]? chars = t_chars;
        int taken = t_taken;
        if (chars == null || chars.Length - taken < length)
            t_chars = chars = new char[Math.Max(taken + length, Math.Max(FirstSize, (chars?.Length ?? 0) * 2))];
        t_taken = taken + length;
        return chars.AsSpan(taken, length);
    }

    public static void GiveBack(int taken)
    {
        t_taken = Math.Clamp(taken, 0, t_taken);
        if (t_taken == 0 && t_chars is { Length: > KeptSize })
            t_chars = null;
    }
}
