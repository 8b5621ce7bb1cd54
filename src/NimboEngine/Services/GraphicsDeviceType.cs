namespace NimboEngine.Rendering;

/// <summary>The graphics interfaces the engine can run on, in the engine's numbering.</summary>
public enum GraphicsDeviceType
{
    OpenGL2 = 0,
    Direct3D9 = 1,
    Direct3D11 = 2,
    Null = 4,
    OpenGLES2 = 8,
    OpenGLES3 = 11,
    Metal = 16,
    OpenGLCore = 17,
    Direct3D12 = 18,
    Vulkan = 21,
}
