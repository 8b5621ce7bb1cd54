/*
 * Checks the order in which components receive Start, Update and LateUpdate. The Ordered base
 * class writes the object's name and the callback to Journal, and its subclasses differ only in
 * their DefaultExecutionOrder. Objects are created out of the expected order, and tests about
 * Update run one frame first and clear the journal, so that Start entries do not mix in.
 */
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Scene;

public class ExecutionOrderTests : EngineTest
{
    [Fact]
    public void Lower_orders_run_first_and_equal_orders_in_creation_order()
    {
        new GameObject("late").AddComponent<Late>();
        new GameObject("plain-1").AddComponent<Plain>();
        new GameObject("early").AddComponent<Early>();
        new GameObject("plain-2").AddComponent<Plain>();
        Step();
        Journal.Clear();

        Step();

        // Early has -100, Plain counts as 0 and Late has 100. The whole Update round finishes
        // before the first LateUpdate.
        Assert.Equal("early:Update plain-1:Update plain-2:Update late:Update " +
                     "early:LateUpdate plain-1:LateUpdate plain-2:LateUpdate late:LateUpdate", Journal.Take());
    }

    [Fact]
    public void Start_runs_in_execution_order_too()
    {
        new GameObject("late").AddComponent<Late>();
        new GameObject("early").AddComponent<Early>();

        Step();

        // Only the beginning is compared, because the same frame goes on to write Update entries.
        Assert.StartsWith("early:Start late:Start", Journal.Take());
    }

    [Fact]
    public void The_order_is_read_from_the_type_itself_not_its_base()
    {
        new GameObject("plain").AddComponent<Plain>();
        // Were the -100 of Early inherited, derived would run before plain; instead creation order
        // decides.
        new GameObject("derived").AddComponent<DerivedFromEarly>();
        Step();
        Journal.Clear();

        Step();

        Assert.StartsWith("plain:Update derived:Update", Journal.Take());
    }

    [Fact]
    public void A_component_enabled_again_takes_its_old_place()
    {
        new GameObject("first").AddComponent<Plain>();
        var second = new GameObject("second").AddComponent<Plain>();
        new GameObject("third").AddComponent<Plain>();
        Step();
        second.enabled = false;
        // If enabling put the component at the end of the queue, the result would be first, third,
        // second.
        second.enabled = true;
        Journal.Clear();

        Step();

        Assert.StartsWith("first:Update second:Update third:Update", Journal.Take());
    }

    public class Ordered : OstraBehaviour
    {
        protected override void Start() => Journal.Write(name + ":Start");
        protected override void Update() => Journal.Write(name + ":Update");
        protected override void LateUpdate() => Journal.Write(name + ":LateUpdate");
    }

    public sealed class Plain : Ordered
    {
    }

    [DefaultExecutionOrder(-100)]
    public class Early : Ordered
    {
    }

    [DefaultExecutionOrder(100)]
    public sealed class Late : Ordered
    {
    }

    public sealed class DerivedFromEarly : Early
    {
    }
}
