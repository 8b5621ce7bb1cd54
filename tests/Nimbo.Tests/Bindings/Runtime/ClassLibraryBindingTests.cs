/*
 * Checks the .NET class library pieces that Lua scripts can reach: regular expressions, URI
 * escaping, number limits, enum values and classes that exist only as types. Most tests run a line
 * of Lua through the binding host and compare its result as text, with several results joined into
 * one string. The enum tests also call the registration functions directly, so that the registered
 * table and what a script sees are checked against the same expected list.
 */
using System;
using Lua4Nimbo;
using Lua4Nimbo.NimboClass.System;
using Lua4Nimbo.NimboClass.System.Security.Cryptography;
using Lua4Nimbo.NimboClass.System.Text.RegularExpressions;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Support;
using Xunit;

namespace Nimbo.Tests.Bindings.Runtime;

[Collection(BridgeHost.Collection)]
public sealed class ClassLibraryBindingTests : IDisposable
{
    private readonly BindingHost s = new();

    public ClassLibraryBindingTests()
    {
        s.Run("Regex = S('System.Text.RegularExpressions.Regex') Uri = S('System.Uri')");
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The expected text is the success flag, the number of groups and the groups joined by "|".
    /// The whole match is not counted, so "=" succeeds with 0 groups. An optional group that took
    /// no part gives an empty string and keeps its place, as in "a||b". .NET numbers named groups
    /// after unnamed ones, which puts `key` last in ":|v|k".
    /// </summary>
    [Theory]
    [InlineData("name=ada", "xyz", 0, "false 0 ")]
    [InlineData("name=ada", "(\\w+)=(\\w+)", 0, "true 2 name|ada")]
    [InlineData("name=ada", "=", 0, "true 0 ")]
    [InlineData("ab", "(a)(x)?(b)", 0, "true 3 a||b")]
    [InlineData("HELLO", "hello", 0, "false 0 ")]
    [InlineData("HELLO", "hello", 1, "true 0 ")]
    [InlineData("v=1 v=2", "v=(?<n>\\d)", 0, "true 1 1")]
    [InlineData("k:v", "(?<key>\\w)(:)(\\w)", 0, "true 3 :|v|k")]
    public void Match_gives_the_captured_groups_of_the_first_match(string input, string pattern, int options, string expected)
    {
        // Long brackets take the pattern literally, so its backslashes reach the regex engine
        // without Lua escaping.
        s.Run($"ok, n, groups = Regex.Match([[{input}]], [[{pattern}]], {options})");
        Assert.Equal(expected, s.Eval("tostring(ok) .. ' ' .. n .. ' ' .. table.concat(groups, '|')"));
        Assert.Equal(s.Eval("n"), s.Eval("#groups"));
    }

    [Fact]
    public void Match_options_default_to_none_and_combine_by_addition()
    {
        // The outer parentheses cut Match's several results down to the first. '^b$' needs both
        // options here: IgnoreCase for the capital B, and Multiline for the line start after the
        // newline; 1 + 2 gives the combined flags 3.
        Assert.Equal("false", s.Eval("(Regex.Match('A\\nB', '^b$'))"));
        Assert.Equal("true", s.Eval("(Regex.Match('A\\nB', '^b$', S('System.Text.RegularExpressions.RegexOptions').IgnoreCase + S('System.Text.RegularExpressions.RegexOptions').Multiline))"));
    }

    [Fact]
    public void Match_refuses_bad_patterns_and_arguments_with_no_result()
    {
        // A malformed pattern throws inside .NET; the exception that the host records must also
        // carry the Lua traceback, so that the calling script can be found.
        s.Fails("Regex.Match('abc', '(a', 0)");
        Assert.Contains(s.Host.Exceptions, e => e.Contains("stack traceback:"));
        s.Fails("Regex.Match(nil, 'a', 0)", "栈数据 type: LUA_TNIL / idx: 1 / top: 3 类型不匹配！期望：LUA_TSTRING");
        s.Fails("Regex.Match('a', {}, 0)", "栈数据 type: LUA_TTABLE / idx: 2 / top: 3 类型不匹配！期望：LUA_TSTRING");
        // 320 is 64 + 256, RightToLeft with ECMAScript, a combination that .NET refuses.
        s.Fails("Regex.Match('a', 'a', 320)");
        // The nested quantifier makes the engine try exponentially many ways to split forty
        // letters before the "!" rules them all out. Only a match time limit ends this, so without
        // one the test would hang.
        Assert.Contains("timed out", s.Fails("Regex.Match(string.rep('a', 40) .. '!', '(a+)+$', 0)"), StringComparison.Ordinal);
    }

    /// <summary>
    /// A percent sign is escaped even when it already starts an escape: "a%20b" becomes "a%2520b",
    /// so escaping twice changes the text again. Characters beyond ASCII are escaped per UTF-8
    /// byte, so "é" gives two escapes and "中" three.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("100%", "100%25")]
    [InlineData("a%20b", "a%2520b")]
    [InlineData("[x]", "%5Bx%5D")]
    [InlineData("http://h/p?q=1&r=2#f", "http://h/p?q=1&r=2#f")]
    [InlineData("-._~!$'()*+,;:@", "-._~!$'()*+,;:@")]
    [InlineData("\"<>\\^`{|}", "%22%3C%3E%5C%5E%60%7B%7C%7D")]
    [InlineData("é", "%C3%A9")]
    [InlineData("中", "%E4%B8%AD")]
    [InlineData("😀", "%F0%9F%98%80")]
    [InlineData("\t\n", "%09%0A")]
    public void Uri_escaping_keeps_uri_characters_and_escapes_the_rest_byte_by_byte(string text, string expected)
    {
        Assert.Equal(expected, UriProxy.Escape(text));
        // The text goes in as raw UTF-8 bytes and not as a Lua literal, so quotes, backslashes and
        // control characters in the cases need no quoting.
        s.SetBytes("t", System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Equal(expected, s.Eval("Uri.EscapeUriString(t)"));
    }

    [Fact]
    public void Uri_escaping_refuses_overlong_text_and_non_strings()
    {
        // 32766 characters is the longest text accepted and 32767 the first refused. The letter
        // "a" needs no escape, so the length comes back unchanged.
        Assert.Equal(32766, UriProxy.Escape(new string('a', 32766)).Length);
        s.Fails("Uri.EscapeUriString(string.rep('a', 32767))", "Invalid URI: The Uri string is too long.");
        s.Fails("Uri.EscapeUriString(nil)", "栈数据 type: LUA_TNIL / idx: 1 / top: 1 类型不匹配！期望：LUA_TSTRING");
    }

    [Fact]
    public void Number_limits_reach_scripts_with_their_kinds()
    {
        // Lua would print a float with a fraction or an exponent, so these plain digits also show
        // that the limits arrive as integers.
        Assert.Equal("2147483647 -2147483648", s.Eval("S('int').MaxValue .. ' ' .. S('int').MinValue"));
        Assert.Equal("true true", s.Eval("tostring(S('float').PositiveInfinity == math.huge) .. ' ' .. tostring(S('float').NegativeInfinity == -math.huge)"));
    }

    /// <summary>
    /// Each row holds the script's class name, the function that registers it, and its members as
    /// "Name value" in registration order.
    /// </summary>
    public static TheoryData<string, Action<ClassInfo>, string[]> ValueTables => new()
    {
        { "System.Text.RegularExpressions.RegexOptions", RegexOptionsProxy.__GetInfo, new[] { "None 0", "IgnoreCase 1", "Multiline 2", "ExplicitCapture 4", "Compiled 8", "Singleline 16", "IgnorePatternWhitespace 32", "RightToLeft 64", "ECMAScript 256", "CultureInvariant 512" } },
        { "System.Security.Cryptography.CipherMode", CipherModeProxy.__GetInfo, new[] { "CBC 1", "ECB 2", "OFB 3", "CFB 4", "CTS 5" } },
        { "System.Security.Cryptography.PaddingMode", PaddingModeProxy.__GetInfo, new[] { "None 1", "PKCS7 2", "Zeros 3", "ANSIX923 4", "ISO10126 5" } },
        { "int", Int32Proxy.__GetInfo, new[] { "MaxValue 2147483647", "MinValue -2147483648" } },
    };

    [Theory]
    [MemberData(nameof(ValueTables))]
    public void Value_classes_list_their_members_in_order_and_scripts_see_them(string script, Action<ClassInfo> register, string[] values)
    {
        var info = new ClassInfo();
        // Registration fills a plain ClassInfo without any Lua, which lets the order be compared;
        // the loop then reads the same members through a script.
        register(info);
        Assert.Equal(values, info.StaticValues.ConvertAll(v => v.Name + " " + v.Value));
        foreach (string v in values)
        {
            string[] parts = v.Split(' ');
            Assert.Equal(parts[1], s.Eval($"S('{script}').{parts[0]}"));
        }
    }

    [Theory]
    [InlineData("System.Exception")]
    [InlineData("System.IO.MemoryStream")]
    [InlineData("System.Object")]
    public void Type_only_classes_exist_without_functions(string script)
    {
        Assert.Equal("table", s.Eval($"type(__ImportClass['{script}'])"));
        // `next` returns nil only for an empty table, so this proves that the class has no
        // instance functions.
        Assert.Equal("nil", s.Eval($"next(__ImportClass['{script}'].__Instance)"));
    }

    [Fact]
    public void Objects_of_exactly_the_registered_types_can_be_pushed()
    {
        s.Host.SetGlobal("e", new Exception("plain"));
        s.Host.SetGlobal("m", new System.IO.MemoryStream());
        // The metatable of a pushed object has to be the very table registered for its class, not
        // an equal copy, as Lua compares tables by identity.
        Assert.Equal("true true", s.Eval("tostring(getmetatable(e) == __ImportClass['System.Exception']) .. ' ' .. tostring(getmetatable(m) == __ImportClass['System.IO.MemoryStream'])"));
    }
}
