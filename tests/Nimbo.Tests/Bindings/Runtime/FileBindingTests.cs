/*
 * Exercises the script-facing file, digest and data cache functions by running Lua snippets in a
 * BindingHost and comparing the result with the real disk. The constructor publishes IO, MD5, DC
 * and the data folder path as script globals, which the later snippets rely on. Eval brings a
 * script value back as text, while Fails runs a call that must go wrong and returns the logged
 * message. Cache reads answer through a callback, so those tests must pump the host's dispatcher
 * before looking at the outcome.
 */
using System;
using System.IO;
using System.Text;
using Nimbo.TestSupport;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Support;
using SystemExt;
using Xunit;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>
/// Membership in the shared collection keeps xUnit from running this class in parallel with the
/// other bridge tests, which matters because one test changes the static
/// NimboEngine.Application.InstallPath.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class FileBindingTests : System.IDisposable
{
    private const string EmptyMd5 = "D41D8CD98F00B204E9800998ECF8427E";
    private readonly BindingHost scene = new();

    /// <summary>
    /// The trailing slash in base lets snippets append a name directly: base .. 'a/b/t.txt' becomes
    /// the data path followed by /a/b/t.txt.
    /// </summary>
    public FileBindingTests() => scene.Run("IO = S('IOEx') MD5 = S('SystemExt.MD5Helper') DC = S('DataCache') base = '" + scene.DataPath + "/'");

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Files_are_written_read_moved_and_deleted_inside_the_data_folder()
    {
        // Folders a/b and m are not created beforehand, so this also checks that writing and
        // moving a file make the parent folders they need. The verbatim C# string passes \0
        // through untouched, and Lua turns it into one zero byte, so raw.bin holds three bytes.
        scene.Run(@"IO.WriteAllText(base .. 'a/b/t.txt', 'héllo') IO.WriteAllBytes('raw.bin', 'x\0y')
            IO.CreateDir(base .. 'd/e') IO.CreateFile(base .. 'd/e/empty.log')
            IO.FileMove(base .. 'a/b/t.txt', base .. 'm/t.txt') IO.DirMove(base .. 'd', base .. 'dd')");
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), File.ReadAllBytes(scene["m/t.txt"]));
        Assert.Equal("héllo", scene.Eval("IO.ReadAllText(base .. 'm/t.txt')"));
        Assert.Equal("3", scene.Eval("#IO.ReadAllBytes(base .. 'raw.bin')"));
        Assert.Equal("true true false", scene.Eval("table.concat({tostring(IO.ExistFile(base .. 'dd/e/empty.log')), tostring(IO.ExistDir(base .. 'dd/e')), tostring(IO.ExistFile(base .. 'a/b/t.txt'))}, ' ')"));
        // The search must descend into subfolders, since the one .txt file now lies in m. Deleting
        // missing.txt is silent here because its folder exists. The listings are kept in globals,
        // so they can still be checked after the files are gone.
        scene.Run(@"n, list = IO.GetDirFiles(base, '*.txt') z, none = IO.GetDirFiles(base, '*.png')
            IO.FileDelete(base .. 'm/t.txt') IO.FileDelete(base .. 'm/missing.txt') IO.DirDelete(base .. 'dd', true)");
        Assert.Equal("1 " + scene["m/t.txt"], scene.Eval("n .. ' ' .. list[1]"));
        // A search without matches gives a count of zero and an empty table, not nil; the length
        // operator would raise an error on nil.
        Assert.Equal("0 0", scene.Eval("z .. ' ' .. #none"));
        Assert.False(File.Exists(scene["m/t.txt"]));
        Assert.False(Directory.Exists(scene["dd"]));
        Assert.Empty(scene.Host.Thrown);
    }

    [Fact]
    public void A_read_text_drops_its_byte_order_mark()
    {
        // UTF8Encoding(true) puts a three-byte mark before the text, so a length of 4 proves that
        // it was removed; with the mark, Lua would count 7 bytes.
        File.WriteAllText(scene["bom.txt"], "text", new UTF8Encoding(true));
        Assert.Equal("4", scene.Eval("#IO.ReadAllText(base .. 'bom.txt')"));
    }

    /// <summary>
    /// These paths lie outside the data folder and still get an answer, so the name functions must
    /// not go through the path check. Only the text after the last dot counts as the extension, and
    /// the root has no parent, which reaches the script as nil.
    /// </summary>
    [Theory]
    [InlineData("GetFileName('/x/y/z.tar.gz')", "z.tar.gz")]
    [InlineData("GetExtension('/x/y/z.tar.gz')", ".gz")]
    [InlineData("GetExtension('/x/y.d/noext')", "")]
    [InlineData("GetDirName('/x/y/z.txt')", "/x/y")]
    [InlineData("GetDirName('/')", "nil")]
    [InlineData("type(IO.New())", "userdata")]
    public void Name_functions_only_take_text_apart(string call, string expected) =>
        Assert.Equal(expected, scene.Eval(call.StartsWith("type") ? call : "IO." + call));

    /// <summary>
    /// Some cases mark the edge of what is tolerated: FileDelete accepts a missing file but not a
    /// missing folder, CreateFile does not make its parent folder as WriteAllText does, and
    /// DirDelete without the recursive flag refuses a folder with content.
    /// </summary>
    [Theory]
    [InlineData("ReadAllBytes(base .. 'missing.bin')")]
    [InlineData("ReadAllText(base .. 'missing.txt')")]
    [InlineData("FileMove(base .. 'missing', base .. 'to')")]
    [InlineData("DirMove(base .. 'missing', base .. 'to')")]
    [InlineData("FileDelete(base .. 'no/such/folder.txt')")]
    [InlineData("DirDelete(base .. 'full')")]
    [InlineData("CreateFile(base .. 'no/folder.txt')")]
    public void File_system_failures_log_and_give_nothing(string call)
    {
        Directory.CreateDirectory(scene["full"]);
        File.WriteAllText(scene["full/f"], "x");
        scene.Fails("IO." + call);
        // The file inside full must survive, which shows that the refused DirDelete removed
        // nothing before it failed.
        Assert.True(File.Exists(scene["full/f"]));
    }

    /// <summary>
    /// The refusal message ends with the path as the script wrote it, not a resolved one. As base
    /// ends in a slash, base .. '../outside.txt' is reported with the ending /../outside.txt. In
    /// the FileMove case the source is allowed and only the target escapes, so both ends of a move
    /// have to be checked.
    /// </summary>
    [Theory]
    [InlineData("ExistFile('/etc/passwd')", "/etc/passwd")]
    [InlineData("ReadAllText(base .. '../outside.txt')", "/../outside.txt")]
    [InlineData("WriteAllText('../outside.txt', 'x')", "../outside.txt")]
    [InlineData("WriteAllBytes('/tmp/outside.bin', 'x')", "/tmp/outside.bin")]
    [InlineData("FileMove(base .. 'in.txt', base .. '../in.txt')", "/../in.txt")]
    [InlineData("DirDelete('..', true)", "..")]
    [InlineData("GetDirFiles('/', '*')", "/")]
    public void Paths_that_leave_the_data_folder_are_refused(string call, string shownPath)
    {
        File.WriteAllText(scene["in.txt"], "x");
        string thrown = scene.Fails("IO." + call);
        Assert.StartsWith(PathGuard.EscapeMessage, thrown);
        Assert.EndsWith(shownPath, thrown);
        // A move refused for its target must leave the source file where it was.
        Assert.True(File.Exists(scene["in.txt"]));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(scene.DataPath)!, "outside.txt")));
    }

    [Fact]
    public void The_install_folder_is_readable_and_never_writable()
    {
        using var install = new TempFolder();
        install.Write("assets/Data/info.txt", Encoding.UTF8.GetBytes("shipped"));
        // InstallPath is static, so it outlives this test unless the finally block clears it. That
        // block runs before the temporary folder is disposed, so the path is not left pointing at
        // a deleted folder.
        NimboEngine.Application.InstallPath = install.Path;
        try
        {
            scene.Run("inst = '" + install.Path + "/'");
            Assert.Equal("shipped", scene.Eval("IO.ReadAllText(inst .. 'assets/Data/info.txt')"));
            Assert.Equal("true", scene.Eval("tostring(IO.ExistDir(inst .. 'assets'))"));
            Assert.Equal(MD5Helper.ComputeHash("shipped"), scene.Eval("MD5.ComputeFileHash(inst .. 'assets/Data/info.txt')"));
            // The same folder that was just read must refuse writing, deleting and creating, so
            // reads and writes are checked against different sets of allowed folders.
            foreach (string write in new[] { "WriteAllText(inst .. 'x.txt', 'x')", "FileDelete(inst .. 'assets/Data/info.txt')", "CreateDir(inst .. 'd')" })
                Assert.StartsWith(PathGuard.EscapeMessage, scene.Fails("IO." + write));
            Assert.Equal("shipped", File.ReadAllText(install["assets/Data/info.txt"]));
            Assert.StartsWith(PathGuard.EscapeMessage, scene.Fails("MD5.ComputeFileHash('/etc/passwd')"));
        }
        finally
        {
            NimboEngine.Application.InstallPath = null!;
        }
    }

    [Fact]
    public void A_relative_path_names_the_same_file_for_every_file_binding()
    {
        // No base is given, so the three functions must resolve the relative path against the data
        // folder on their own and agree on one file.
        scene.Run("IO.WriteAllText('rel/f.txt', 'same')");
        Assert.Equal("same", File.ReadAllText(scene["rel/f.txt"]));
        Assert.Equal("same", scene.Eval("IO.ReadAllText('rel/f.txt')"));
        Assert.Equal(MD5Helper.ComputeHash("same"), scene.Eval("MD5.ComputeFileHash('rel/f.txt')"));
    }

    /// <summary>
    /// The idx value is the position of the offending argument and top is the number of arguments
    /// passed: DC.Set(nil, 'x') fails at 1 of 2, and DC.Get with a nil digest at 2 of 3.
    /// </summary>
    [Theory]
    [InlineData("IO.ExistFile(nil)", 1, 1)]
    [InlineData("IO.WriteAllText(base .. 'x', nil)", 2, 2)]
    [InlineData("IO.WriteAllBytes(base .. 'x', {})", 2, 2)]
    [InlineData("IO.GetDirFiles(base, nil)", 2, 2)]
    [InlineData("IO.GetExtension(nil)", 1, 1)]
    [InlineData("MD5.ComputeHash(nil)", 1, 1)]
    [InlineData("MD5.ComputeFileHash(nil)", 1, 1)]
    [InlineData("DC.Set(nil, 'x')", 1, 2)]
    [InlineData("DC.SetEx('x', nil)", 2, 2)]
    [InlineData("DC.Clear(nil)", 1, 1)]
    [InlineData("DC.Get('x', nil, function() end)", 2, 3)]
    public void Text_arguments_refuse_other_values(string call, int idx, int top)
    {
        string thrown = scene.Fails(call);
        // Only the end of the message is compared, because its start names the type received,
        // which is nil in some cases and a table in another.
        Assert.EndsWith(" / idx: " + idx + " / top: " + top + " 类型不匹配！期望：LUA_TSTRING", thrown);
    }

    [Fact]
    public void Digests_are_upper_case_hexadecimal_of_the_raw_bytes()
    {
        File.WriteAllBytes(scene["f.bin"], new byte[] { 0xFF, 0x00 });
        // The expected value is a fixed literal, so this line checks the algorithm and the
        // upper-case form without relying on MD5Helper for both sides.
        Assert.Equal(EmptyMd5, scene.Eval("MD5.ComputeHash('')"));
        // C# hands Lua the decimal escapes \255 and \0, which become the bytes FF 00, the same two
        // that f.bin holds. FF is not valid UTF-8, so a detour through text decoding would change
        // the digest.
        Assert.Equal(MD5Helper.ComputeHash(new byte[] { 0xFF, 0x00 }), scene.Eval("MD5.ComputeHash('\\255\\0')"));
        Assert.Equal(scene.Eval("MD5.ComputeHash('\\255\\0')"), scene.Eval("MD5.ComputeFileHash(base .. 'f.bin')"));
        scene.Fails("MD5.ComputeFileHash(base .. 'missing')");
    }

    /// <summary>
    /// Evaluates the script expression between dispatcher passes until it reads true, since cache
    /// callbacks run from the dispatcher and not inside DC.Get.
    /// </summary>
    private void Pump(string doneFlag) =>
        Assert.True(scene.Dispatcher.PumpUntil(() => scene.Eval(doneFlag) == "true"), "the cache never answered");

    [Fact]
    public void The_cache_delivers_an_entry_of_the_digest_that_SetEx_gave()
    {
        scene.Run(@"d = DC.SetEx('sub/e.bin', 'payload\0') same = d == MD5.ComputeHash('payload\0') written = false");
        Assert.Equal("true", scene.Eval("same"));
        // The entry may still be unwritten when SetEx returns, so the test waits for the file
        // before asking for it.
        Assert.True(scene.Dispatcher.PumpUntil(() => File.Exists(scene["DataCache/sub/e.bin"])));
        // Copying got into inside straight after the call records whether the callback ran
        // synchronously; it must still be nil there.
        scene.Run("got = nil DC.Get('sub/e.bin', d, function(b) got = b end, false) inside = got");
        Assert.Equal("nil", scene.Eval("inside"));
        Pump("got ~= nil");
        Assert.Equal("payload\0", scene.Eval("got"));
    }

    /// <summary>
    /// The digest belongs to the right content but is written in lower case, so the comparison is
    /// case-sensitive and the entry counts as a mismatch. With the last argument false the
    /// mismatching file is deleted, with true it stays on disk.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_lower_case_digest_never_matches_and_reserved_keeps_the_file(bool reserved, bool kept)
    {
        scene.Run("DC.Set('e', 'abc')");
        Assert.True(scene.Dispatcher.PumpUntil(() => File.Exists(scene["DataCache/e"])));
        // Starting got at 1 separates a callback that delivered nil from one that never assigned
        // anything.
        scene.Run("done = false got = 1 DC.Get('e', string.lower(MD5.ComputeHash('abc')), function(b) got = b done = true end, " + (reserved ? "true" : "false") + ")");
        Pump("done");
        Assert.Equal("nil", scene.Eval("got"));
        Assert.Equal(kept, File.Exists(scene["DataCache/e"]));
    }

    [Fact]
    public void A_missing_entry_answers_nil_on_a_later_frame()
    {
        // The fourth argument is left out here, so it must be optional. The early flag is taken
        // before any pumping and shows that even a miss is not answered inside the call.
        scene.Run("done = false got = 1 DC.Get('missing', 'X', function(b) got = b done = true end) early = done");
        Assert.Equal("false", scene.Eval("early"));
        Pump("done");
        Assert.Equal("nil", scene.Eval("got"));
    }

    /// <summary>
    /// 256 is one more than the 255 bytes a file name may hold. The message shows the first 80
    /// characters and then the full length: in the second case sub/ takes 4 of the 80, leaving 76
    /// of x, and the total is 4 + 256 + 2 = 262.
    /// </summary>
    [Theory]
    [InlineData("string.rep('x', 256)", "{long}… (256 characters)")]
    [InlineData("'sub/' .. string.rep('x', 256) .. '/e'", "sub/{long-4}… (262 characters)")]
    [InlineData("string.rep('x', 2000000)", "{long}… (2000000 characters)")]
    public void A_name_no_file_can_have_gives_the_digest_and_a_later_nil(string name, string shown)
    {
        string longPart = new('x', 80);
        shown = shown.Replace("{long-4}", longPart[4..], StringComparison.Ordinal).Replace("{long}", longPart, StringComparison.Ordinal);
        string why = "the data cache cannot keep the entry \"" + shown + "\": a file name holds at most 255 bytes and a path at most 4095";
        scene.Host.ClearLog();

        scene.Run("name = " + name + " d = DC.SetEx(name, 'v') same = d == MD5.ComputeHash('v') DC.Set(name, 'w')");
        scene.Run("done = false got = 1 DC.Get(name, d, function(b) got = b done = true end, false) early = done");

        Assert.Equal("true", scene.Eval("same"));
        Assert.Equal("false", scene.Eval("early"));
        Pump("done");
        Assert.Equal("nil", scene.Eval("got"));
        Assert.Empty(scene.Host.Thrown);
        Assert.Empty(scene.Host.Exceptions);
        // The log must hold exactly one line per call, in call order: SetEx and Set report that
        // nothing was written, then Get reports a miss. SetEx still returns the digest of the
        // value.
        Assert.Equal(new[] { why + "; nothing was written", why + "; nothing was written", why + "; it reads as missing" }, scene.Host.Errors);
    }

    [Fact]
    public void Clear_removes_files_and_keeps_folders()
    {
        Directory.CreateDirectory(scene["DataCache/a/b"]);
        Directory.CreateDirectory(scene["DataCache/c"]);
        File.WriteAllText(scene["DataCache/a/b/1"], "1");
        File.WriteAllText(scene["DataCache/c/2"], "2");
        // Clearing a reaches the file two levels down and leaves the sibling folder c alone. The
        // later call with an empty name covers the whole cache, and a folder that does not exist
        // is accepted silently.
        scene.Run("DC.Clear('a')");
        Assert.False(File.Exists(scene["DataCache/a/b/1"]));
        Assert.True(File.Exists(scene["DataCache/c/2"]));
        scene.Run("DC.Clear('')");
        Assert.False(File.Exists(scene["DataCache/c/2"]));
        Assert.True(Directory.Exists(scene["DataCache/a/b"]));
        scene.Run("DC.Clear('nowhere')");
        Assert.Empty(scene.Host.Thrown);
    }

    /// <summary>
    /// Names are confined to DataCache, a narrower limit than the data folder: ../escape would
    /// still land inside the data folder and is refused all the same.
    /// </summary>
    [Theory]
    [InlineData("DC.Clear('../')")]
    [InlineData("DC.Set('../escape', 'x')")]
    [InlineData("DC.SetEx('/tmp/escape', 'x')")]
    [InlineData("DC.Get('../../escape', 'X', function() end, false)")]
    public void Cache_names_that_leave_the_cache_folder_are_refused(string call)
    {
        File.WriteAllText(scene["keep.txt"], "x");
        Assert.StartsWith(PathGuard.EscapeMessage, scene.Fails(call));
        Assert.True(File.Exists(scene["keep.txt"]));
    }

    [Fact]
    public void Get_refuses_a_missing_callback()
    {
        // The callback is checked as the third of three arguments, and the message names the
        // delegate type that was expected.
        Assert.Equal(BindingHost.Mismatch("LUA_TNIL", 3, 3, "System.Action<System.Byte[]>"), scene.Fails("DC.Get('e', 'X', nil)"));
    }
}
