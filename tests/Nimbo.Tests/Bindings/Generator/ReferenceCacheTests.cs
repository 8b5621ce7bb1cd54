/*
 * Tests the cache in which the reference writer keeps the result of each analysed part, one file
 * per part name, valid only for the digest it was kept with. Sample builds a result full of
 * characters that are awkward in a file of lines and tabs, and Shown turns a result into one
 * string for comparing. The tests write with Keep and read with TryRead in a temporary folder,
 * damage the file, block the folder, and check what changes the digest.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Nimbo.TestSupport;
using ScriptApiDocs;
using Xunit;

namespace Nimbo.Tests.Bindings.Generator;

/// <summary>What the reference writer keeps of each part of its analysis between runs.</summary>
public sealed class ReferenceCacheTests
{
    /// <summary>
    /// Levels and origins are given as comma-separated lists and kept in ordinal order, so
    /// "warning,console" and "console,warning" make equal sets.
    /// </summary>
    private static FixedTexts.Text Text(string message, string levels, string from) =>
        new(message, new SortedSet<string>(levels.Split(','), StringComparer.Ordinal), new SortedSet<string>(from.Split(','), StringComparer.Ordinal));

    private static ReferenceCache.Result Sample(bool withPages)
    {
        var texts = new SortedDictionary<string, FixedTexts.Text>(StringComparer.Ordinal);
        // The messages hold a line feed, a carriage return, a tab, a written-out \n beside real
        // line breaks, a backslash at the very end and text outside ASCII. Escaping that confuses
        // any of these changes the message when it is read back.
        foreach (var text in new[]
                 {
                     Text("plain …", "error", "host"),
                     Text("two\nlines\r\nand a\ttab", "console,warning", "desktop,packer"),
                     Text(@"a \ backslash, a \n written out and one at the end \", "info", "engine"),
                     Text("参数 … 类型不存在！…", "error,text", "host"),
                 })
            texts.Add(text.Message, text);
        // Null pages and an empty page are different things: a part may have no pages at all,
        // while empty.md must come back as a page with empty text.
        SortedDictionary<string, string>? pages = withPages
            ? new SortedDictionary<string, string>(StringComparer.Ordinal) { ["a.md"] = "# A\n\n| x \\| y |\t\n", ["empty.md"] = "" }
            : null;
        return new ReferenceCache.Result(pages, texts);
    }

    /// <summary>
    /// Null pages and no pages look the same in this string, so the round-trip test compares Pages
    /// with null separately.
    /// </summary>
    private static string Shown(ReferenceCache.Result r) =>
        string.Join("\n", (r.Pages ?? new SortedDictionary<string, string>()).Select(p => "page " + p.Key + "=" + p.Value)
            .Concat(r.Texts.Select(t => "text " + t.Key + "=" + t.Value.Message + "|" + string.Join(",", t.Value.Levels) + "|" + string.Join(",", t.Value.From))));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kept_part_reads_back_as_it_was_written_line_breaks_tabs_and_backslashes_included(bool withPages)
    {
        using var folder = new TempFolder();
        var cache = new ReferenceCache(folder.Path);
        var result = Sample(withPages);
        cache.Keep("part", "D1", result);

        var read = cache.TryRead("part", "D1");
        Assert.NotNull(read);
        Assert.Equal(Shown(result), Shown(read!));
        Assert.Equal(withPages, read!.Pages != null);
        // The same name with another digest, and the same digest under another name, must both
        // count as not kept.
        Assert.Null(cache.TryRead("part", "D2"));
        Assert.Null(cache.TryRead("other", "D1"));
        // No file ending in .part may be left in the folder once Keep has returned.
        Assert.Empty(Directory.EnumerateFiles(folder.Path, "*.part"));
    }

    [Fact]
    public void A_kept_file_cut_short_or_not_of_the_kept_form_is_taken_for_none()
    {
        using var folder = new TempFolder();
        var cache = new ReferenceCache(folder.Path);
        cache.Keep("part", "D1", Sample(true));
        string path = Path.Combine(folder.Path, "part.tsv");
        string whole = File.ReadAllText(path);

        // In turn: half the file, no end line, an unknown kind of row, an unknown escape, another
        // header, and nothing at all. A Replace that matched nothing would leave the file valid,
        // and the null check below would fail, so these strings must follow the file's form.
        foreach (string broken in new[]
                 {
                     whole[..(whole.Length / 2)],
                     whole.Replace("\nend\n", "\n", StringComparison.Ordinal),
                     whole.Replace("text\t", "txet\t", StringComparison.Ordinal),
                     whole.Replace("\\n", "\\q", StringComparison.Ordinal),
                     whole.Replace("script API reference part", "something else", StringComparison.Ordinal),
                     "",
                 })
        {
            File.WriteAllText(path, broken);
            Assert.Null(cache.TryRead("part", "D1"));
        }
    }

    [Fact]
    public void A_folder_that_cannot_take_the_kept_parts_leaves_none_and_fails_nothing()
    {
        using var folder = new TempFolder();
        // A file where the folder belongs.
        string blocked = folder.Write("blocked", "not a folder"u8.ToArray());
        // The parent of this path is a file, so the folder cannot be created.
        var cache = new ReferenceCache(Path.Combine(blocked, "parts"));

        // Keep reports the failure by returning false and does not throw, and the file in the way
        // stays as it was.
        Assert.False(cache.Keep("part", "D1", Sample(true)));
        Assert.Null(cache.TryRead("part", "D1"));
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [Fact]
    public void The_digest_tells_apart_the_contents_and_the_names_of_the_files_read_and_the_writer_they_were_read_with()
    {
        using var folder = new TempFolder();
        string a = folder.Write("a.cs", "class A {}"u8.ToArray());
        string b = folder.Write("b.cs", "class B {}"u8.ToArray());
        string first = ReferenceCache.Digest("tools", folder.Path, new[] { a, b });

        Assert.Equal(first, ReferenceCache.Digest("tools", folder.Path, new[] { a, b }));
        // Only the write time changes here, and the digest must stay the same.
        File.SetLastWriteTimeUtc(a, DateTime.UtcNow.AddHours(-1));
        Assert.Equal(first, ReferenceCache.Digest("tools", folder.Path, new[] { a, b }));
        Assert.NotEqual(first, ReferenceCache.Digest("other tools", folder.Path, new[] { a, b }));
        Assert.NotEqual(first, ReferenceCache.Digest("tools", folder.Path, new[] { a }));
        // The same bytes under other names, or split otherwise between the files, are other inputs.
        string c = folder.Write("c.cs", "class B {}"u8.ToArray());
        Assert.NotEqual(first, ReferenceCache.Digest("tools", folder.Path, new[] { a, c }));
        // Read one after the other, the two files still give "class A {}class B {}"; only the
        // boundary between them has moved, so a digest over the joined bytes alone would miss it.
        File.WriteAllBytes(a, "class A {}class B {}"u8.ToArray());
        File.WriteAllBytes(b, ""u8.ToArray());
        Assert.NotEqual(first, ReferenceCache.Digest("tools", folder.Path, new[] { a, b }));
        // The first file is put back as it was, so the one space added to the second is the only
        // difference from the first digest.
        File.WriteAllBytes(a, "class A {}"u8.ToArray());
        File.WriteAllBytes(b, "class B { }"u8.ToArray());
        Assert.NotEqual(first, ReferenceCache.Digest("tools", folder.Path, new[] { a, b }));
    }
}
