using System.Runtime.InteropServices;

namespace NimboEngine.Raylib.Rendering;

/// <summary>
/// The few OpenGL calls the drawing library has no wrapper for. Called only while its context is current on
/// this thread; the library loads the same system GL.
/// </summary>
internal static partial class Gl
{
    internal const uint DepthBufferBit = 0x00000100;

    internal const uint Texture2D = 0x0DE1;
    internal const uint Rgba = 0x1908;
    internal const uint UnsignedByte = 0x1401;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    internal static partial void Clear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    internal static partial void BindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    internal static unsafe partial void TexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels);
}
