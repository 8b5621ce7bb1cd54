using System;
using System.Collections.Generic;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Script.Import;

/// <summary>The class registry prepared on a worker while the program starts, and the main thread's fallbacks.</summary>
[Collection(BridgeHost.Collection)]
public class ImportAheadTests
{
    /// <summary>Where a registration ran, one entry per run: true on the main thread.</summary>
    private sealed class Runs
    {
        public readonly List<bool> OnMain = new();
    }

    // A fresh delegate each time, so that no plan made before fits the registrations and the worker has to run.
    private static Action<ClassInfo> Probe(Runs runs, Action<ClassInfo>? then = null) => info =>
    {
        lock (runs)
            runs.OnMain.Add(Application.IsMainThread);
        info.Type = typeof(ClashOwner);
        info.CustomName = "Ahead";
        then?.Invoke(info);
    };

    /// <summary>Starts the worker with the registrations the host will start with, as the program does before its scene.</summary>
    private static Action Ahead(Action<ClassInfo> registration) => () =>
    {
        ClassCollection.ExtraRegistrations.Clear();
        ClassCollection.ExtraRegistrations.AddRange(TestClasses.All);
        ClassCollection.ExtraRegistrations.Add(registration);
        LuaEnv.PrepareImportAhead();
    };

    [Fact]
    public void Every_registration_runs_on_the_worker_and_the_environment_builds_the_tables_the_main_thread_builds()
    {
        var onMain = new Runs();
        string expected;
        using (var host = new BridgeHost(false, Probe(onMain)))
            expected = host.Eval("(function() " + ImportPlanTests.Dump + " end)()");
        Assert.Equal(new[] { true }, onMain.OnMain);

        // Anything the registrations log off the main thread would be a registration that wants it.
        var offMain = new List<string>();
        Application.LogCallback watch = (text, _, _) =>
        {
            if (!Application.IsMainThread)
                lock (offMain)
                    offMain.Add(text);
        };
        Application.logMessageReceivedThreaded += watch;
        try
        {
            var worker = new Runs();
            var probe = Probe(worker);
            using var host = new BridgeHost(Ahead(probe), false, probe);
            Assert.Null(host.CreationFailure);
            Assert.Equal(new[] { false }, worker.OnMain);
            Assert.Equal(expected, host.Eval("(function() " + ImportPlanTests.Dump + " end)()"));
        }
        finally
        {
            Application.logMessageReceivedThreaded -= watch;
        }

        Assert.Empty(offMain);
    }

    public static TheoryData<string> Fallbacks => new() { "registrations changed", "fails on a worker", "fails anywhere" };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void The_environment_prepares_on_the_main_thread_when_the_worker_plan_does_not_serve(string fallback)
    {
        var worker = new Runs();
        var main = new Runs();
        Action<ClassInfo> started, used;
        switch (fallback)
        {
            case "registrations changed":
                started = Probe(worker);
                used = Probe(main);
                break;
            case "fails on a worker":
                started = used = Probe(main, _ =>
                {
                    if (!Application.IsMainThread)
                        throw new InvalidOperationException("wants the main thread");
                });
                break;
            default:
                // The same type registered twice: the registry's own error.
                started = used = Probe(main, info => info.Type = typeof(NimboEngine.Transform));
                break;
        }

        string? plainFailure = null;
        if (fallback == "fails anywhere")
        {
            using var plain = new BridgeHost(false, used);
            plainFailure = plain.CreationFailure;
            Assert.Contains("类定义重复！", plainFailure);
            main.OnMain.Clear();
        }

        using var host = new BridgeHost(Ahead(started), false, used);
        Assert.Equal(plainFailure, host.CreationFailure);
        Assert.Contains(true, main.OnMain);
        if (fallback == "registrations changed")
            Assert.Equal(new[] { false }, worker.OnMain);
        if (plainFailure == null)
            Assert.Equal("table", host.Eval("type(__ImportClass.Ahead)"));
    }
}
