/*
 * Plays a key script frame by frame into the engine's input queue and compares the text typed in
 * each frame. The script goes through a temporary file because InputScript loads from a path. Play
 * comes before Engine.Step so that a frame's keys are queued when the step reads them;
 * Engine.Reset before and after keeps held keys from leaking between tests.
 */
using System.Collections.Generic;
using System.IO;
using NimboEngine.Raylib.Desktop;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>The --input script's key steps as the engine's input sees them.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputScriptTests
{
    [Fact]
    public void Key_steps_type_what_their_keys_print_shifted_while_the_script_holds_shift()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, """
                1 down H
                2 up h
                2 down leftshift
                3 down i
                4 up i
                4 down Alpha1
                5 up Alpha1
                5 up LeftShift
                5 down Alpha2
                6 down Keypad5
                6 down Space
                7 down Quote
                8 down Backspace
                9 down Return
                10 down F1
                10 down LeftArrow
                11 down RightShift
                12 down Slash
                """);
            InputScript script = InputScript.Load(path);
            Engine.Reset();
            var typed = new List<string>();
            for (int frame = 1; frame <= 12; frame++)
            {
                script.Play(frame, Input.Queue, 720);
                Engine.Step(1f / 60f);
                typed.Add(Input.inputString);
            }
            // One entry per frame: in frame 4 Alpha1 under shift gives "!", in frame 5 shift goes
            // up before Alpha2, giving "2", and in frame 6 two keys give "5 ".
            Assert.Equal(new[] { "h", "", "I", "!", "2", "5 ", "'", "\b", "\n", "", "", "?" }, typed);
            // The script never releases these two, so they must still be held.
            Assert.True(Input.GetKey(KeyCode.Return) && Input.GetKey(KeyCode.LeftArrow));
        }
        finally
        {
            File.Delete(path);
            Engine.Reset();
        }
    }
}
