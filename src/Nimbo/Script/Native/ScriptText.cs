using System;

namespace RuVev.Lua;

/// <summary>
/// A script string argument read in place: its bytes as the script state holds them, valid during the binding call
/// that read them only, and its characters when asked for. A binding that can tell from the bytes alone that there is
/// nothing to do (the text it holds set again) spares their decoding.
/// </summary>
public readonly ref struct ScriptText
{
    public ScriptText(ReadOnlySpan<byte> bytes) => Bytes = bytes;

    /// <summary>The string's bytes, UTF-8 as a script writes it, or any bytes a script made.</summary>
    public ReadOnlySpan<byte> Bytes { get; }

    /// <summary>
    /// The characters, decoded as <see cref="lua.TryToString"/> decodes a string, in the thread's room for argument
    /// characters: the caller gives the room back by disposing of what it gets (<c>using var chars = text.Decode();</c>).
    /// </summary>
    public DecodedText Decode()
    {
        int taken = CharRoom.Taken;
        return new DecodedText(lua.DecodeChars(Bytes), taken);
    }
}

/// <summary>The characters of a <see cref="ScriptText"/>, in room of the thread's that disposing of them gives back.</summary>
public readonly ref struct DecodedText
{
    private readonly int givenBackTo;

    internal DecodedText(ReadOnlySpan<char> chars, int givenBackTo)
    {
        Chars = chars;
        this.givenBackTo = givenBackTo;
    }

    public ReadOnlySpan<char> Chars { get; }

    public void Dispose() => CharRoom.GiveBack(givenBackTo);
}
