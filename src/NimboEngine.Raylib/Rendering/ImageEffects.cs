using System;
using System.Collections.Generic;
using System.Text;

namespace NimboEngine.Raylib.Rendering;

/// <summary>
/// The whole-image programs by shader name, pass and keyword set. A keyword set is compiled once, the first
/// time it is drawn; a shader name without a program of its own copies its source unchanged.
/// </summary>
internal sealed class ImageEffects : IDisposable
{
    private readonly Dictionary<string, Func<int, string?>> sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GpuProgram> compiled = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    internal ImageEffects()
    {
        sources["Hidden/ImageCopy"] = _ => ImageEffectSources.Copy;
        sources["Hidden/Post FX/Uber Shader"] = pass => pass == 0 ? ImageEffectSources.Uber : null;
        sources["Hidden/Post FX/Bloom"] = pass => pass == 0 ? ImageEffectSources.BloomPrefilter : pass == 1 ? ImageEffectSources.BloomBlur : null;
        sources["Qarn/PostEffect/Qarn_RtMerge"] = pass => pass == 0 ? ImageEffectSources.Merge : null;
        sources["Qarn/PostEffect/Flip"] = pass => pass == 0 ? ImageEffectSources.Flip : null;
        sources["Qarn/PostEffect/GaussianBlur"] = pass => pass switch
        {
            0 => ImageEffectSources.Gaussian(false),
            1 => ImageEffectSources.Gaussian(true),
            _ => null,
        };
        Copy = Compile("copy", ImageEffectSources.Copy, Array.Empty<string>());
    }

    internal GpuProgram Copy { get; }

    /// <summary>The program for one pass of a shader under a set of keywords (order does not matter).</summary>
    internal GpuProgram For(string shaderName, int pass, IEnumerable<string> keywords)
    {
        if (!sources.TryGetValue(shaderName, out Func<int, string?>? source))
        {
            if (warned.Add(shaderName))
                Debug.LogWarning("No image program for shader '" + shaderName + "'; copying instead");
            return Copy;
        }
        var sorted = new List<string>(keywords);
        sorted.Sort(StringComparer.Ordinal);
        string key = shaderName + "#" + pass + "#" + string.Join(" ", sorted);
        if (compiled.TryGetValue(key, out GpuProgram? p))
            return p;
        string? fragment = source(pass < 0 ? 0 : pass);
        if (fragment is null)
            return Copy;
        p = Compile(key, fragment, sorted);
        compiled[key] = p;
        return p;
    }

    private static GpuProgram Compile(string name, string fragmentBody, IReadOnlyList<string> defines)
    {
        var sb = new StringBuilder("#version 330\n");
        foreach (string d in defines)
            if (IsIdentifier(d))
                sb.Append("#define ").Append(d).Append('\n');
        sb.Append(fragmentBody);
        Raylib_cs.Shader shader = Raylib_cs.Raylib.LoadShaderFromMemory(ImageEffectSources.ImageVertex, sb.ToString());
        if (!Raylib_cs.Raylib.IsShaderValid(shader))
            throw new InvalidOperationException("The image program '" + name + "' did not compile");
        return new GpuProgram(name, shader, blended: false, cullBackFaces: false);
    }

    // Keywords come from materials, that is from scripts: only plain identifiers may reach the program source.
    private static bool IsIdentifier(string s)
    {
        if (s.Length == 0 || char.IsDigit(s[0]))
            return false;
        foreach (char c in s)
            if (!(c == '_' || c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9'))
                return false;
        return true;
    }

    public void Dispose()
    {
        Copy.Unload();
        foreach (GpuProgram p in compiled.Values)
            p.Unload();
        compiled.Clear();
    }
}
