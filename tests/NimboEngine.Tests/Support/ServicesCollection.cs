using Xunit;

namespace NimboEngine.Tests.Support;

/// <summary>The services keep process-wide state (folders, preferences, input), so their tests run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class ServicesCollection
{
    public const string Name = "Engine services";
}
