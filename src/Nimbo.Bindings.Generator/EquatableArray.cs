/*
 * Gives the generator's models a list that compares by content, where a plain array would compare
 * by reference and make equal models look changed. The default value holds a null array and acts
 * as an empty list in counting, comparing, hashing and enumerating.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Collections.Immutable;

namespace Nimbo.Bindings.Generator;

/// <summary>An immutable array compared by its elements, so that unchanged models keep the pipeline's cache.</summary>
internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IEnumerable<T> where T : IEquatable<T>
{
    private readonly T[]? items;

    /// <summary>
    /// Copies the source, so later changes to it do not reach this value.
    /// </summary>
    public EquatableArray(IEnumerable<T> source) => items = new List<T>(source).ToArray();

    public int Count => items?.Length ?? 0;

    public T this[int index] => items![index];

    public bool Equals(EquatableArray<T> other)
    {
        int n = Count;
        if (n != other.Count)
            return false;
        for (int k = 0; k < n; k++)
        {
            // Equal counts above zero mean both arrays are non-null here.
            if (!items![k].Equals(other.items![k]))
                return false;
        }

        return true;
    }

    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

    public override int GetHashCode()
    {
        // Order matters: element hashes 1 and 2 give (17 * 31 + 1) * 31 + 2 = 16370.
        int hash = 17;
        foreach (var item in this)
            hash = hash * 31 + item.GetHashCode();
        return hash;
    }

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)(items ?? Array.Empty<T>())).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public static EquatableArray<T> From(ImmutableArray<T> source) => new EquatableArray<T>(source);
}
