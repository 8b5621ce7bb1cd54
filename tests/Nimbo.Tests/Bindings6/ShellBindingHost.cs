using System;
using System.Collections.Generic;
using Lua4Nimbo;
using Nimbo.Tests.Bridge;
using Nimbo.Tests.Tracer;
using NimboEngine;

namespace Nimbo.Tests.Bindings6;

/// <summary>
/// Script environments for the shell binding tests. Scripts reach the host objects they need through test-only
/// classes; the engine classes that these bindings take or give are registered type-only when the fixed list does
/// not register them yet, so that a handle of them can cross.
/// </summary>
internal static class ShellBindingHost
{
    public const string Prelude = @"
Tracer = S('AsyncRequestTracer')
From = S('RuVev.AsyncRequestTracer.AsyncOperationFrom')";

    private static readonly Type[] EngineClasses =
    {
        typeof(NimboEngine.Object), typeof(GameObject), typeof(Component), typeof(AsyncOperation),
    };

    public static BridgeHost Start(params Action<ClassInfo>[] more)
    {
        var extra = new List<Action<ClassInfo>> { FakeOperationInfo };
        var registered = new ClassCollection().Collections;
        foreach (Type type in EngineClasses)
        {
            if (!registered.ContainsKey(type))
                extra.Add(info => info.Type = type);
        }

        extra.AddRange(more);
        var host = new BridgeHost(true, extra.ToArray());
        if (host.CreationFailure != null)
            throw new InvalidOperationException("the script environment did not start: " + host.CreationFailure);
        host.Run(Prelude);
        host.ClearLog();
        return host;
    }

    private static void FakeOperationInfo(ClassInfo info)
    {
        info.Type = typeof(FakeOperation);
        info.CustomName = "Test.FakeOperation";
    }
}
