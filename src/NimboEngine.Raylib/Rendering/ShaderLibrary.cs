/*
 * Compiles the back end's built-in programs once, in the constructor, and afterwards only looks
 * them up. Construction needs a ready GL context, which the render backend checks first. Each
 * compiled program goes into one list that owns it, while a separate table maps shader names to
 * it, often several names to one program. Drawing code asks by name and gets a program either from
 * the table or from the two defaults.
 */
using System;
using System.Collections.Generic;

namespace NimboEngine.Raylib.Rendering;

/// <summary>
/// The programs of the Raylib back end, found by the engine's shader names. A name without a program of its own
/// draws with a default (texture × colour × vertex colour, blended when its queue is a transparent one), and
/// the log says so once per name.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, GpuProgram> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Names already reported as missing, so a shader drawn each frame logs one warning and not one
    /// per draw.
    /// </summary>
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly List<GpuProgram> programs = new();

    internal ShaderLibrary()
    {
        GpuProgram lit = Compile("lit", ShaderSources.Lit, blended: false, cull: true);
        GpuProgram unlitTexture = Compile("unlit texture", ShaderSources.UnlitTexture, blended: false, cull: true);
        GpuProgram unlitColor = Compile("unlit colour", ShaderSources.UnlitColor, blended: false, cull: true);
        Transparent = Compile("transparent", ShaderSources.Transparent, blended: true, cull: false);
        // Same fragment source as the blended default; only blending and culling differ, so it has
        // to be a program of its own.
        Opaque = Compile("default", ShaderSources.Transparent, blended: false, cull: true);

        byName["Standard"] = lit;
        byName["Diffuse"] = lit;
        byName["Legacy Shaders/Diffuse"] = lit;
        byName["Unlit/Texture"] = unlitTexture;
        byName["Unlit/Color"] = unlitColor;
        byName["Unlit/Transparent"] = Transparent;
        byName["Unlit/Transparent Colored"] = Transparent;
        byName["UI/Default"] = Transparent;
        byName["Sprites/Default"] = Transparent;
        byName["Qarn/Projector/Shadow"] =
            Compile("projected shadow", ImageEffectSources.ProjectorShadow, blended: true, cull: false, ImageEffectSources.ProjectionVertex);
        byName["Qarn/Shadow/Caster"] = Compile("shadow caster", ImageEffectSources.ShadowCaster, blended: false, cull: false);
        // The backend's Draw compares the program's name with "mirror" to bind the reflection
        // texture and screen size, so rename both together.
        byName["Qarn/MirrorReflection"] = Compile("mirror", ImageEffectSources.Mirror, blended: false, cull: true);

        // The UI's programs draw blended and both-sided: panels order their draw calls themselves.
        foreach (var (shaderName, look) in new[]
                 {
                     ("Unlit/Transparent Colored", "plain"), ("Unlit/Transparent Colored Gray", "gray"), ("Unlit/Opaque Colored", "opaque"),
                 })
        {
            // Assigned through the indexer because "Unlit/Transparent Colored" already has an
            // entry: this one replaces it, where Add would throw.
            byName[shaderName] = Compile(shaderName, ShaderSources.UiFragment(look, false), blended: true, cull: false, ShaderSources.UiVertex);
            byName[shaderName + " (SoftClip)"] =
                Compile(shaderName + " (SoftClip)", ShaderSources.UiFragment(look, true), blended: true, cull: false, ShaderSources.UiVertex);
        }
    }

    /// <summary>The blended default for shaders of transparent queues.</summary>
    internal GpuProgram Transparent { get; }

    /// <summary>The opaque default.</summary>
    internal GpuProgram Opaque { get; }

    internal IReadOnlyList<GpuProgram> Programs => programs;

    /// <summary>
    /// The queue matters only for a name missing from the table; a known name keeps its program's
    /// own blending whatever the queue. Matching is ordinal, so case counts.
    /// </summary>
    internal GpuProgram For(string shaderName, int renderQueue)
    {
        if (byName.TryGetValue(shaderName, out GpuProgram? p))
            return p;
        if (warned.Add(shaderName))
            Debug.LogWarning("No program for shader '" + shaderName + "'; drawing it with the default program");
        return renderQueue >= NimboEngine.Rendering.DrawItem.TransparentQueueStart ? Transparent : Opaque;
    }

    private GpuProgram Compile(string name, string fragment, bool blended, bool cull, string? vertex = null)
    {
        Raylib_cs.Shader shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex ?? ShaderSources.Vertex, fragment);
        if (!Raylib_cs.Raylib.IsShaderValid(shader))
            throw new InvalidOperationException("The built-in program '" + name + "' did not compile");
        var program = new GpuProgram(name, shader, blended, cull);
        programs.Add(program);
        return program;
    }

    public void Dispose()
    {
        // Goes through the list, not the name table, because "Standard" and "Diffuse" share one
        // program that must be unloaded once. Don't call For afterwards: the two defaults would
        // still be handed out, already unloaded.
        foreach (GpuProgram p in programs)
            p.Unload();
        programs.Clear();
        byName.Clear();
    }
}
