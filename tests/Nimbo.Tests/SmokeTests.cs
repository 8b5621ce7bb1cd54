/*
 * Passes once the test project builds and its tests can be run.
 */
using Xunit;
namespace Nimbo.Tests;
public class SmokeTests { [Fact] public void Builds() => Assert.True(true); }
