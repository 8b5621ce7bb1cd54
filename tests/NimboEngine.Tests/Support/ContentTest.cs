using System;
using NimboEngine.Tests.Support;

namespace NimboEngine.Tests.Support;

/// <summary>An engine test with a temporary scene and resources folder, and the services reset around it.</summary>
public abstract class ContentTest : EngineTest, IDisposable
{
    protected ContentTest()
    {
        EngineServices.Reset();
    }

    protected ContentFolder Content { get; } = new();

    void IDisposable.Dispose()
    {
        Recorder.Watched = null;
        Content.Dispose();
        EngineServices.Reset();
        Dispose();
    }
}
