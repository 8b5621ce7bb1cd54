namespace RuVev.Lua;

/// <summary>The library's print callback: one line as its UTF-8 bytes and their count (NUL bytes belong to the line).</summary>
public readonly unsafe struct PrintFunction
{
    public readonly delegate* unmanaged[Cdecl]<byte*, int, void> Pointer;

    public PrintFunction(delegate* unmanaged[Cdecl]<byte*, int, void> pointer) => Pointer = pointer;

    public static implicit operator PrintFunction(delegate* unmanaged[Cdecl]<byte*, int, void> pointer) => new(pointer);
}
