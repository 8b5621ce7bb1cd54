using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>The printer's settings, the fonts' texture event and the UI world are static: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TesselCollection
{
    public const string Name = "Tessel";
}
