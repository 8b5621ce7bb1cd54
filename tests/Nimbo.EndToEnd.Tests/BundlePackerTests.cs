/*
 * Drives the BundlePacker commands install, pack, version and list, and checks their exit codes,
 * their messages and what they leave on disk. A typical test writes a content tree into its own
 * TempFolder, calls the packer in this process through Run, and then compares file bytes, bundle
 * indexes or a Listing taken before and after. Tests about staging call ContentLayout.Stage
 * themselves and hold the StagedInstall open, and tests that need a real process start the built
 * program through RunProgram. Since the folder is made per test, no state passes between tests;
 * within one, the "before" listing has to be taken ahead of the command it is compared with.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;
using BundlePacker;
using Newtonsoft.Json.Linq;
using Nimbo.TestSupport;
using SystemExt;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>
/// Several tests call sh, mkfifo and printf, bind a Unix socket, make symbolic links, or use file
/// names with line breaks or bytes that are not UTF-8, so they need a system and a temporary file
/// system that allow these.
/// </summary>
public class BundlePackerTests
{
    // The lock of the install "install" that every pack's swap takes, left beside it for the next one.
    private const string InstallLockFile = ".install.lock";

    /// <summary>
    /// Runs a command in this process with string writers in place of the console, so that a test
    /// can compare the exact text of both streams. It catches nothing: a refusal has to come back
    /// as an exit code and error text, since an exception that escapes the command fails the test.
    /// </summary>
    private static int Run(out string output, out string error, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = PackCommand.Run(args, o, e);
        output = o.ToString();
        error = e.ToString();
        return code;
    }

    /// <summary>
    /// Checks where the parts of a content folder end up: scripts go into the two bundles, scenes
    /// and assets stay loose files, and a stray file at the top is left out.
    /// </summary>
    [Fact]
    public void InstallLaysOutContentScenesAndBothBundles()
    {
        using var folder = new TempFolder();
        // One byte per file is enough here, as the test looks at names and places and not at
        // contents.
        folder.Write("content/lua/the_first_cause.bytes", new byte[] { (byte)'x' });
        folder.Write("content/lua/System/class_creator.lua", new byte[] { (byte)'y' });
        folder.Write("content/operator/lua/Operator/config.lua", new byte[] { (byte)'z' });
        folder.Write("content/scenes/Launcher.json", new byte[] { (byte)'{', (byte)'}' });
        folder.Write("content/assets/obb_info", new byte[] { (byte)'{', (byte)'}' });
        folder.Write("content/FORMATS.md", new byte[] { (byte)'#' });

        Assert.Equal(PackCommand.Success, Run(out string output, out _, "install", folder["content"], folder["install"]));

        // The two files under content/lua make the 2, the one under content/operator/lua makes the
        // 1.
        Assert.Contains("2 entries in localize.packbundle, 1 in operator.packbundle", output);
        Assert.True(File.Exists(folder["install/content/scenes/Launcher.json"]));
        Assert.True(File.Exists(folder["install/assets/obb_info"]));
        Assert.False(File.Exists(folder["install/content/FORMATS.md"]));
        // Scripts reach the install inside the bundles, so a loose lua folder there would mean
        // they were copied twice.
        Assert.False(Directory.Exists(folder["install/content/lua"]));
        // The index is compared in order. By character code "S" comes before "t", so the script
        // under System precedes the_first_cause.
        Assert.Equal(new[] { "lua/System/class_creator.lua", "lua/the_first_cause.bytes" },
            ScriptBundle.ReadIndex(folder["install/assets/Data/localize.packbundle"]).Select(e => e.Name));
        // The entry's name starts at lua: the leading "operator/" of the content path chooses the
        // bundle and is dropped from the name. This is how two files can come to claim one name,
        // which the packer refuses.
        Assert.Equal("lua/Operator/config.lua",
            Assert.Single(ScriptBundle.ReadIndex(folder["install/assets/Data/operator.packbundle"])).Name);
    }

    /// <summary>A small content folder: the first script, a scene and a sound.</summary>
    private static void WriteContent(TempFolder folder, string content = "content")
    {
        // The packer refuses content without this script, so a test that uses this helper and
        // expects success depends on it.
        folder.Write(content + "/lua/the_first_cause.bytes", new byte[] { (byte)'x' });
        folder.Write(content + "/scenes/Launcher.json", new byte[] { (byte)'{', (byte)'}' });
        // Later tests tell the old install from the new one by these bytes: 1, 2, 3 is the first
        // pack, and 4 the changed content.
        folder.Write(content + "/resources/sample/hit.wav", new byte[] { 1, 2, 3 });
        folder.Write(content + "/assets/obb_info", new byte[] { (byte)'{', (byte)'}' });
    }

    /// <summary>Every file and folder under <paramref name="root"/> with its bytes (folders: null), relative to it.</summary>
    private static string[] Listing(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p) + (File.Exists(p) ? " " + Convert.ToHexString(File.ReadAllBytes(p)) : "/"))
            .Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Between two installs the content loses two files and changes a third, which covers both
    /// removal and replacement, while a file beside the install's parts must survive.
    /// </summary>
    [Fact]
    public void InstallingAgainReplacesTheEarlierInstallAndLeavesTheFoldersOtherFiles()
    {
        using var folder = new TempFolder();
        WriteContent(folder);
        folder.Write("content/resources/sample/spark.png", new byte[] { 4 });
        Assert.Equal(PackCommand.Success, Run(out _, out _, "install", folder["content"], folder["install"]));
        // The marker is what lets a later pack accept this folder although it is not empty.
        Assert.True(File.Exists(folder["install/" + InstallFolder.Marker]));
        // Something of the user's beside the install's parts, such as a data folder.
        folder.Write("install/data/prefs.json", new byte[] { 5 });
        File.Delete(folder["content/resources/sample/hit.wav"]);
        File.Delete(folder["content/assets/obb_info"]);
        folder.Write("content/resources/sample/spark.png", new byte[] { 6 });

        Assert.Equal(PackCommand.Success, Run(out _, out string error, "install", folder["content"], folder["install"]));

        Assert.Equal("", error);
        Assert.False(File.Exists(folder["install/content/resources/sample/hit.wav"]));
        // The removed asset has to go although its parent folder stays in use for the bundles
        // checked below.
        Assert.False(File.Exists(folder["install/assets/obb_info"]));
        Assert.Equal(new byte[] { 6 }, File.ReadAllBytes(folder["install/content/resources/sample/spark.png"]));
        Assert.True(File.Exists(folder["install/assets/Data/localize.packbundle"]));
        // A swap that replaced the install folder as a whole, instead of the install's own parts,
        // would lose this file.
        Assert.Equal(new byte[] { 5 }, File.ReadAllBytes(folder["install/data/prefs.json"]));
        // Nothing of the swap stays beside the install but its lock.
        Assert.Equal(new[] { InstallLockFile, "content", "install" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Covers the life of a staged install: Stage prepares the new files without touching the old
    /// install, SwapIn puts them in place, and Dispose clears what is left, whether or not the swap
    /// took place.
    /// </summary>
    [Fact]
    public void AStagedInstallLeavesTheOldOneUntilSwappedInAndNothingBesideItOnceDisposed()
    {
        using var folder = new TempFolder();
        WriteContent(folder);
        Assert.Equal(PackCommand.Success, Run(out _, out _, "install", folder["content"], folder["install"]));
        // The listing holds the bytes as well as the names, so equality later shows that no
        // content changed either.
        string[] before = Listing(folder["install"]);
        // Makes the content differ from the install; with equal content, a stage that wrote
        // straight into the install would go unnoticed.
        folder.Write("content/resources/sample/hit.wav", new byte[] { 4 });

        // Never swapped in: the old install stays as it was.
        using (ContentLayout.Stage(folder["content"], folder["install"]))
            Assert.Equal(before, Listing(folder["install"]));
        Assert.Equal(before, Listing(folder["install"]));
        Assert.Equal(new[] { InstallLockFile, "content", "install" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());

        using (StagedInstall<(int Localize, int Operator)> staged = ContentLayout.Stage(folder["content"], folder["install"]))
        {
            // WriteContent makes one script under lua and none under operator, hence 1 and 0.
            Assert.Equal((1, 0), staged.Result);
            staged.SwapIn();
            Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(folder["install/content/resources/sample/hit.wav"]));
            // A stage can be swapped in once. The second call must throw and not move folders that
            // are already in place.
            Assert.Throws<InvalidOperationException>(staged.SwapIn);
        }
        // Checked after the using block, because disposal is the step that has to leave the folder
        // tidy.
        Assert.Equal(new[] { InstallLockFile, "content", "install" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    // A program reading the install (a run starting its game) holds its lock shared: the pack is written meanwhile,
    // and swapped in once the reader lets go.
    [Fact]
    public void AnInstallBeingReadIsSwappedOnlyOnceItsReaderLetsGo()
    {
        using var folder = new TempFolder();
        WriteContent(folder);
        Assert.Equal(PackCommand.Success, Run(out _, out _, "install", folder["content"], folder["install"]));
        folder.Write("content/resources/sample/hit.wav", new byte[] { 4 });
        var output = new StringWriter();
        var errors = new StringWriter();
        // A StringWriter is not thread-safe, and the pack's thread writes to this one while the
        // test's thread polls it.
        TextWriter shared = TextWriter.Synchronized(output);
        // Stays -1 until the pack returns, so a pack that ends without a code cannot pass for a
        // success.
        int code = -1;
        // The pack blocks while the reader holds the lock, so it needs a thread of its own; called
        // from here it would wait for a lock that this same method releases later.
        var pack = new Thread(() => code = PackCommand.Run(new[] { "install", folder["content"], folder["install"] }, shared, TextWriter.Synchronized(errors)));
        string waiting = "BundlePacker: waiting for the programs reading \"" + folder["install"] + "\" to let the new install in (at most 30 s)\n";

        // The null-forgiving mark relies on the lock being free at this point: the first pack has
        // returned and the second has not started.
        using (NimboEngine.InstallLock reader = NimboEngine.InstallLock.TryTake(folder["install"], exclusive: false)!)
        {
            Assert.True(reader.HasFile);
            pack.Start();
            var clock = Stopwatch.StartNew();
            string said = "";
            // Polls until the pack says something. After a minute of silence the loop ends and the
            // comparison below fails on an empty string, so the test does not hang.
            while (said.Length == 0 && clock.Elapsed < TimeSpan.FromMinutes(1))
            {
                Thread.Sleep(10);
                // The synchronised writer locks itself while it writes.
                lock (shared)
                    said = output.ToString();
            }
            Assert.Equal(waiting, said.ReplaceLineEndings("\n"));
            // The pack has reached its wait, yet the install still shows the first pack's bytes.
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(folder["install/content/resources/sample/hit.wav"]));
        }
        // A minute is longer than the 30 s the packer says it waits, so a packer that gave up
        // would end within the join too, and its code and error text would show it below.
        Assert.True(pack.Join(TimeSpan.FromMinutes(1)));

        Assert.Equal(PackCommand.Success, code);
        Assert.Equal("", errors.ToString());
        // The result line must follow the waiting line directly. The 1 is the lone script of
        // WriteContent.
        Assert.StartsWith(waiting + "BundlePacker: 1 entries in ", output.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(folder["install/content/resources/sample/hit.wav"]));
    }

    /// <summary>
    /// The target here has no marker; the program file in it is what makes the packer accept it as
    /// an install.
    /// </summary>
    [Fact]
    public void TheProgramsOwnFolderIsAnInstallWhoseOtherFilesStay()
    {
        using var folder = new TempFolder();
        WriteContent(folder);
        // The build's program folder, with the sample an earlier build installed before installs were marked.
        folder.Write("program/" + InstallFolder.ProgramFile, new byte[] { 7 });
        // This file is not in the new content, so it has to vanish when the install's content part
        // is replaced, unlike the program file beside it.
        folder.Write("program/content/resources/old.wav", new byte[] { 8 });
        folder.Write("program/assets/Data/localize.packbundle", new byte[] { 9 });

        // The ending "/." spells the same folder in another way. The packer has to work out the
        // real folder before it looks for the program file or places its staging folder beside it.
        Assert.Equal(PackCommand.Success, Run(out _, out _, "install", folder["content"], folder["program"] + "/."));

        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(folder["program/" + InstallFolder.ProgramFile]));
        Assert.False(File.Exists(folder["program/content/resources/old.wav"]));
        Assert.True(File.Exists(folder["program/content/resources/sample/hit.wav"]));
        // The single byte 9 was no bundle; different bytes show that a newly packed one took its
        // place.
        Assert.NotEqual(new byte[] { 9 }, File.ReadAllBytes(folder["program/assets/Data/localize.packbundle"]));
    }

    /// <summary>
    /// A row gives a file to write first (null for none), the install folder to ask for, and part
    /// of the expected reason. In the third row the file is itself the target; "." is the test's
    /// folder, which holds the content.
    /// </summary>
    [Theory]
    // A folder of the user's: files, or only a folder named like an install's part.
    [InlineData("mine/notes.txt", "mine", "is not empty and holds no install (an install holds the file .nimbo-install)")]
    [InlineData("mine/content/scenes/Mine.json", "mine", "is not empty and holds no install")]
    [InlineData("mine", "mine", "the install folder is a file")]
    // An install folder inside the content, and a content folder inside the install (an earlier install's content).
    [InlineData(null, "content/out", "lie one in the other")]
    [InlineData(null, "content", "lie one in the other")]
    [InlineData(null, ".", "lie one in the other")]
    public void AFolderThatIsNotAnInstallIsRefusedAndNothingIsWritten(string? existing, string target, string reason)
    {
        using var folder = new TempFolder();
        WriteContent(folder);
        if (existing != null)
            folder.Write(existing, new byte[] { 1 });
        // Taken over the whole test folder and not just the target, so that a lock file or staging
        // folder left beside the target would show as well.
        string[] before = Listing(folder.Path);

        Assert.Equal(PackCommand.Failure, Run(out string output, out string error, "install", folder["content"], folder[target]));

        Assert.Equal("", output);
        Assert.StartsWith("BundlePacker: ", error);
        Assert.Contains(reason, error);
        Assert.Contains("nothing was written", error);
        // Splitting the trimmed text at line breaks must give one piece: a refusal is a single
        // line.
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Equal(before, Listing(folder.Path));
    }

    /// <summary>
    /// The failure comes late in the pack, after files have been copied, so this shows that the
    /// copying goes to a staging place and that a failed pack clears it away.
    /// </summary>
    [Fact]
    public void APackThatFailsLeavesTheEarlierInstallWhole()
    {
        using var folder = new TempFolder();
        WriteContent(folder);
        Assert.Equal(PackCommand.Success, Run(out _, out _, "install", folder["content"], folder["install"]));
        string[] before = Listing(folder.Path);
        // Content the packer refuses only once it has copied the scenes and resources.
        folder.Write("content/lua/x.lua", new byte[] { 1 });
        // With the operator prefix dropped, this file and the one above both become the entry
        // lua/x.lua, which may stand in one bundle only.
        folder.Write("content/operator/lua/x.lua", new byte[] { 2 });
        folder.Write("content/resources/new.wav", new byte[] { 3 });

        Assert.Equal(PackCommand.Failure, Run(out _, out string error, "install", folder["content"], folder["install"]));

        Assert.Contains("entry \"lua/x.lua\" is in both bundles", error);
        // Limited to names that start with "install", as the test itself has changed the content.
        // A staging folder starts with a dot and so escapes this filter; the next check covers it.
        Assert.Equal(before.Where(e => e.StartsWith("install", StringComparison.Ordinal)),
            Listing(folder.Path).Where(e => e.StartsWith("install", StringComparison.Ordinal)));
        Assert.Equal(new[] { InstallLockFile, "content", "install" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Runs version on a folder that already has a version file, to show that the digests are added
    /// to that file and that its other members stay.
    /// </summary>
    [Fact]
    public void VersionFileListsEachBundleWithItsUpperCaseDigestAndKeepsOtherMembers()
    {
        using var folder = new TempFolder();
        folder.Write("content/lua/the_first_cause.bytes", new byte[] { 1, 2, 3 });
        Assert.Equal(PackCommand.Success, Run(out _, out _, "pack", folder["content"], folder["update"]));
        // Written after the pack and before the version command, which has to read this file and
        // keep its member.
        File.WriteAllText(folder["update/version"], "{\"version\": \"1.2.3\"}");

        Assert.Equal(PackCommand.Success, Run(out _, out _, "version", folder["update"]));

        JObject version = JObject.Parse(File.ReadAllText(folder["update/version"]));
        Assert.Equal("1.2.3", (string?)version["version"]);
        var infos = (JObject)version["bundleInfos"]!;
        Assert.Equal(new[] { "localize.packbundle", "operator.packbundle" }, infos.Properties().Select(p => p.Name));
        foreach (string bundle in new[] { "localize.packbundle", "operator.packbundle" })
        {
            string md5 = (string)infos[bundle]!["md5"]!;
            // The first comparison ties the digest to the bundle's bytes; the second pins the
            // upper case, which the first would not do if the helper's own casing changed.
            Assert.Equal(MD5Helper.ComputeFileHash(folder["update/" + bundle]), md5);
            Assert.Equal(md5.ToUpperInvariant(), md5);
        }
    }

    /// <summary>
    /// The same refusal as for install, here through pack, which writes bundles without laying out
    /// an install.
    /// </summary>
    [Fact]
    public void AnEntryNamedInBothBundlesIsRefused()
    {
        using var folder = new TempFolder();
        folder.Write("content/lua/the_first_cause.bytes", new byte[] { 0 });
        folder.Write("content/lua/x.lua", new byte[] { 1 });
        folder.Write("content/operator/lua/x.lua", new byte[] { 2 });
        Assert.Equal(PackCommand.Failure, Run(out _, out string error, "pack", folder["content"], folder["out"]));
        Assert.Contains("entry \"lua/x.lua\" is in both bundles", error);
    }

    /// <summary>
    /// Both commands must check for the first script before they create the target folder.
    /// </summary>
    [Theory]
    [InlineData("pack")]
    [InlineData("install")]
    public void ContentWithoutAFirstScriptIsRefusedAndNothingIsWritten(string command)
    {
        using var folder = new TempFolder();
        // The content does hold a script, so what is refused is the lack of the one named file and
        // not an empty lua folder.
        folder.Write("content/lua/Game/main.lua", new byte[] { (byte)'x' });
        folder.Write("content/scenes/Launcher.json", new byte[] { (byte)'{', (byte)'}' });

        Assert.Equal(PackCommand.Failure, Run(out string output, out string error, command, folder["content"], folder["out"]));

        Assert.Equal("", output);
        Assert.StartsWith("BundlePacker: the content folder has no first script lua/the_first_cause.bytes (", error);
        Assert.Contains("the program starts the game from it; nothing was packed", error);
        Assert.False(Directory.Exists(folder["out"]));
    }

    /// <summary>Runs the built packer program with <paramref name="args"/>, and the setting of the bundle key seeds when given.</summary>
    private static async Task<(int Code, string Output, string Error)> RunProgram(string? seeds, params string[] args)
    {
        // The built packer is passed as the first argument to the executable that runs the tests,
        // or to dotnet when that path is unknown.
        string packer = Repository.Built(Path.Combine("tools", "BundlePacker"), "BundlePacker");
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(packer);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        // Set on the child process alone, so the setting cannot reach other tests that pack inside
        // this process.
        if (seeds != null)
            start.Environment["NIMBO_BUNDLE_KEY_SEEDS"] = seeds;
        using Process process = Process.Start(start)!;
        // One stream is read in the background while the other is read to its end. Reading them in
        // turn could deadlock: the child would block on a full pipe that nobody empties.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        // Error has already been read to its end here, so this normally returns at once; the limit
        // is for a process that closed the stream but still runs.
        Assert.True(process.WaitForExit(60_000), "the packer did not end");
        return (process.ExitCode, await output, error);
    }

    /// <summary>
    /// "1,2" has two numbers where three are needed. The setting is read from the environment, so
    /// the test gives it to a process of its own.
    /// </summary>
    [Fact]
    public async Task AMalformedSeedSettingFailsThePackerWithItsMessage()
    {
        using var folder = new TempFolder();
        folder.Write("content/lua/the_first_cause.bytes", new byte[] { (byte)'x' });

        (int code, string output, string error) = await RunProgram("1,2", "pack", folder["content"], folder["out"]);

        Assert.Equal(PackCommand.Failure, code);
        Assert.Equal("BundlePacker: NIMBO_BUNDLE_KEY_SEEDS must be three whole numbers separated by commas", error.Trim());
        Assert.Equal("", output);
    }

    /// <summary>
    /// Makes the link <paramref name="link"/> (relative to the folder) lead to <paramref name="target"/> as written: a
    /// path relative to the link's folder, or a full one.
    /// </summary>
    private static void Link(TempFolder folder, string link, string target, bool toFolder = false)
    {
        // The link's parent folder has to exist before the link can be made; for a folder that is
        // already there this does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(folder[link])!);
        // Windows tells file links from folder links, so the caller says which it wants. The
        // target need not exist yet, which the tests of loops and of a link to nothing rely on.
        if (toFolder)
            Directory.CreateSymbolicLink(folder[link], target);
        else
            File.CreateSymbolicLink(folder[link], target);
    }

    /// <summary>
    /// Commands name their files relative to the test's folder, for example content/resources/fifo,
    /// so they run from there.
    /// </summary>
    private static void Shell(TempFolder folder, string command) => WatchedRun.Shell(folder.Path, command);

    /// <summary>A file and a folder outside the content.</summary>
    private static void WriteOutside(TempFolder folder)
    {
        folder.Write("outside/secret.txt", new byte[] { (byte)'s' });
        folder.Write("outside/more/secret.lua", new byte[] { (byte)'s' });
    }

    /// <summary>
    /// The kind selects a case of the switch below, and OUTSIDE and CONTENT in the line stand for
    /// full paths known only at run time. A link is named relative to the content folder, and its
    /// target in full if it exists; a missing target is shown as the link has it, as with
    /// nowhere.wav.
    /// </summary>
    [Theory]
    [InlineData("a file outside", "the link \"lua/pw.lua\" leads outside the content folder, to \"OUTSIDE/secret.txt\"")]
    [InlineData("a folder outside", "the link \"resources/ext\" leads outside the content folder, to \"OUTSIDE\"")]
    [InlineData("a file outside, written relative", "the link \"scenes/pw.json\" leads outside the content folder, to \"OUTSIDE/secret.txt\"")]
    [InlineData("a folder inside that holds a link outside", "the link \"resources/more/out.lua\" leads outside the content folder, to \"OUTSIDE/more\"")]
    [InlineData("a chain of links inside that ends outside", "the link \"lua/first.lua\" leads outside the content folder, to \"OUTSIDE/secret.txt\"")]
    [InlineData("a loop of two links", "the link \"lua/a.lua\" leads round in a loop")]
    [InlineData("a folder link to a folder that holds it", "the link \"resources/sample/up\" leads round in a loop")]
    [InlineData("a link to nothing", "the link \"resources/gone.wav\" leads to \"nowhere.wav\", which does not exist")]
    [InlineData("a name with a line break", "the link \"resources/a\\nb.wav\" leads outside the content folder, to \"OUTSIDE/secret.txt\"")]
    // What opening could block on or act upon, found before anything is opened.
    [InlineData("a named pipe", "\"resources/sample/fifo\" is a named pipe (FIFO), which cannot be packed")]
    [InlineData("a socket", "\"resources/sock\" is a socket, which cannot be packed")]
    [InlineData("a link to a named pipe", "the link \"lua/a.lua\" leads to \"CONTENT/resources/sample/fifo\", a named pipe (FIFO), which cannot be packed")]
    // Bytes .NET would read as U+FFFD, after which the path names no file.
    [InlineData("a file name that is not UTF-8", "the name \"resources/\\xff\\xfex.txt\" is not valid UTF-8 (its invalid bytes written \\xNN)")]
    [InlineData("a folder name that is not UTF-8", "the name \"resources/caf\\xe9\" is not valid UTF-8 (its invalid bytes written \\xNN)")]
    public void ALinkThatLeadsOutsideToNothingOrInALoopIsRefusedInOneLineAndNothingIsWritten(string kind, string line)
    {
        using var folder = new TempFolder();
        WriteContent(folder);
        WriteOutside(folder);
        // A good install is made before the content is spoilt, so that the refused commands below
        // have something they could damage.
        Assert.Equal(PackCommand.Success, Run(out _, out _, "install", folder["content"], folder["install"]));
        string[] before = Listing(folder["install"]);
        // Bound only for a socket, and open to the end of the test: its file goes with it.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (kind)
        {
            case "a file outside":
                Link(folder, "content/lua/pw.lua", folder["outside/secret.txt"]);
                break;
            case "a folder outside":
                Link(folder, "content/resources/ext", folder["outside"], toFolder: true);
                break;
            case "a file outside, written relative":
                // Read from the link's own folder: the first ".." is content, the second the
                // test's folder, and from there outside/secret.txt.
                Link(folder, "content/scenes/pw.json", "../../outside/secret.txt");
                break;
            case "a folder inside that holds a link outside":
                // The link that leads out sits in content/shared, but the expected message names
                // it as resources/more/out.lua, the path by which it is reached through the second
                // link.
                Link(folder, "content/shared/out.lua", folder["outside/more"], toFolder: true);
                Link(folder, "content/resources/more", "../shared", toFolder: true);
                break;
            case "a chain of links inside that ends outside":
                // The expected line names the first link and the final target, so the chain has to
                // be followed to its end and not just one step.
                Link(folder, "content/lua/first.lua", "second.lua");
                Link(folder, "content/lua/second.lua", "../../outside/secret.txt");
                break;
            case "a loop of two links":
                Link(folder, "content/lua/a.lua", "b.lua");
                Link(folder, "content/lua/b.lua", "a.lua");
                break;
            case "a folder link to a folder that holds it":
                // From content/resources/sample, ".." is content/resources, which holds sample
                // again. Following the link would give up/sample/up/sample without end.
                Link(folder, "content/resources/sample/up", "..", toFolder: true);
                break;
            case "a link to nothing":
                Link(folder, "content/resources/gone.wav", "nowhere.wav");
                break;
            case "a name with a line break":
                Link(folder, "content/resources/a\nb.wav", folder["outside/secret.txt"]);
                break;
            case "a named pipe":
                Shell(folder, "mkfifo content/resources/sample/fifo");
                break;
            case "a socket":
                // Binding creates the socket's file. Unix systems limit such a path to about a
                // hundred bytes, so the name is best kept short.
                socket.Bind(new UnixDomainSocketEndPoint(folder["content/resources/sock"]));
                break;
            case "a link to a named pipe":
                Shell(folder, "mkfifo content/resources/sample/fifo");
                // The content now holds both the pipe and a link to it; the expected message is
                // the link's, with the pipe's full path as its target.
                Link(folder, "content/lua/a.lua", "../resources/sample/fifo");
                break;
            case "a file name that is not UTF-8":
                // The octal escapes 377 and 376 are the bytes FF and FE, which occur nowhere in
                // valid UTF-8. The shell makes the file because a .NET string would be encoded as
                // valid UTF-8 on its way to the file system.
                Shell(folder, "printf x > \"$(printf 'content/resources/\\377\\376x.txt')\"");
                break;
            default:
                // Octal 351 is the byte E9, which in UTF-8 opens a three-byte sequence; here the
                // name ends after it. The folder holds a file, yet the message must name the
                // folder, where the bad name first appears.
                Shell(folder, "mkdir \"$(printf 'content/resources/caf\\351')\" && printf x > \"$(printf 'content/resources/caf\\351/menu.txt')\"");
                break;
        }
        string expected = "BundlePacker: " + line.Replace("OUTSIDE", folder["outside"], StringComparison.Ordinal)
            .Replace("CONTENT", folder["content"], StringComparison.Ordinal) + "; nothing was packed\n";

        // Install meets an existing install and pack a target that does not exist, and the same
        // line is expected from both.
        foreach (string command in new[] { "install", "pack" })
        {
            string target = command == "install" ? folder["install"] : folder["bundles"];
            Assert.Equal(PackCommand.Failure, Run(out string output, out string error, command, folder["content"], target));

            Assert.Equal("", output);
            Assert.Equal(expected, error.ReplaceLineEndings("\n"));
            Assert.Equal(before, Listing(folder["install"]));
            // The list has no "bundles", so the refused pack created no target, and no staging
            // folder is left from either command.
            Assert.Equal(new[] { InstallLockFile, "content", "install", "outside" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
        }
    }

    // The program ends (a named pipe once made it wait for ever, with its staging folder left) with exit code 1 and one line.
    [Theory]
    [InlineData("a link outside", "the link \"resources/pw.txt\" leads outside the content folder, to \"OUTSIDE/secret.txt\"; nothing was packed")]
    [InlineData("a named pipe", "\"resources/fifo\" is a named pipe (FIFO), which cannot be packed; nothing was packed")]
    public async Task TheProgramRefusesALinkOutsideOrANamedPipeWithExitCodeOneAndOneLine(string kind, string line)
    {
        using var folder = new TempFolder();
        WriteContent(folder);
        WriteOutside(folder);
        if (kind == "a link outside")
            Link(folder, "content/resources/pw.txt", folder["outside/secret.txt"]);
        else
            Shell(folder, "mkfifo content/resources/fifo");

        (int code, string output, string error) = await RunProgram(null, "install", folder["content"], folder["install"]);

        Assert.Equal(PackCommand.Failure, code);
        Assert.Equal("", output);
        Assert.Equal("BundlePacker: " + line.Replace("OUTSIDE", folder["outside"], StringComparison.Ordinal), error.TrimEnd());
        // No install was made beforehand, so the refusal must not create even an empty folder.
        Assert.False(Directory.Exists(folder["install"]));
        // Unlike in the tests that installed first, there is no lock file here: the content is
        // refused before the install's lock is made.
        Assert.Equal(new[] { "content", "outside" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Covers links to a file, to a folder, by relative and by full path, and a content folder that
    /// is itself reached through a link.
    /// </summary>
    [Fact]
    public void LinksInsideTheContentArePackedAsWhatTheyLeadTo()
    {
        using var folder = new TempFolder();
        WriteContent(folder);
        // Five bytes, so that the alias's size in the index can be told from the length of the
        // link's own text, "Game/real.lua", which is 13.
        folder.Write("content/lua/Game/real.lua", new byte[] { 1, 2, 3, 4, 5 });
        folder.Write("content/shared/tex.png", new byte[] { 8 });
        folder.Write("content/shared/sub/deep.txt", new byte[] { 9 });
        Link(folder, "content/lua/alias.lua", "Game/real.lua");
        // The shared folder is packed twice, once under its own name and once as resources/more.
        Link(folder, "content/resources/more", "../shared", toFolder: true);
        Link(folder, "content/scenes/Again.json", folder["content/scenes/Launcher.json"]);
        // The content folder itself, named through a link.
        Link(folder, "named", "content", toFolder: true);

        // The full target of Again.json begins with the path of content and not of named, so it
        // counts as inside only if the packer resolves the content folder's own link before it
        // compares.
        Assert.Equal(PackCommand.Success, Run(out _, out string error, "install", folder["named"], folder["install"]));

        Assert.Equal("", error);
        BundleEntry[] scripts = ScriptBundle.ReadIndex(folder["install/assets/Data/localize.packbundle"]).ToArray();
        Assert.Equal(new[] { "lua/Game/real.lua", "lua/alias.lua", "lua/the_first_cause.bytes" }, scripts.Select(e => e.Name));
        // The size is that of the file the link leads to.
        Assert.Equal(5, scripts.Single(e => e.Name == "lua/alias.lua").Size);
        // Files of their own in the install, not links back into the content.
        foreach ((string file, byte[] bytes) in new[]
                 {
                     ("install/content/resources/more/tex.png", new byte[] { 8 }),
                     ("install/content/resources/more/sub/deep.txt", new byte[] { 9 }),
                     ("install/content/shared/tex.png", new byte[] { 8 }),
                     ("install/content/scenes/Again.json", new byte[] { (byte)'{', (byte)'}' }),
                 })
        {
            // LinkTarget is null for an entry that is not a link.
            Assert.Null(new FileInfo(folder[file]).LinkTarget);
            Assert.Equal(bytes, File.ReadAllBytes(folder[file]));
        }
        Assert.Null(new DirectoryInfo(folder["install/content/resources/more"]).LinkTarget);
    }

    /// <summary>
    /// A hidden name is one that starts with a dot. These links have plain names and lead to hidden
    /// targets, so it is the target that decides.
    /// </summary>
    [Fact]
    public void ALinkToAHiddenFileOrIntoAHiddenFolderIsLeftOutAsHiddenFilesAre()
    {
        using var folder = new TempFolder();
        WriteContent(folder);
        folder.Write("content/.notes/secret.lua", new byte[] { 1 });
        folder.Write("content/.notes/sub/deep.txt", new byte[] { 2 });
        folder.Write("content/resources/.draft.wav", new byte[] { 3 });
        Link(folder, "content/lua/secret.lua", "../.notes/secret.lua");
        // The file and its parent have plain names; .notes higher up the path is enough to leave
        // it out.
        Link(folder, "content/resources/deep.txt", "../.notes/sub/deep.txt");
        Link(folder, "content/resources/draft.wav", ".draft.wav");
        Link(folder, "content/resources/notes", "../.notes", toFolder: true);
        // A real U+FFFD is a character like any other: packed.
        folder.Write("content/resources/\uFFFD.txt", new byte[] { 4 });

        Assert.Equal(PackCommand.Success, Run(out _, out string error, "install", folder["content"], folder["install"]));

        // Hidden targets are skipped without a word: the pack succeeds and reports no error.
        Assert.Equal("", error);
        Assert.Equal(new[] { "lua/the_first_cause.bytes" },
            ScriptBundle.ReadIndex(folder["install/assets/Data/localize.packbundle"]).Select(e => e.Name));
        // An exact list, so a hidden file under any name would show. 7B7D is "{}" in the listing's
        // hexadecimal. Folder lines, which end in a slash, the bundles and the marker are filtered
        // out first.
        Assert.Equal(new[] { "assets/obb_info 7B7D", "content/resources/sample/hit.wav 010203", "content/resources/\uFFFD.txt 04", "content/scenes/Launcher.json 7B7D" },
            Listing(folder["install"]).Where(e => !e.EndsWith('/') && !e.StartsWith("assets/Data/", StringComparison.Ordinal) &&
                                                  !e.StartsWith(InstallFolder.Marker, StringComparison.Ordinal)));
    }

    // A file swapped for a named pipe between the walk and its read: the open does not wait for a writer.
    [Fact]
    public async Task AFileThatBecameANamedPipeAfterTheWalkIsRefusedWithoutWaiting()
    {
        using var folder = new TempFolder();
        Shell(folder, "mkfifo fifo");

        // Runs on another thread because opening a pipe may block its caller until a writer
        // appears. The second argument is the name that the message shows in place of the full
        // path.
        Task<byte[]> read = Task.Run(() => SystemFiles.ReadAllBytes(folder["fifo"], "resources/fifo"));
        // WhenAny returns whichever task ends first, so a blocked read turns into a failure after
        // a minute and not into a hang.
        if (await Task.WhenAny(read, Task.Delay(TimeSpan.FromMinutes(1))) != read)
        {
            // Blocked in the open: a writer lets it go.
            await File.WriteAllTextAsync(folder["fifo"], "");
            Assert.Fail("reading a named pipe waited for a writer");
        }

        // Awaiting the read here brings out the exception that the task stored.
        var refused = await Assert.ThrowsAsync<ContentRefusedException>(() => read);
        Assert.Equal("\"resources/fifo\" became a named pipe (FIFO) while it was packed, and cannot be packed; nothing was packed", refused.Message);
    }

    /// <summary>
    /// In the expected lines the escapes are literal text, a backslash followed by a letter or
    /// code, while the script names hold the real characters.
    /// </summary>
    [Theory]
    // Names of files the packer refuses, and of a content folder that does not exist.
    [InlineData("content/lua/a\nb.lua", "entry \"lua/a\\nb.lua\" is in both bundles")]
    [InlineData("content/lua/a\r\u2028\"b\u0007.lua", "entry \"lua/a\\r\\u2028\\\"b\\u0007.lua\" is in both bundles")]
    [InlineData(null, "the content folder does not exist: \"FOLDER/no\\nsuch\"")]
    public void ANameWithALineBreakIsQuotedAndEscapedOnTheOneLine(string? script, string line)
    {
        using var folder = new TempFolder();
        string content = folder["content"];
        if (script != null)
        {
            WriteContent(folder);
            folder.Write(script, new byte[] { 1 });
            // Cuts "content/" off and writes the same path under content/operator, so both bundles
            // claim one entry. For example, content/lua/x.lua gains the twin
            // content/operator/lua/x.lua.
            folder.Write("content/operator/" + script["content/".Length..], new byte[] { 2 });
        }
        else
        {
            content = folder["no\nsuch"];
        }

        Assert.Equal(PackCommand.Failure, Run(out _, out string error, "install", content, folder["install"]));

        // Compared in full, so an unescaped line break from the name would show as a second line.
        Assert.Equal("BundlePacker: " + line.Replace("FOLDER", folder.Path, StringComparison.Ordinal) + "\n", error.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void APackRemovesTheFoldersAKilledPackLeftAndNoOtherOnes()
    {
        using var folder = new TempFolder();
        WriteContent(folder);
        Assert.Equal(PackCommand.Success, Run(out _, out _, "install", folder["content"], folder["install"]));
        // A process that has ended: a pack of its would have removed its folders had it not been killed.
        using Process ended = Process.Start(new ProcessStartInfo("sh") { ArgumentList = { "-c", "exit 0" } })!;
        // The process has to be gone before its id is used in the folder names, or the packer
        // would take the folders for those of a running pack.
        ended.WaitForExit();
        string dead = ended.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // An older packer's folders, without a process id: removed once unwritten for an hour, kept while fresh.
        string[] idle = { ".install.new-0123456789ab", ".install.old-0123456789ab" };
        string[] left = new[] { ".install.new-" + dead + "-0123456789ab", ".install.old-" + dead + "-0123456789ab" }.Concat(idle).ToArray();
        // Each name misses the removal rule in one way: no process id and still fresh, another
        // install's name, extra text at the end, and a trailing line break. The last guards
        // against a pattern ending in "$", which in .NET also matches just before a final line
        // break.
        string[] kept =
        {
            ".install.new-fedcba987654", ".other.new-" + dead + "-0123456789ab", ".install.new-" + dead + "-0123456789ab.mine",
            ".install.new-" + dead + "-0123456789ab\n",
        };
        foreach (string name in left.Concat(kept))
            folder.Write(name + "/content/scenes/Launcher.json", new byte[] { 1 });
        // Five minutes past the limit, so that the folders clearly count as idle.
        DateTime hoursAgo = DateTime.UtcNow - InstallFolder.UnnamedIdle - TimeSpan.FromMinutes(5);
        foreach (string name in idle)
        {
            // The folder and everything below it are aged, so no recent write time remains at any
            // depth. This comes after the files are written, since writing renews the times.
            foreach (string entry in Directory.GetFileSystemEntries(folder[name], "*", SearchOption.AllDirectories).Append(folder[name]))
            {
                if (Directory.Exists(entry))
                    Directory.SetLastWriteTimeUtc(entry, hoursAgo);
                else
                    File.SetLastWriteTimeUtc(entry, hoursAgo);
            }
        }
        // A pack of this process's that waits for its swap, as a watched run's does.
        using StagedInstall<(int Localize, int Operator)> waiting = ContentLayout.Stage(folder["content"], folder["install"]);
        // The name of the waiting stage's folder is not known beforehand, so it is found as the
        // matching folder that the test did not write itself.
        string[] staged = Directory.GetDirectories(folder.Path, ".install.new-*").Select(Path.GetFileName).Except(left.Concat(kept)).ToArray()!;

        Assert.Equal(PackCommand.Success, Run(out _, out string error, "install", folder["content"], folder["install"]));

        Assert.Equal("", error);
        // Both sides are sorted by character code, because a culture's order may weigh dots,
        // dashes and line breaks differently.
        Assert.Equal(new[] { InstallLockFile, "content", "install" }.Concat(kept).Concat(staged).Order(StringComparer.Ordinal),
            Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The stage must still be usable after another pack has cleaned up around it and replaced
        // the install.
        waiting.SwapIn();
        Assert.True(File.Exists(folder["install/content/resources/sample/hit.wav"]));
    }

    /// <summary>
    /// A command of the wrong shape (none, too few arguments, an unknown word) gives UsageError; a
    /// well-formed one whose input does not exist gives Failure. The names are relative to the
    /// current directory and must not exist there.
    /// </summary>
    [Theory]
    [InlineData(PackCommand.UsageError)]
    [InlineData(PackCommand.UsageError, "pack", "only-one")]
    [InlineData(PackCommand.UsageError, "unpack", "a", "b")]
    [InlineData(PackCommand.Failure, "pack", "no-such-content-folder", "out")]
    [InlineData(PackCommand.Failure, "version", "no-such-bundle-folder")]
    [InlineData(PackCommand.Failure, "list", "no-such-bundle")]
    public void BadCommandsFail(int code, params string[] args)
    {
        Assert.Equal(code, Run(out _, out string error, args));
        Assert.NotEqual("", error);
    }
}
