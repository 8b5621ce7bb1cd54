using System;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Diagnostics;

public sealed class ExceptionTextTests : EngineTest
{
    public static TheoryData<Func<Exception>, string> Thrown => new()
    {
        // made with a text of its own: the parameter goes
        { () => throw new ArgumentException("The tag 'x' is not defined.", "tag"), "The tag 'x' is not defined." },
        { () => throw new ArgumentOutOfRangeException("port", "a UDP port is a number from 0 to 65535, not 70000"), "a UDP port is a number from 0 to 65535, not 70000" },
        { () => throw new ArgumentNullException("clip", "PlayOneShot needs a clip"), "PlayOneShot needs a clip" },
        // the runtime's stock text, or its own helper's: the parameter is all it says, so it stays
        { () => throw new ArgumentOutOfRangeException("port"), new ArgumentOutOfRangeException("port").Message },
        { () => throw new ArgumentNullException("clip"), new ArgumentNullException("clip").Message },
        { () => { ArgumentException.ThrowIfNullOrEmpty(string.Empty, "scene"); return null!; }, "The value cannot be an empty string. (Parameter 'scene')" },
        // a value out of range stays with the parameter it belongs to
        { () => throw new ArgumentOutOfRangeException("index", 5, "hit index outside 0..0"), "hit index outside 0..0 (Parameter 'index')" + Environment.NewLine + "Actual value was 5." },
        // no parameter, or no argument exception: as it is
        { () => throw new ArgumentException("A tag needs a name."), "A tag needs a name." },
        { () => throw new InvalidOperationException("The web request has been sent already: x (Parameter 'y')"), "The web request has been sent already: x (Parameter 'y')" },
    };

    [Theory]
    [MemberData(nameof(Thrown))]
    public void An_argument_exceptions_own_text_is_written_without_the_parameter_the_runtime_adds(Func<Exception> thrower, string expected)
    {
        Exception caught = Assert.ThrowsAny<Exception>(() => thrower());
        Assert.Equal(expected, ExceptionText.Of(caught));
    }

    [Fact]
    public void The_exception_log_writes_the_class_and_the_text_of_its_own()
    {
        Debug.LogException(new ArgumentException("Input axis \"X\" is not set up.", "axisName"));
        Assert.Equal(("System.ArgumentException: Input axis \"X\" is not set up.", LogType.Exception), Assert.Single(Logs));
    }
}
