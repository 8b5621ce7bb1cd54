/*
 * Runs the installed program with a probe script whose frame callback fails, and checks that the
 * log shows the last handler's report and not the first's.
 */
using Xunit;

namespace Nimbo.EndToEnd.Tests;

public sealed class CallbackErrorTests
{
    [Fact]
    public void A_failing_frame_callback_is_reported_through_the_handler_the_scripts_set_last()
    {
        using var install = ShippedInstall.WithProbe("handler.lua");

        ProgramRun run = install.Run(frames: 20);

        Assert.Contains("e2e handler: e2e probe: a frame callback fails", run.LogText);
        Assert.DoesNotContain("first handler: e2e probe", run.LogText);
    }
}
