/*
 * Passes whenever the test project builds and its tests can run.
 */
using Xunit;
namespace NimboEngine.Tests;
public class SmokeTests { [Fact] public void Builds() => Assert.True(true); }
