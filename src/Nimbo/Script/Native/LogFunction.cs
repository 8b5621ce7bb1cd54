namespace RuVev.Lua;

/// <summary>The library's error-log callback: it passes one NUL-terminated UTF-8 line.</summary>
public readonly unsafe struct LogFunction
{
    public readonly delegate* unmanaged[Cdecl]<byte*, void> Pointer;

    public LogFunction(delegate* unmanaged[Cdecl]<byte*, void> pointer) => Pointer = pointer;

    public bool IsNull => Pointer == null;

    public static implicit operator LogFunction(delegate* unmanaged[Cdecl]<byte*, void> pointer) => new(pointer);
}
