using System.Collections.Generic;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace NimboEngine.Raylib.Rendering;

/// <summary>A compiled program with the material the drawing library draws meshes with, and its uniform lookups.</summary>
internal sealed class GpuProgram
{
    private readonly Dictionary<int, int> locations = new();

    internal GpuProgram(string name, RlShader shader, bool blended, bool cullBackFaces)
    {
        Name = name;
        Shader = shader;
        Blended = blended;
        CullBackFaces = cullBackFaces;
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        ColorLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "_Color");
        TextureTransformLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "_MainTex_ST");
        LightDirectionLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "_LightDirection");
        LightColorLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "_LightColor");
        AmbientLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "_AmbientColor");
    }

    internal string Name { get; }

    internal RlShader Shader { get; }

    internal RlMaterial Material;

    /// <summary>Draws blended, without writing depth, whatever the material's queue.</summary>
    internal bool Blended { get; }

    internal bool CullBackFaces { get; }

    internal int ColorLocation { get; }

    internal int TextureTransformLocation { get; }

    internal int LightDirectionLocation { get; }

    internal int LightColorLocation { get; }

    internal int AmbientLocation { get; }

    /// <summary>The uniform location of a shader property, or -1 when the program has no such uniform.</summary>
    internal int Location(int propertyId)
    {
        if (locations.TryGetValue(propertyId, out int loc))
            return loc;
        string? name = NimboEngine.Shader.PropertyIdToName(propertyId);
        loc = name is null ? -1 : Raylib_cs.Raylib.GetShaderLocation(Shader, name);
        locations[propertyId] = loc;
        return loc;
    }

    internal unsafe void Unload()
    {
        // Unloading the material frees its shader and the textures of its maps; the map holds whatever texture
        // was drawn last, which belongs to the texture cache, so it is pointed back at the library's own first.
        Material.Maps[0].Texture.Id = Raylib_cs.Rlgl.GetTextureIdDefault();
        Raylib_cs.Raylib.UnloadMaterial(Material);
    }
}
