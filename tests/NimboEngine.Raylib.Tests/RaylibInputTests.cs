/*
 * Checks RaylibInput.KeyTable as plain data, with no window. One test proves the table is
 * one-to-one; the other looks up sample pairs, since a range shifted by one would still be
 * one-to-one.
 */
using System.Collections.Generic;
using Xunit;

namespace NimboEngine.Raylib.Tests;

public class RaylibInputTests
{
    [Fact]
    public void Every_window_key_maps_to_its_own_engine_key()
    {
        var windowKeys = new HashSet<Raylib_cs.KeyboardKey>();
        var engineKeys = new HashSet<KeyCode>();

        foreach (var (key, code) in RaylibInput.KeyTable)
        {
            // Add returns false for a value already in the set, so the first duplicate fails with
            // its name.
            Assert.True(windowKeys.Add(key), "window key " + key + " is mapped twice");
            Assert.True(engineKeys.Add(code), "engine key " + code + " is the target of two window keys");
        }
    }

    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.A, KeyCode.A)]
    [InlineData(Raylib_cs.KeyboardKey.Z, KeyCode.Z)]
    [InlineData(Raylib_cs.KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(Raylib_cs.KeyboardKey.Kp0, KeyCode.Keypad0)]
    [InlineData(Raylib_cs.KeyboardKey.F12, KeyCode.F12)]
    [InlineData(Raylib_cs.KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(Raylib_cs.KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(Raylib_cs.KeyboardKey.Grave, KeyCode.BackQuote)]
    public void Ranges_line_up(Raylib_cs.KeyboardKey key, KeyCode code)
    {
        // The whole pair is looked up, so both keys being present in different rows is not enough.
        Assert.Contains((key, code), RaylibInput.KeyTable);
    }
}
