using System;
using System.IO;

namespace SystemExt;

/// <summary>
/// A view of a script string's bytes, without a copy. It belongs to the script state and is valid only while the
/// string stays on the script stack, that is during the binding call that made it.
/// </summary>
public readonly unsafe struct BytesPtr
{
    public readonly IntPtr Ptr;
    public readonly int Length;

    public BytesPtr(IntPtr ptr, int length)
    {
        Ptr = ptr;
        Length = length;
    }

    /// <summary>Makes the stream hold exactly the viewed bytes from offset 0; its position is left alone.</summary>
    public void CopyTo(MemoryStream stream)
    {
        if (Ptr == IntPtr.Zero)
            return;
        long position = stream.Position;
        stream.SetLength(Length);
        stream.Position = 0;
        stream.Write(new ReadOnlySpan<byte>((void*)Ptr, Length));
        stream.Position = position;
    }
}
