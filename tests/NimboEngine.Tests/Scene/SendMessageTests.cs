/*
 * Checks how a message sent by method name finds its receivers, converts its value and reports
 * failures. The constructor gives the target a Receiver and then a DerivedReceiver, and their
 * methods write the runtime type name to the journal, so expected texts show who was called and in
 * what order.
 */
using System;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Scene;

public class SendMessageTests : EngineTest
{
    private readonly GameObject target;

    public SendMessageTests()
    {
        target = new GameObject("target");
        target.AddComponent<Receiver>();
        target.AddComponent<DerivedReceiver>();
    }

    /// <summary>
    /// A null value for an int parameter arrives as 0. Hidden is private in the base class and must
    /// still be found on the derived component, while an overridden method runs once, in its
    /// derived form.
    /// </summary>
    [Theory]
    [InlineData("Hit", null, "Receiver.Hit() DerivedReceiver.Hit()")]
    [InlineData("Damage", 5, "Receiver.Damage(5) DerivedReceiver.Damage(5)")]
    [InlineData("Damage", null, "Receiver.Damage(0) DerivedReceiver.Damage(0)")]
    [InlineData("Named", "boss", "Receiver.Named(boss) DerivedReceiver.Named(boss)")]
    [InlineData("Hidden", null, "Receiver.Hidden() DerivedReceiver.Hidden()")]
    [InlineData("Overridden", null, "Receiver.Overridden() DerivedReceiver.Overridden(derived)")]
    public void Every_script_component_with_the_method_receives_it(string method, object? value, string expected)
    {
        target.SendMessage(method, value);
        Assert.Equal(expected, Journal.Take());
    }

    /// <summary>
    /// The method takes no parameter, so the value 3 is dropped and the call still goes through.
    /// </summary>
    [Fact]
    public void A_parameterless_receiver_is_called_even_when_a_value_is_sent()
    {
        target.SendMessage("Hit", 3);
        Assert.Equal("Receiver.Hit() DerivedReceiver.Hit()", Journal.Take());
    }

    [Fact]
    public void Disabled_components_receive_messages_and_inactive_objects_do_not()
    {
        // Disabling the component does not stop messages; deactivating the object below does.
        target.GetComponent<Receiver>()!.enabled = false;
        target.SendMessage("Hit");
        Assert.Equal("Receiver.Hit() DerivedReceiver.Hit()", Journal.Take());

        target.SetActive(false);
        // With nobody left to receive, this option keeps the lack of a receiver from being an
        // error.
        target.SendMessage("Hit", SendMessageOptions.DontRequireReceiver);
        Assert.Empty(Journal.Entries);
    }

    [Theory]
    [InlineData(SendMessageOptions.RequireReceiver, 1)]
    [InlineData(SendMessageOptions.DontRequireReceiver, 0)]
    public void A_message_nobody_receives_is_an_error_only_when_a_receiver_is_required(SendMessageOptions options, int errors)
    {
        target.SendMessage("Missing", options);

        Assert.Equal(errors, Logs.FindAll(l => l.Type == LogType.Error).Count);
        if (errors == 1)
            Assert.Equal("The message 'Missing' found no receiver on 'target'.", Logs[0].Message);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_receive()
    {
        target.SendMessage("Fail");

        // Each receiver writes its entry before it throws, so both entries prove that the second
        // was called after the first had failed.
        Assert.Equal("Receiver.Fail() DerivedReceiver.Fail()", Journal.Take());
        Assert.Equal(2, Logs.FindAll(l => l.Type == LogType.Exception).Count);
    }

    /// <summary>
    /// Going up, the target's two components come before the parent's. The broadcast runs from the
    /// parent through the target to the child, which gives four entries.
    /// </summary>
    [Fact]
    public void Upwards_and_broadcast_reach_parents_and_children()
    {
        var parent = new GameObject("parent");
        parent.AddComponent<Receiver>();
        target.transform.SetParent(parent.transform);
        var child = new GameObject("child");
        child.transform.SetParent(target.transform);
        child.AddComponent<Receiver>();

        target.SendMessageUpwards("Hit");
        Assert.Equal("Receiver.Hit() DerivedReceiver.Hit() Receiver.Hit()", Journal.Take());
        parent.BroadcastMessage("Damage", 1);
        Assert.Equal("Receiver.Damage(1) Receiver.Damage(1) DerivedReceiver.Damage(1) Receiver.Damage(1)", Journal.Take());
    }

    public class Receiver : OstraBehaviour
    {
        /// <summary>
        /// GetType gives the runtime type, so the inherited method writes DerivedReceiver when
        /// called on that component.
        /// </summary>
        public void Hit() => Journal.Write(GetType().Name + ".Hit()");

        public void Damage(int amount) => Journal.Write(GetType().Name + ".Damage(" + amount + ")");

        public void Named(string who) => Journal.Write(GetType().Name + ".Named(" + who + ")");

        public virtual void Overridden() => Journal.Write(GetType().Name + ".Overridden()");

        public void Fail()
        {
            Journal.Write(GetType().Name + ".Fail()");
            throw new InvalidOperationException("receiver failed");
        }

        /// <summary>
        /// Private, so that the tests cover lookup of a method that other classes cannot call
        /// directly.
        /// </summary>
        private void Hidden() => Journal.Write(GetType().Name + ".Hidden()");
    }

    public sealed class DerivedReceiver : Receiver
    {
        public override void Overridden() => Journal.Write(GetType().Name + ".Overridden(derived)");
    }
}
