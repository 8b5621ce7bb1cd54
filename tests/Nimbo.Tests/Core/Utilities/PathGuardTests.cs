/*
 * Checks that PathGuard resolves a path against a root folder and refuses one that ends up
 * outside, whether through "..", an absolute path or a symbolic link. TryResolve reports a refusal
 * as false with an empty result, Resolve by throwing with the refused text in the message. The
 * constructor lays out the root and two neighbouring folders for the escapes to aim at.
 */
using System;
using System.IO;
using SystemExt;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.Tests.Core.Utilities;

public sealed class PathGuardTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public PathGuardTests()
    {
        Directory.CreateDirectory(_dir["root/sub"]);
        // This neighbour's name begins with the root's own, so comparing paths as plain text
        // prefixes would let ../root2/x through.
        Directory.CreateDirectory(_dir["root2"]);
        Directory.CreateDirectory(_dir["outside"]);
    }

    private string Root => _dir["root"];

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The named files need not exist. Dot parts are folded away, a trailing slash is kept and an
    /// empty path means the root itself.
    /// </summary>
    [Theory]
    [InlineData("a.txt", "root/a.txt")]
    [InlineData("sub/../b.txt", "root/b.txt")]
    [InlineData("sub/new/c.txt", "root/sub/new/c.txt")]
    [InlineData("./sub/./d", "root/sub/d")]
    [InlineData("", "root")]
    [InlineData("sub/", "root/sub/")]
    public void PathsInsideResolveToFullPaths(string path, string expected)
    {
        Assert.Equal(_dir[expected], PathGuard.Resolve(Root, path));
    }

    [Fact]
    public void AbsolutePathInsideIsAccepted()
    {
        Assert.Equal(_dir["root/sub/x"], PathGuard.Resolve(Root + "/", _dir["root/sub/x"]));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../outside/x")]
    [InlineData("sub/../../outside")]
    [InlineData("../root2/x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\0b")]
    public void PathsLeavingTheFolderAreRefusedWithTheirText(string path)
    {
        Assert.False(PathGuard.TryResolve(Root, path, out string full));
        Assert.Equal(string.Empty, full);
        var e = Assert.Throws<UnauthorizedAccessException>(() => PathGuard.Resolve(Root, path));
        Assert.Equal(PathGuard.EscapeMessage + path, e.Message);
    }

    [Fact]
    public void NullPathIsRefused()
    {
        Assert.False(PathGuard.TryResolve(Root, null, out _));
    }

    [Fact]
    public void LinksLeadingOutAreRefusedAndLinksStayingInAreAccepted()
    {
        Directory.CreateSymbolicLink(_dir["root/out"], _dir["outside"]);
        // The target does not exist yet, but a write through the link would create it outside, so
        // the link is refused all the same.
        File.CreateSymbolicLink(_dir["root/dangling"], _dir["outside/not-yet"]);
        Directory.CreateSymbolicLink(_dir["root/in"], _dir["root/sub"]);
        // A relative target counts from the folder holding the link, so this one leads out of
        // root.
        Directory.CreateSymbolicLink(_dir["root/relative-out"], "../outside");

        Assert.False(PathGuard.TryResolve(Root, "out/x.txt", out _));
        Assert.False(PathGuard.TryResolve(Root, "out", out _));
        Assert.False(PathGuard.TryResolve(Root, "dangling", out _));
        Assert.False(PathGuard.TryResolve(Root, "relative-out/x", out _));
        Assert.True(PathGuard.TryResolve(Root, "in/x.txt", out string inside));
        // The result keeps the link's own name instead of the folder it points to.
        Assert.Equal(_dir["root/in/x.txt"], inside);
    }

    [Fact]
    public void RootReachedThroughALinkStillConfines()
    {
        Directory.CreateSymbolicLink(_dir["alias"], _dir["root"]);
        // The root is itself a link, so its real location differs from its text; paths below it
        // must still count as inside.
        Assert.True(PathGuard.TryResolve(_dir["alias"], "sub/x", out string full));
        Assert.Equal(_dir["alias/sub/x"], full);
        Assert.False(PathGuard.TryResolve(_dir["alias"], "../outside/x", out _));
    }

    [Fact]
    public void LinkLoopIsRefused()
    {
        // The link's target passes through the link itself, so following it never ends; the answer
        // must be false, not an exception.
        Directory.CreateSymbolicLink(_dir["root/loop"], _dir["root/loop/x"]);
        Assert.False(PathGuard.TryResolve(Root, "loop/y", out _));
    }
}
