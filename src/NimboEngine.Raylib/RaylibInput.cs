/*
 * Turns the window's polled device state into queue events. Poll compares each key, mouse button
 * and the pointer position with what it saw last time and queues only the differences, while wheel
 * movement and typed characters are passed on as they come. The static key table fixes which keys
 * are watched, and the remembered key states run parallel to it. Poll must run once per frame,
 * before the engine steps, because the library's wheel and key-press answers cover a single frame.
 */
using System.Collections.Generic;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace NimboEngine.Raylib;

/// <summary>
/// Feeds the window's keyboard, mouse and typed text into the engine's input queue once per frame. The engine
/// makes touches of the mouse itself, so the mouse is all a desktop has to report.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (RlKey key, KeyCode code)[] Keys = BuildKeyTable();

    private readonly InputQueue queue;
    /// <summary>
    /// Last reported state of each key, at the same index as its pair in Keys; all start as up, so
    /// a key already held at the first poll is reported as going down.
    /// </summary>
    private readonly bool[] keyDown = new bool[Keys.Length];
    private readonly bool[] buttonDown = new bool[3];
    private Vector2 lastMouse = new(float.NaN, float.NaN);

    public RaylibInput(InputQueue queue)
    {
        this.queue = queue;
    }

    /// <summary>The key codes the window reports, for the mapping's tests.</summary>
    internal static IReadOnlyList<(RlKey key, KeyCode code)> KeyTable => Keys;

    /// <summary>Reports what changed since the last call. Call once per frame before the engine steps.</summary>
    public void Poll()
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Raylib_cs.Raylib.IsKeyDown(Keys[i].key);
            if (down != keyDown[i])
            {
                keyDown[i] = down;
                queue.SetKey(Keys[i].code, down);
            }
        }

        // The index serves both as the library's button number and the queue's, so 0 is the left
        // button in both.
        for (int b = 0; b < buttonDown.Length; b++)
        {
            bool down = Raylib_cs.Raylib.IsMouseButtonDown((MouseButton)b);
            if (down != buttonDown[b])
            {
                buttonDown[b] = down;
                queue.SetMouseButton(b, down);
            }
        }

        // The window counts rows from the top; the engine's screen space starts at the bottom.
        System.Numerics.Vector2 m = Raylib_cs.Raylib.GetMousePosition();
        // In a window 600 pixels high, row 10 from the top becomes 590 from the bottom.
        var mouse = new Vector2(m.X, Raylib_cs.Raylib.GetScreenHeight() - m.Y);
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            queue.MoveMouse(mouse);
        }

        // The wheel gives movement for this frame rather than a position, so nothing is remembered
        // and zero is not queued.
        System.Numerics.Vector2 wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f)
            queue.Scroll(new Vector2(wheel.X, wheel.Y));

        // Empties the library's queue of typed characters, which returns 0 once drained.
        // Surrogates and values above 0x10FFFF are skipped because ConvertFromUtf32 throws on
        // them.
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
                queue.Type(char.ConvertFromUtf32(c));
        // Backspace and Enter give no typed character, so their text is queued here, after the
        // frame's characters.
        if (Pressed(RlKey.Backspace))
            queue.Type("\b");
        if (Pressed(RlKey.Enter) || Pressed(RlKey.KpEnter))
            queue.Type("\n");
    }

    /// <summary>
    /// True on the frame a key goes down and again on each auto-repeat, so holding Backspace keeps
    /// typing "\b" while its key state is queued only once.
    /// </summary>
    private static bool Pressed(RlKey key) =>
        Raylib_cs.Raylib.IsKeyPressed(key) || Raylib_cs.Raylib.IsKeyPressedRepeat(key);

    private static (RlKey, KeyCode)[] BuildKeyTable()
    {
        var table = new List<(RlKey, KeyCode)>
        {
            (RlKey.Space, KeyCode.Space), (RlKey.Apostrophe, KeyCode.Quote), (RlKey.Comma, KeyCode.Comma),
            (RlKey.Minus, KeyCode.Minus), (RlKey.Period, KeyCode.Period), (RlKey.Slash, KeyCode.Slash),
            (RlKey.Semicolon, KeyCode.Semicolon), (RlKey.Equal, KeyCode.Equals),
            (RlKey.LeftBracket, KeyCode.LeftBracket), (RlKey.Backslash, KeyCode.Backslash),
            (RlKey.RightBracket, KeyCode.RightBracket), (RlKey.Grave, KeyCode.BackQuote),
            (RlKey.Escape, KeyCode.Escape), (RlKey.Enter, KeyCode.Return), (RlKey.Tab, KeyCode.Tab),
            (RlKey.Backspace, KeyCode.Backspace), (RlKey.Insert, KeyCode.Insert), (RlKey.Delete, KeyCode.Delete),
            (RlKey.Right, KeyCode.RightArrow), (RlKey.Left, KeyCode.LeftArrow), (RlKey.Down, KeyCode.DownArrow),
            (RlKey.Up, KeyCode.UpArrow), (RlKey.PageUp, KeyCode.PageUp), (RlKey.PageDown, KeyCode.PageDown),
            (RlKey.Home, KeyCode.Home), (RlKey.End, KeyCode.End), (RlKey.CapsLock, KeyCode.CapsLock),
            (RlKey.ScrollLock, KeyCode.ScrollLock), (RlKey.NumLock, KeyCode.Numlock),
            (RlKey.PrintScreen, KeyCode.Print), (RlKey.Pause, KeyCode.Pause),
            (RlKey.KpDecimal, KeyCode.KeypadPeriod), (RlKey.KpDivide, KeyCode.KeypadDivide),
            (RlKey.KpMultiply, KeyCode.KeypadMultiply), (RlKey.KpSubtract, KeyCode.KeypadMinus),
            (RlKey.KpAdd, KeyCode.KeypadPlus), (RlKey.KpEnter, KeyCode.KeypadEnter),
            (RlKey.KpEqual, KeyCode.KeypadEquals),
            (RlKey.LeftShift, KeyCode.LeftShift), (RlKey.LeftControl, KeyCode.LeftControl),
            (RlKey.LeftAlt, KeyCode.LeftAlt), (RlKey.LeftSuper, KeyCode.LeftWindows),
            (RlKey.RightShift, KeyCode.RightShift), (RlKey.RightControl, KeyCode.RightControl),
            (RlKey.RightAlt, KeyCode.RightAlt), (RlKey.RightSuper, KeyCode.RightWindows),
            (RlKey.KeyboardMenu, KeyCode.Menu),
        };
        // Adding i relies on both enums numbering these runs consecutively: i = 3 pairs Three with
        // Alpha3 and Kp3 with Keypad3.
        for (int i = 0; i < 10; i++)
        {
            table.Add((RlKey.Zero + i, KeyCode.Alpha0 + i));
            table.Add((RlKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 26; i++)
            table.Add((RlKey.A + i, KeyCode.A + i));
        // Stops at i = 11, which pairs F12 with F12.
        for (int i = 0; i < 12; i++)
            table.Add((RlKey.F1 + i, KeyCode.F1 + i));
        return table.ToArray();
    }
}
