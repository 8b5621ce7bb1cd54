/*
 * Verifies what scripts learn from the request tracer about asynchronous operations and loaded
 * asset bundles. Tests register fake operations or real bundle files with AsyncRequestTracer, put
 * the operation into the global op, and let InfoOfOp turn the five results into one line of text.
 * That line reads count, description, done flag, origin number, owning bundle and whether that
 * bundle is alive. The tracer's records are static, so they are cleared before and after each
 * test, and the bundle listing is checked through the captured engine log.
 */
using System;
using System.IO;
using System.IO.Compression;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Support;
using Nimbo.Tests.Tracer;
using NimboEngine;
using RuVev;
using Xunit;
using From = RuVev.AsyncRequestTracer.AsyncOperationFrom;

namespace Nimbo.Tests.Bindings.Runtime;

[Collection(BridgeHost.Collection)]
public sealed class RequestTracerBindingTests : IDisposable
{
    private readonly BindingHost fixture;
    private readonly BridgeHost host;
    private readonly LogCapture log;
    /// <summary>
    /// The random part of the name gives each test instance its own folder, so bundle files of the
    /// same name cannot collide.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nimbo-bind6-" + Guid.NewGuid().ToString("N"));

    public RequestTracerBindingTests()
    {
        TracerFixture.Clear();
        fixture = new BindingHost(BindingHostOptions.ShellOnly);
        host = fixture.Host;
        // Capturing begins only after the host has been built, because the listing tests compare
        // the complete set of captured lines.
        log = new LogCapture();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        log.Dispose();
        fixture.Dispose();
        TracerFixture.Clear();
        // Bundles are unloaded before their folder is deleted, since a file still in use could
        // block the deletion. A remaining IOException is ignored, as leftover temporary files say
        // nothing about the tested behaviour.
        AssetBundle.UnloadAllAssetBundles(true);
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A real bundle file loaded by the engine and tracked under a description.</summary>
    private AssetBundle TrackedBundle(string name, string desc)
    {
        string path = Path.Combine(folder, name);
        // The block must end before the bundle is loaded: disposing the archive is what writes the
        // zip directory, without which the file cannot be read.
        using (ZipArchive zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using StreamWriter writer = new(zip.CreateEntry("config/settings.txt").Open());
            writer.Write("speed=3");
        }

        AssetBundle bundle = AssetBundle.LoadFromFile(path)!;
        AsyncRequestTracer.Add(bundle, desc);
        return bundle;
    }

    /// <summary>Asks for the operation held by the global "op" and gives the five results as text.</summary>
    private string InfoOfOp()
    {
        // table.pack records the number of results in n, so a nil among them is still counted; the
        // length operator would be unreliable there.
        host.Run("r = table.pack(Tracer.GetAsyncOperationInfo(op))");
        return host.Eval("r.n .. '|' .. tostring(r[1]) .. '|' .. tostring(r[2]) .. '|' .. tostring(r[3]) .. '|' .. tostring(r[4]) .. '|' .. tostring(r[5])");
    }

    /// <summary>
    /// In the first case the expected text reads: five results, the description, not done, origin 2
    /// for Other, no owner and no living bundle. The last case sets the done flag but makes it
    /// unreadable, and it must then be reported as false.
    /// </summary>
    public static TheoryData<string, From, bool, bool, string> TrackedOperations => new()
    {
        // description, origin, done flag, flag unreadable, expected results
        { "prefabs/Enemy", From.Other, false, false, "5|prefabs/Enemy|false|2||false" },
        { "Battle", From.Other, true, false, "5|Battle|true|2||false" },
        { "http://127.0.0.1:9/file", From.WebRequest, true, false, "5|http://127.0.0.1:9/file|true|3||false" },
        { "bundles/a.bundle", From.AssetBundleCreateRequest, false, false, "5|bundles/a.bundle|false|4||false" },
        { "gone", From.Other, true, true, "5|gone|false|2||false" },
    };

    [Theory]
    [MemberData(nameof(TrackedOperations))]
    public void A_tracked_operation_reports_its_record(string desc, From from, bool done, bool gone, string expected)
    {
        var op = new FakeOperation { Done = done, Gone = gone };
        AsyncRequestTracer.Add(op, desc, from);
        host.SetGlobal("op", op);
        Assert.Equal(expected, InfoOfOp());
        Assert.Empty(host.Thrown);
    }

    /// <summary>
    /// Removing a record leaves no trace: the answer is the same as for an operation that was never
    /// added, with an empty description and origin 0, which is None.
    /// </summary>
    [Fact]
    public void An_operation_never_seen_or_already_released_reports_nothing_known()
    {
        var op = new FakeOperation { Done = true };
        host.SetGlobal("op", op);
        Assert.Equal("5||false|0||false", InfoOfOp());

        AsyncRequestTracer.Add(op, "prefabs/Enemy", From.Other);
        AsyncRequestTracer.Remove(op);
        Assert.Equal("5||false|0||false", InfoOfOp());
    }

    /// <summary>
    /// An operation tracked without a description yields nil, whereas an untracked one yields an
    /// empty string, so scripts can tell the two apart. The origin 2 also shows that the record
    /// exists.
    /// </summary>
    [Fact]
    public void A_missing_description_comes_back_as_nil()
    {
        var op = new FakeOperation();
        AsyncRequestTracer.Add(op, null!, From.Other);
        host.SetGlobal("op", op);
        Assert.Equal("5|nil|false|2||false", InfoOfOp());
    }

    [Fact]
    public void A_load_on_a_tracked_bundle_names_the_bundle_and_whether_it_lives()
    {
        // The bundle has to be tracked first, because the fourth result is the description under
        // which it was added, not a name taken from the bundle itself.
        AssetBundle bundle = TrackedBundle("a.bundle", "bundles/a.bundle");
        var op = new FakeOperation();
        AsyncRequestTracer.Add(op, "config/settings.txt", bundle);
        host.SetGlobal("op", op);
        Assert.Equal("5|config/settings.txt|false|1|bundles/a.bundle|true", InfoOfOp());

        // Destroyed behind the tracer's back: still tracked, no longer alive.
        bundle.Unload(true);
        Assert.Equal("5|config/settings.txt|false|1|bundles/a.bundle|false", InfoOfOp());
    }

    [Fact]
    public void A_load_whose_bundle_was_unloaded_meanwhile_has_no_owner()
    {
        AssetBundle bundle = TrackedBundle("b.bundle", "bundles/b.bundle");
        var op = new FakeOperation();
        AsyncRequestTracer.Add(op, "config/settings.txt", bundle);
        // Unloading through the tracer also drops its record of the bundle. The origin therefore
        // changes from 1 to 5, UnloadedAssetBundle, and the owner is empty, unlike a bundle
        // unloaded directly, which keeps its name and is merely reported as not alive.
        AsyncRequestTracer.AssetBundle.Unload(bundle, true);
        host.SetGlobal("op", op);
        Assert.Equal("5|config/settings.txt|false|5||false", InfoOfOp());
    }

    /// <summary>
    /// An explicit nil has a message of its own, while a missing argument, a string and an object
    /// of another class get the general type mismatch with position and argument count.
    /// </summary>
    [Theory]
    [InlineData("Tracer.GetAsyncOperationInfo(nil)", "The NimboEngine.AsyncOperation argument is nil.")]
    [InlineData("Tracer.GetAsyncOperationInfo()", "栈数据 typr: LUA_TNONE / idx: 1 / top: 0 类型不匹配！期望：NimboEngine.AsyncOperation")]
    [InlineData("Tracer.GetAsyncOperationInfo('op', 2)", "栈数据 typr: LUA_TSTRING / idx: 1 / top: 2 类型不匹配！期望：NimboEngine.AsyncOperation")]
    [InlineData("Tracer.GetAsyncOperationInfo(S('Test.Probe').New(3))", "栈数据 typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：NimboEngine.AsyncOperation")]
    public void A_wrong_operation_argument_returns_nothing_and_logs_why(string call, string message)
    {
        fixture.Fails(call, message);
    }

    [Fact]
    public void The_bundle_listing_goes_to_the_log_and_returns_no_value()
    {
        TrackedBundle("a.bundle", "bundles/a.bundle");
        TrackedBundle("b.bundle", "bundles/b.bundle");
        // The listing runs twice on purpose: table.pack shows that it returns zero values, and the
        // plain assignment shows that a script then reads nil. This is why the expected log
        // repeats the same three lines.
        host.Run("r = table.pack(Tracer.GetAssetBundleInfo()) v = Tracer.GetAssetBundleInfo()");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Equal("nil", host.Eval("v"));
        Assert.Empty(host.Thrown);
        Assert.Equal(
            new[]
            {
                (LogType.Error, "AsyncSample"), (LogType.Error, "当前assetbundle数量2"), (LogType.Log, "bundles/a.bundle\nbundles/b.bundle\n"),
                (LogType.Error, "AsyncSample"), (LogType.Error, "当前assetbundle数量2"), (LogType.Log, "bundles/a.bundle\nbundles/b.bundle\n"),
            },
            log.Lines);
    }

    [Fact]
    public void With_no_bundle_tracked_the_listing_logs_a_count_of_nothing_and_an_empty_entry()
    {
        host.Run("r = table.pack(Tracer.GetAssetBundleInfo())");
        Assert.Equal("0", host.Eval("r.n"));
        // The third line is still written when there is nothing to list, as an empty text without
        // the line break that follows each bundle's description.
        Assert.Equal(new[] { (LogType.Error, "AsyncSample"), (LogType.Error, "当前assetbundle数量0"), (LogType.Log, string.Empty) }, log.Lines);
    }

    /// <summary>
    /// Scripts may store or compare these numbers, so the test pins them. The values must be Lua
    /// integers, not floats, and the table must also work in reverse: From[3] gives WebRequest.
    /// </summary>
    [Theory]
    [InlineData("None", 0)]
    [InlineData("AssetBundle", 1)]
    [InlineData("Other", 2)]
    [InlineData("WebRequest", 3)]
    [InlineData("AssetBundleCreateRequest", 4)]
    [InlineData("UnloadedAssetBundle", 5)]
    public void The_origin_values_keep_their_numbers(string name, int number)
    {
        Assert.Equal(number.ToString(), host.Eval("From." + name));
        Assert.Equal("integer", host.Eval("math.type(From." + name + ")"));
        Assert.Equal(name, host.Eval("From[" + number + "]"));
    }
}
