using System;

namespace NimboExt;

/// <summary>Brackets a profiled scope; a default-made guard is a programming error caught at its end.</summary>
public struct ScopeProfiler : IDisposable
{
    public bool Valid;

    public ScopeProfiler(string name)
    {
        Valid = true;
    }

    public void Dispose()
    {
        if (!Valid)
            throw new InvalidOperationException("肯定用了默认构造！");
    }
}
