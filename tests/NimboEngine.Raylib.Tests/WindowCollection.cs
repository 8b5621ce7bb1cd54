using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>Tests that open a window run one at a time: the window library's state and GL context are global.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
