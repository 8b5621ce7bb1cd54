/*
 * Checks that the SmoothDamp forms called without a time step use the current frame time. The
 * engine is stepped once by a known amount, then each short call is compared with the full call
 * given that same step.
 */
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests;

public class FrameTimeSmoothingTests : EngineTest
{
    [Fact]
    public void ShortSmoothDampFormsStepByTheFrameTime()
    {
        // 0.125 is exact in binary, so the comparisons below need no tolerance.
        Engine.Step(0.125f);
        Assert.Equal(0.125f, Time.deltaTime);

        // Each call writes its velocity back through ref, so the two forms need separate
        // variables.
        Vector3 v3 = Vector3.zero, v3Explicit = Vector3.zero;
        Assert.Equal(
            Vector3.SmoothDamp(Vector3.zero, new Vector3(4, 0, 0), ref v3Explicit, 0.3f, float.PositiveInfinity, 0.125f),
            Vector3.SmoothDamp(Vector3.zero, new Vector3(4, 0, 0), ref v3, 0.3f));
        Assert.Equal(v3Explicit, v3);

        float f = 0f, fExplicit = 0f;
        Assert.Equal(Mathf.SmoothDamp(0f, 4f, ref fExplicit, 0.3f, 1f, 0.125f), Mathf.SmoothDamp(0f, 4f, ref f, 0.3f, 1f));
        Assert.Equal(fExplicit, f);

        float a = 0f, aExplicit = 0f;
        Assert.Equal(Mathf.SmoothDampAngle(350f, 10f, ref aExplicit, 0.3f, Mathf.Infinity, 0.125f),
            Mathf.SmoothDampAngle(350f, 10f, ref a, 0.3f));
        // From 350° to 10° the short way is 20° upward, hence a positive velocity.
        Assert.True(a > 0f);
    }
}
