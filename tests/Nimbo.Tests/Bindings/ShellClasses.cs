using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using Nimbo.Tests.Tracer;
using NimboEngine;
using RuVev.Lua;

namespace Nimbo.Tests.Bindings;

/// <summary>
/// The shell option of <see cref="BindingHost"/>: scripts reach the host objects they need through test-only
/// classes; the engine classes that these bindings take or give are registered type-only when the fixed list does
/// not register them yet, so that a handle of them can cross.
/// </summary>
internal static unsafe class ShellClasses
{
    public const string Prelude = @"
Tracer = S('AsyncRequestTracer')
From = S('RuVev.AsyncRequestTracer.AsyncOperationFrom')
App = S('RuVev.MyApplication')
Persist = S('DontDestroyOnLoad')
Group = S('DestroyGroup')
Screen = S('RuVev.Reload')
Starter = S('ReloadProxy')
function note(text)
  return function(...)
    local parts = { text }
    for i = 1, select('#', ...) do parts[#parts + 1] = tostring((select(i, ...))) end
    S('Test.Note').Add(table.concat(parts, ':'))
  end
end";

    /// <summary>What scripts wrote through "Test.Note".Add, in order; it outlives a script state.</summary>
    public static readonly List<string> Notes = new();

    private static readonly Type[] EngineClasses =
    {
        typeof(AsyncOperation),
    };

    public static Action<ClassInfo>[] With(Action<ClassInfo>[] more)
    {
        Notes.Clear();
        var extra = new List<Action<ClassInfo>> { FakeOperationInfo, NoteInfo };
        extra.AddRange(TypeOnlyClasses.Missing(EngineClasses));

        extra.AddRange(more);
        return extra.ToArray();
    }

    private static void NoteInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("Add", &AddNote));
        info.Type = typeof(Notebook);
        info.CustomName = "Test.Note";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int AddNote(IntPtr l)
    {
        Notes.Add(lua.ToStringSafe(l, 1));
        return 0;
    }

    private sealed class Notebook
    {
    }

    private static void FakeOperationInfo(ClassInfo info)
    {
        info.Type = typeof(FakeOperation);
        info.CustomName = "Test.FakeOperation";
    }
}
