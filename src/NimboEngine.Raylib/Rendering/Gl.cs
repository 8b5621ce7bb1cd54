using System.Runtime.InteropServices;

namespace NimboEngine.Raylib.Rendering;

/// <summary>
/// The few OpenGL calls the drawing library has no wrapper for. Called only while its context is current on
/// this thread; the library loads the same system GL.
/// </summary>
internal static partial class Gl
{
    internal const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    internal static partial void Clear(uint mask);
}
