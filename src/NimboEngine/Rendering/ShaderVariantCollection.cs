using System;
using System.Collections.Generic;
using NimboEngine.Rendering;

namespace NimboEngine;

/// <summary>
/// A set of shader variants to prepare ahead of their first draw. <see cref="WarmUp"/> hands the set to the render
/// back end; the preparation counts as finished from the next frame on, and adding a variant makes the set cold
/// again until it is warmed anew.
/// </summary>
public sealed class ShaderVariantCollection : Object
{
    private readonly List<ShaderVariant> variants = new();
    private readonly HashSet<Shader> shaders = new();

    // Frame of the last warm-up request; -1 while the set holds variants that no request covered.
    private int warmFrame = -1;

    /// <summary>One variant: a shader, a pass kind and the keywords that select the variant.</summary>
    public readonly struct ShaderVariant : IEquatable<ShaderVariant>
    {
        private readonly string[]? keywordList;

        /// <summary>A variant of the shader; a missing or destroyed shader, an unknown pass or a missing keyword is refused.</summary>
        public ShaderVariant(Shader shader, PassType passType, params string[] keywords)
        {
            if (!IsAlive(shader))
                throw new ArgumentException("a shader variant needs a live shader", nameof(shader));
            if (!Enum.IsDefined(passType))
                throw new ArgumentException("unknown pass type " + (int)passType, nameof(passType));
            keywords ??= Array.Empty<string>();
            foreach (string keyword in keywords)
            {
                if (string.IsNullOrEmpty(keyword))
                    throw new ArgumentException("a shader keyword cannot be empty", nameof(keywords));
            }

            this.shader = shader;
            this.passType = passType;
            // Keywords name a variant as a set: order and repeats do not make another one.
            var sorted = new SortedSet<string>(keywords, StringComparer.Ordinal);
            keywordList = new string[sorted.Count];
            sorted.CopyTo(keywordList);
        }

        public Shader shader { get; }

        public PassType passType { get; }

        public string[] keywords => keywordList is null ? Array.Empty<string>() : (string[])keywordList.Clone();

        public bool Equals(ShaderVariant other)
        {
            if (!ReferenceEquals(shader, other.shader) || passType != other.passType)
                return false;
            string[] mine = keywordList ?? Array.Empty<string>();
            string[] theirs = other.keywordList ?? Array.Empty<string>();
            if (mine.Length != theirs.Length)
                return false;
            for (int i = 0; i < mine.Length; i++)
            {
                if (!string.Equals(mine[i], theirs[i], StringComparison.Ordinal))
                    return false;
            }

            return true;
        }

        public override bool Equals(object? obj) => obj is ShaderVariant other && Equals(other);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(shader);
            hash.Add(passType);
            foreach (string keyword in keywordList ?? Array.Empty<string>())
                hash.Add(keyword, StringComparer.Ordinal);
            return hash.ToHashCode();
        }
    }

    public ShaderVariantCollection()
    {
        name = "ShaderVariantCollection";
    }

    public int shaderCount => shaders.Count;

    public int variantCount => variants.Count;

    /// <summary>Every variant of the set was prepared by a warm-up that has finished.</summary>
    public bool isWarmedUp => warmFrame >= 0 && Time.frameCount > warmFrame;

    /// <summary>Adds a variant; false when the set holds it already.</summary>
    public bool Add(ShaderVariant variant)
    {
        if (!IsAlive(variant.shader))
            throw new ArgumentException("a shader variant needs a live shader", nameof(variant));
        if (variants.Contains(variant))
            return false;
        variants.Add(variant);
        shaders.Add(variant.shader);
        warmFrame = -1;
        return true;
    }

    public bool Remove(ShaderVariant variant)
    {
        if (!variants.Remove(variant))
            return false;
        shaders.Clear();
        foreach (ShaderVariant v in variants)
            shaders.Add(v.shader);
        return true;
    }

    public bool Contains(ShaderVariant variant) => variants.Contains(variant);

    public void Clear()
    {
        variants.Clear();
        shaders.Clear();
        warmFrame = -1;
    }

    /// <summary>Asks the render back end to prepare the set's programs now rather than at their first draw.</summary>
    public void WarmUp()
    {
        if (IsDestroyed)
            throw new MissingReferenceException("The shader variant collection has been destroyed.");
        RenderPipeline.WarmupShaders();
        warmFrame = Time.frameCount;
    }
}
