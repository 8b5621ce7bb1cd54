/*
 * Pins down which tags LogMarkup.Strip takes out of a log message and which angle brackets it
 * leaves. Tags are judged singly, not in pairs: a closing color tag goes even when its opening one
 * is malformed and stays.
 */
using Xunit;

namespace NimboEngine.Tests.Diagnostics;

public sealed class LogMarkupTests
{
    [Theory]
    [InlineData("<color=green>start reload...</color>", "start reload...")]
    [InlineData("<color=#FF8800AA>warm</color> and <b>bold</b>, <i>slanted</i>", "warm and bold, slanted")]
    [InlineData("<size=20><color=yellow>big</color></size><material=2>m</material>", "bigm")]
    [InlineData("<b><i>a</i></b>", "a")]
    // Angle brackets that are not the logging's tags stay as written.
    [InlineData("List<int> and a < b > c", "List<int> and a < b > c")]
    [InlineData("<color>no value</color>", "<color>no value")]
    [InlineData("<colour=red>x</colour>", "<colour=red>x</colour>")]
    [InlineData("<B>upper</B> <br> <bold> </ b>", "<B>upper</B> <br> <bold> </ b>")]
    [InlineData("<color=red\n>split</color>", "<color=red\n>split")]
    [InlineData("<color=", "<color=")]
    [InlineData("a <b", "a <b")]
    [InlineData("<<b>>", "<>")]
    [InlineData("", "")]
    public void Strips_only_the_rich_text_tags_of_the_log(string text, string plain) =>
        Assert.Equal(plain, LogMarkup.Strip(text));

    [Fact]
    public void A_message_without_tags_is_returned_as_it_is()
    {
        string text = "no tags < here >";
        // Same compares references, so Strip has to hand back the string it was given and not an
        // equal copy, even when the text contains angle brackets.
        Assert.Same(text, LogMarkup.Strip(text));
    }
}
