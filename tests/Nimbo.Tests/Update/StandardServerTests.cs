/*
 * Downloads a package and a single file from a Python web server running as a child process.
 * StartServer writes the files under www, starts the process and reads its port, which sets the
 * base address, so it must run before any request is built. Downloads land in the same temporary
 * root, outside www, and Dispose stops the process before deleting that root.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Valtoro.Update;
using Xunit;
using static Nimbo.Tests.Update.PackageFixtures;

namespace Nimbo.Tests.Update;

/// <summary>
/// The downloaders against a stock HTTP server (Python's, which answers every range request with the whole file),
/// to show that they speak to real servers and not only to the test server.
/// </summary>
public sealed class StandardServerTests : IDisposable
{
    private readonly TempFolder _root = new();
    private Process? _server;
    private string _base = "";

    private void StartServer(params (string Name, byte[] Content)[] files)
    {
        foreach ((string name, byte[] content) in files)
            _root.Write("www/" + name, content);
        // Port 0 lets the system pick a free port, so parallel runs don't collide. The -u switch
        // turns off output buffering; without it the line naming the port could stay in Python's
        // buffer while ReadLine waits.
        var start = new ProcessStartInfo("python3", "-u -m http.server 0 --bind 127.0.0.1 --directory " + _root["www"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        _server = Process.Start(start)!;
        // The server logs its requests to standard error. The output is read and dropped, because
        // a full pipe would block the server.
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        string? line = _server.StandardOutput.ReadLine();
        Match port = Regex.Match(line ?? "", @"port (\d+)");
        Assert.True(port.Success, "the server did not say its port: " + line);
        _base = $"http://127.0.0.1:{port.Groups[1].Value}/";
    }

    [ProgramFact("python3")]
    public void PackageDownloadsAndResumes()
    {
        StartServer(("update.pkg", Pack(Tree)));
        UpdatePackageRequest fresh = Finish(new UpdatePackageRequest(_base + "update.pkg", _root["fresh"], 0));
        Assert.Null(fresh.exception);
        AssertTree(_root["fresh"], Tree);

        _root.Write("resumed/a.txt", Tree[0].Content);
        // One file is complete and the next stops at 4321 of 20000 bytes, so the resume starts
        // inside big.bin. As the server sends the whole package anyway, the bytes already held
        // must not be written twice.
        _root.Write("resumed/big.bin", Tree[1].Content[..4321]);
        UpdatePackageRequest resumed = Finish(new UpdatePackageRequest(_base + "update.pkg", _root["resumed"], 0));
        Assert.Null(resumed.exception);
        AssertTree(_root["resumed"], Tree);
    }

    [ProgramFact("python3")]
    public void SingleFileDownloadsResumesAndFailsForMissingFiles()
    {
        byte[] content = Enumerable.Range(0, 100000).Select(i => (byte)(i % 251)).ToArray();
        string md5 = Convert.ToHexStringLower(MD5.HashData(content));
        StartServer(("file.bin", content));
        Assert.Null(Finish(new UpdateFileRequest(_base + "file.bin", _root["one.bin"], md5, 0)).exception);
        Assert.Equal(content, File.ReadAllBytes(_root["one.bin"]));

        // A third of the file is present. The digest and the comparison would both expose a body
        // appended at the wrong place.
        _root.Write("two.bin", content[..33333]);
        Assert.Null(Finish(new UpdateFileRequest(_base + "file.bin", _root["two.bin"], md5, 0)).exception);
        Assert.Equal(content, File.ReadAllBytes(_root["two.bin"]));

        UpdateFileRequest missing = Finish(new UpdateFileRequest(_base + "none.bin", _root["three.bin"], md5, 0));
        Assert.Equal(404, (int?)Assert.IsType<System.Net.Http.HttpRequestException>(missing.exception).StatusCode);
        // An error answer must not leave its page, or an empty file, under the target name.
        Assert.False(File.Exists(_root["three.bin"]));
    }

    public void Dispose()
    {
        // The field is still null if a test fails before the server starts.
        if (_server != null)
        {
            try
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }

            _server.Dispose();
        }

        _root.Dispose();
    }
}
