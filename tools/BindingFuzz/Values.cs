/*
 * Supplies fixed argument pools for calls into the bindings, and the text by which a report names
 * the arguments used. The three arrays are built once, when the class is initialized, and are
 * shared by reference, so a caller that writes into one changes it for later calls. The Describe
 * overloads render a value in Lua syntax, except that long strings are cut short, while Push hands
 * a string's bytes to the Lua state.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using RuVev.Lua;

namespace BindingFuzz;

/// <summary>The plain values a hostile script hands the bindings: extreme numbers and odd strings.</summary>
internal static class Values
{
    /// <summary>
    /// The casts to long come before the + 1 and - 1, so these values land just outside the int and
    /// uint ranges instead of overflowing.
    /// </summary>
    public static readonly long[] Integers =
    {
        0, 1, -1, 2, 3, 7, 10, 100, 255, 256, 1000, 65535, 65536, int.MaxValue, int.MinValue, (long)int.MaxValue + 1,
        (long)int.MinValue - 1, uint.MaxValue, (long)uint.MaxValue + 1, 1L << 40, long.MaxValue, long.MinValue,
        long.MinValue + 1, -1000000, 1 << 24, 1 << 30,
    };

    /// <summary>
    /// Several values sit at conversion edges: 16777217.0 is 2^24 + 1, which a float cannot hold
    /// exactly, and 3.5e38 exceeds the float range.
    /// </summary>
    public static readonly double[] Numbers =
    {
        0.0, -0.0, 0.5, -0.5, 1.5, -1.5, 0.1, 1e-7, double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e-45,
        1e-300, double.Epsilon, 3.4028234663852886e38, 3.5e38, 1e39, 1e308, -1e308, double.MaxValue, 2147483648.0,
        -2147483649.0, 9.2233720368547758e18, -9.2233720368547758e18, 1e15, 4294967296.0, 16777217.0, 360.0, -720.5,
    };

    /// <summary>Odd strings: empty, NUL bytes, bytes that are no valid UTF-8, format and path tricks, long runs.</summary>
    public static readonly byte[][] Strings = MakeStrings();

    private static byte[][] MakeStrings()
    {
        var list = new List<byte[]>();
        void Text(string s) => list.Add(Encoding.UTF8.GetBytes(s));
        // Bypasses the encoder, which cannot produce malformed sequences such as 0xc3 followed by
        // 0x28, where a continuation byte is due.
        void Raw(params byte[] b) => list.Add(b);
        Text("");
        Text("a");
        Text("0");
        Text("-1");
        Text("1e309");
        Text("nan");
        Text("true");
        Text(" ");
        Text("\n\r\t");
        Raw(0);
        Raw((byte)'a', 0, (byte)'b');
        Raw(0xff);
        Raw(0xfe, 0xff, 0);
        Raw(0xc3, 0x28);
        Raw(0xed, 0xa0, 0x80);
        Raw(0xf4, 0x90, 0x80, 0x80);
        Raw(0xe4, 0xb8);
        Text("%s%s%n%d");
        Text("{0}{1}{");
        Text("}{");
        Text("../../../../../../etc/passwd");
        Text("..");
        Text(".");
        Text("/");
        Text("/tmp");
        Text("C:\\Windows\\x");
        Text("con");
        Text("~");
        Text("a/b/c.txt");
        Text("probe.txt");
        Text("(");
        Text("[");
        Text("\\");
        Text("*?");
        Text("(a+)+$");
        Text("(?<n>x)\\k<n>");
        Text("file:///etc/passwd");
        Text("//");
        Text("http://");
        Text("mailto:");
        Text("\U0001F600");
        Text("云宝竞技场");
        Text("2147483648");
        Text("-9223372036854775808");
        Text("0x10");
        Text("{\"a\":1}");
        Text("[1,2");
        Text("null");
        Text("AAAA");
        Text("====");
        Text("<color=red>x</color>");
        Text("[ff0000]x[-]");
        Text(new string('a', 300));
        Text(string.Concat(System.Linq.Enumerable.Repeat("é", 1000)));
        list.Add(new byte[4096]);
        list.Add(Repeat((byte)'x', 65536));
        list.Add(Repeat(0xff, 70000));
        list.Add(Repeat((byte)'a', 1 << 20));
        return list.ToArray();
    }

    private static byte[] Repeat(byte b, int n)
    {
        var a = new byte[n];
        Array.Fill(a, b);
        return a;
    }

    /// <summary>A short printable form of a string for a call's description.</summary>
    public static string Describe(ReadOnlySpan<byte> bytes)
    {
        var sb = new StringBuilder("\"");
        int shown = Math.Min(bytes.Length, 24);
        for (int i = 0; i < shown; i++)
        {
            byte b = bytes[i];
            // Quotes, backslashes and bytes outside printable ASCII become two-digit \x escapes,
            // so a description stays on one line; StatusFile separates its calls by newlines.
            if (b >= 0x20 && b < 0x7f && b != (byte)'"' && b != (byte)'\\')
                sb.Append((char)b);
            else
                sb.Append(CultureInfo.InvariantCulture, $"\\x{b:x2}");
        }
        sb.Append('"');
        if (bytes.Length > shown)
            sb.Append(CultureInfo.InvariantCulture, $"..(len {bytes.Length})");
        return sb.ToString();
    }

    /// <summary>
    /// Negative zero equals zero, so only its sign bit tells it apart. Whole numbers below 1e15
    /// gain ".0" to stay Lua floats (3 gives 3.0); from there on "R" writes an exponent, as in
    /// 1E+15.
    /// </summary>
    public static string Describe(double d) =>
        double.IsNaN(d) ? "0/0" : double.IsPositiveInfinity(d) ? "1/0" : double.IsNegativeInfinity(d) ? "-1/0"
        : d == 0 && double.IsNegative(d) ? "-0.0" : d.ToString("R", CultureInfo.InvariantCulture) + (d == Math.Floor(d) && Math.Abs(d) < 1e15 ? ".0" : "");

    /// <summary>
    /// Lua reads -9223372036854775808 as a negated float, because the digits alone overflow an
    /// integer, hence the named constant.
    /// </summary>
    public static string Describe(long n) =>
        n == long.MinValue ? "math.mininteger" : n == long.MaxValue ? "math.maxinteger" : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The explicit length carries strings with embedded NUL bytes whole.
    /// </summary>
    public static void Push(IntPtr l, byte[] bytes) => lua.luaA_pushbytes(l, bytes, bytes.Length);
}
