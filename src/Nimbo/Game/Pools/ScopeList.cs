using System;
using System.Collections.Generic;
using Misc.Pool;

namespace Misc;

/// <summary>
/// Borrows a pooled list for one scope (<c>using var scope = new ScopeList&lt;T&gt;(n);</c>) and gives it back when
/// the scope ends.
/// </summary>
public struct ScopeList<T> : IDisposable
{
    public ScopeList(int capacity) => List = Pool<T>.List.New(capacity);

    /// <summary>The borrowed list; null for a default value and after disposal.</summary>
    public List<T>? List { get; set; }

    public void Dispose()
    {
        if (List is null)
        {
            // Only a default value or a second disposal gets here; either would corrupt the pool's counter.
            throw new InvalidOperationException("肯定用了默认构造！");
        }

        Pool<T>.List.Free(List);
        List = null;
    }
}
