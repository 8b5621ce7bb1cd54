using System;
using System.Collections.Generic;
using System.Linq;
using Lua4Nimbo;
using NimboEngine;
using RuVev.Lua;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Support;

/// <summary>
/// A running script environment on a scene object, with the class tables prepared the way the first script
/// prepares them (instance functions through __index, __gc and __tostring from __ImportClass), and the engine
/// log captured.
/// </summary>
internal sealed class BridgeHost : IDisposable
{
    /// <summary>The tests of the bridge share one script environment slot and the engine's frame: they run one at a time.</summary>
    public const string Collection = "Script bridge";

    public const string PrepareClasses = @"
for name, cls in pairs(__ImportClass) do
  if type(cls) == 'table' then
    cls.__index = cls.__Instance
    cls.__gc = __ImportClass.__GC
    cls.__tostring = __ImportClass.__ToString
  end
end
function S(name) return __ImportClass[name].__Static end
LuaEnv = __ImportClass.LuaEnv
StringIdMode = __ImportClass.StringIdMode";

    private readonly GameObject importer;
    private LogCapture log = new();
    private bool disposed;

    public BridgeHost(bool prepare = true, params Action<ClassInfo>[] extraClasses)
        : this(null, prepare, extraClasses)
    {
    }

    /// <param name="beforeStart">Runs once the state importer is up and before the environment starts.</param>
    public BridgeHost(Action? beforeStart, bool prepare = true, params Action<ClassInfo>[] extraClasses)
    {
        Application.BindMainThread();
        Debug.ConsoleOutput = false;
        ObjectHelper.ExceptionReturned = OnReturned;
        HostWiring.Use(HostWiring.Current with { Reload = new ReloadStandIn { ShowError = Reported.Add } });
        importer = NewImporter();
        beforeStart?.Invoke();
        ClassCollection.ExtraRegistrations.Clear();
        ClassCollection.ExtraRegistrations.AddRange(TestClasses.All);
        ClassCollection.ExtraRegistrations.AddRange(extraClasses);
        Root = new GameObject("LuaEnv");
        // Wired before it wakes, as the start scene's composition point wires it.
        Root.SetActive(false);
        Env = Root.AddComponent<LuaEnv>();
        HostWiring.Use(HostWiring.Current with { Environment = Env });
        try
        {
            Root.SetActive(true);
        }
        catch (Exception e)
        {
            CreationFailure = e.Message;
            Env = Root.GetComponent<LuaEnv>()!;
        }
        finally
        {
            ClassCollection.ExtraRegistrations.Clear();
        }

        if (!LuaEnv.IsReady && CreationFailure == null)
            CreationFailure = Exceptions.FirstOrDefault() ?? string.Empty;
        if (prepare && LuaEnv.IsReady)
            Run(PrepareClasses);
    }

    public GameObject Root { get; }

    /// <summary>Why the environment did not start, when it did not.</summary>
    public string? CreationFailure { get; }

    public LuaEnv Env { get; }

    public IntPtr L => LuaEnv.MainState!.L;

    public IReadOnlyList<string> Errors => log.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToList();

    public IReadOnlyList<string> Exceptions => log.Lines.Where(l => l.Type == LogType.Exception).Select(l => l.Text).ToList();

    /// <summary>What reached the error-reload entry while this host lived.</summary>
    public List<string> Reported { get; } = new();

    /// <summary>Messages of the exceptions that binding functions turned into their error return, as the log writes them.</summary>
    public List<string> Thrown { get; } = new();

    public void ClearLog()
    {
        log.Dispose();
        log = new LogCapture();
        Thrown.Clear();
    }

    private void OnReturned(Exception e) => Thrown.Add(ExceptionText.Of(e.InnerException ?? e));

    /// <summary>The state importer must be up before any environment starts; its object is the caller's to destroy.</summary>
    public static GameObject NewImporter()
    {
        var go = new GameObject("LuaImporter");
        go.AddComponent<LuaImporter>();
        return go;
    }

    /// <summary>Runs a chunk that must succeed; the stack is left as it was.</summary>
    public void Run(string code)
    {
        int top = lua.luaA_gettop(L);
        Assert.Equal(0, lua.luaA_loadstring(L, code, "=test"));
        int status = lua.luaA_pcall(L, 0, 0, 0);
        string error = status == 0 ? string.Empty : lua.ToStringSafe(L, -1);
        lua.luaA_settop(L, top);
        if (status != 0)
            Assert.Fail("chunk failed: " + error);
    }

    /// <summary>Evaluates an expression and returns its text form.</summary>
    public string Eval(string expression)
    {
        int top = lua.luaA_gettop(L);
        Assert.Equal(0, lua.luaA_loadstring(L, "return tostring(" + expression + ")", "=test"));
        int status = lua.luaA_pcall(L, 0, 1, 0);
        string text = lua.ToStringSafe(L, -1);
        lua.luaA_settop(L, top);
        Assert.True(status == 0, "expression failed: " + text);
        return text;
    }

    /// <summary>Pushes a host object as a binding result would and stores it in a global.</summary>
    public void SetGlobal(string name, object obj)
    {
        Assert.True(TestClasses.PushFromHost(L, obj));
        lua.luaA_setglobal(L, name);
    }

    /// <summary>The payload of the handle held by a global.</summary>
    public ObjectLuaLayer LayerOf(string global)
    {
        lua.luaA_getglobal(L, global);
        Assert.NotEqual(IntPtr.Zero, lua.luaA_toobjectlayer(L, -1, out ObjectLuaLayer layer, ObjectLuaLayer.MarshalSize));
        lua.luaA_settop(L, -2);
        return layer;
    }

    /// <summary>A full collection of the script state: unreachable handles are finalised.</summary>
    public void CollectScript() => Run("collectgarbage() collectgarbage()");

    public static void Frame(float dt = 0.1f) => Engine.Step(dt);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (Root)
            Object.DestroyImmediate(Root);
        if (importer)
            Object.DestroyImmediate(importer);
        log.Dispose();
        ObjectHelper.ExceptionReturned = null;
        HostWiring.Reset();
        Debug.ConsoleOutput = true;
    }
}
