using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using Lua4Nimbo;
using Misc;
using NimboEngine;
using RuVev.Lua;
using SystemExt;
using Object = NimboEngine.Object;
using Random = System.Random;

namespace BindingFuzz;

/// <summary>What one worker process runs: a range of seeds, each a fixed number of calls.</summary>
internal sealed record WorkerOptions(int FirstSeed, int EndSeed, int CallsPerSeed, int CallsPerFrame, string StatusPath);

/// <summary>A script handle the fuzzer keeps in its pool table, with the object it stood for when it was taken.</summary>
internal sealed record Handle(int Slot, object Obj);

/// <summary>
/// Calls the functions of the class import on the running program's main script state, a batch every frame, with
/// arguments drawn from a seeded generator: typed by the function's declaration most of the time, anything at all
/// otherwise. Each call is a protected call from the host, as a script's call would be; what it logs and raises is
/// classified (<see cref="Classifier"/>) and reported on standard output.
/// </summary>
internal sealed unsafe class Fuzzer
{
    private const int WarmupFrames = 30;
    private const int RefreshEverySeeds = 25;
    private const int LocalHandleCap = 64;

    private readonly WorkerOptions options;
    private readonly StatusFile status;
    private readonly TextWriter report;
    private readonly Dictionary<string, Finding> findings = new();

    private IntPtr L;
    private IntPtr seenState;
    private LuaEnv? env;
    private List<Target> targets = new();
    private int[] functionRefs = Array.Empty<int>();
    private int poolRef = lua.LUA_NOREF;
    private int poolNext;
    private int functionFirst, functionCount, tableFirst, tableCount, threadSlot, classFirst, classCount;
    private readonly List<Handle> baseHandles = new();
    private readonly List<Handle> localHandles = new();
    private readonly Dictionary<Type, Handle[]> candidates = new();
    private int[] stringIds = Array.Empty<int>();
    private byte[][] names = Array.Empty<byte[]>();
    private GameObject? liveObject;
    private bool sceneChanged;

    private int warmup = WarmupFrames;
    private int seed;
    private int index;
    private int seedsSinceRefresh;
    private Random rng = new(0);
    private long calls;

    // The call in progress, for the hooks.
    private Call? current;
    private bool inSetup;

    public Fuzzer(WorkerOptions options, StatusFile status, TextWriter report)
    {
        this.options = options;
        this.status = status;
        this.report = report;
        seed = options.FirstSeed;
        index = options.CallsPerSeed; // the first frame begins the first seed
        seed--;
    }

    public bool Done { get; private set; }

    private sealed class Call
    {
        public Call(Target target, string description, bool nilObject)
        {
            Target = target;
            Description = description;
            NilObject = nilObject;
        }

        public Target Target { get; }
        public string Description { get; }
        public bool NilObject { get; }
        public readonly List<Exception> Returned = new();
        public readonly List<(string Condition, string Stack)> Logged = new();
    }

    private sealed class Finding
    {
        public Finding(string kind, string key, string example, string detail)
        {
            Kind = kind;
            Key = key;
            Example = example;
            Detail = detail;
        }

        public string Kind { get; }
        public string Key { get; }
        public string Example { get; }
        public string Detail { get; }
        public long Count;
    }

    // ---- hooks -------------------------------------------------------------------------------------------------

    /// <summary>Every exception that ended in a binding's error return.</summary>
    public void OnExceptionReturned(Exception e)
    {
        if (current != null)
        {
            current.Returned.Add(e);
            // The error return logged it just before: that line is its own, not one logged elsewhere.
            string condition = e.GetType().FullName + ": " + e.Message;
            int at = current.Logged.FindLastIndex(x => x.Condition == condition);
            if (at >= 0)
                current.Logged.RemoveAt(at);
        }
    }

    /// <summary>Every engine log line; exceptions logged outside a binding's error return are findings too.</summary>
    public void OnLog(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception)
            return;
        if (current != null)
        {
            current.Logged.Add((condition, stackTrace));
            return;
        }
        if (inSetup || L == IntPtr.Zero)
            return;
        string? reason = Classifier.Raised(condition, stackTrace);
        if (reason == null)
            return;
        status.FrameErrors++;
        Record("frame", "frame: " + reason + " @ " + (Classifier.TopFrame(stackTrace) ?? "?"), "after " + LastCallText(),
            FirstLine(condition) + "\n" + Head(stackTrace, 8));
    }

    public void OnSceneLoaded() => sceneChanged = true;

    private string lastCall = "(no call yet)";

    private string LastCallText() => lastCall;

    // ---- the frame ---------------------------------------------------------------------------------------------

    /// <summary>Runs in every frame's Update.</summary>
    public void Frame()
    {
        status.Beat();
        if (Done)
            return;
        if (!LuaEnv.IsReady || LuaEnv.MainState is not { } state || state.L == IntPtr.Zero || LuaEnv.Instance is not { } e)
        {
            seenState = IntPtr.Zero;
            L = IntPtr.Zero;
            return;
        }
        if (state.L != seenState)
        {
            // A new script world (the first, or one after a reload): everything held in the old state is gone.
            seenState = state.L;
            L = IntPtr.Zero;
            warmup = WarmupFrames;
        }
        if (L == IntPtr.Zero)
        {
            if (warmup-- > 0)
                return;
            Setup(state.L, e);
        }

        for (int n = 0; n < options.CallsPerFrame && !Done; n++)
        {
            if (index >= options.CallsPerSeed && !NextSeed())
                return;
            CallOne();
            if (L == IntPtr.Zero || LuaEnv.MainState?.L != L)
                return; // the call ended the script world
        }
        status.Set(StatusFile.Phase.BetweenCalls);
    }

    private bool NextSeed()
    {
        seed++;
        if (seed >= options.EndSeed)
        {
            Finish();
            return false;
        }
        index = 0;
        rng = new Random(seed);
        ClearLocal();
        EmptyCrashReports();
        if (++seedsSinceRefresh >= RefreshEverySeeds || sceneChanged)
        {
            seedsSinceRefresh = 0;
            sceneChanged = false;
            RefreshBase();
        }
        return true;
    }

    private static void EmptyCrashReports()
    {
        if (global::FaultlineAgent.FolderOverride is not { } folder || !Directory.Exists(folder))
            return;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Finish()
    {
        Done = true;
        foreach (Finding f in findings.Values.OrderBy(f => f.Key, StringComparer.Ordinal))
            report.WriteLine("COUNT\t" + f.Kind + "\t" + Escape(f.Key) + "\t" + f.Count.ToString(CultureInfo.InvariantCulture));
        report.WriteLine("DONE\t" + calls.ToString(CultureInfo.InvariantCulture));
        report.Flush();
        status.Set(StatusFile.Phase.Done);
        Console.Out.Flush();
        Environment.Exit(0);
    }

    // ---- set-up of a script world ------------------------------------------------------------------------------

    private const string PoolChunk = """
        -- Values a script hands over. None of the functions raises an error: an error in a call the host makes into
        -- the scripts is the error screen's business, not a binding's.
        local P = {}
        P[#P + 1] = function() end
        P[#P + 1] = function(...) return ... end
        P[#P + 1] = function() return true end
        P[#P + 1] = function() return 0 end
        P[#P + 1] = function() return "x" end
        P[#P + 1] = function() return nil, 1.5 end
        P[#P + 1] = function() collectgarbage() end
        local functions = #P
        P[#P + 1] = {}
        P[#P + 1] = { 1, 2, 3 }
        P[#P + 1] = { "a", "b", "c" }
        P[#P + 1] = { x = 1, y = 2 }
        P[#P + 1] = { 0 / 0, math.huge, -math.huge, 1e308, math.mininteger }
        P[#P + 1] = setmetatable({}, { __index = function() error("index") end, __len = function() error("len") end })
        local s = {} s[1] = s s.self = s P[#P + 1] = s
        P[#P + 1] = { [1] = 1, [3] = 3 }
        P[#P + 1] = { true, false }
        P[#P + 1] = { { 1 }, { 2 } }
        local big = {} for i = 1, 1000 do big[i] = i * 0.5 end P[#P + 1] = big
        local tables = #P - functions
        P[#P + 1] = coroutine.create(function() end)
        return P, functions, tables
        """;

    private void Setup(IntPtr l, LuaEnv e)
    {
        inSetup = true;
        try
        {
            L = l;
            env = e;
            lua.luaA_settop(L, 0);
            if (lua.luaA_loadstring(L, PoolChunk, "=fuzzpool") != 0 || lua.luaA_pcall(L, 0, 3, 0) != 0)
                throw new InvalidOperationException("the pool chunk failed: " + lua.ToStringSafe(L, -1));
            functionCount = lua.luaA_toint32(L, 2);
            tableCount = lua.luaA_toint32(L, 3);
            lua.luaA_settop(L, 1);
            poolRef = lua.luaA_globalref(L);
            functionFirst = 1;
            tableFirst = functionFirst + functionCount;
            threadSlot = tableFirst + tableCount;
            poolNext = threadSlot + 1;

            targets = Catalog.Build(e).Where(t => t.Excluded == null).ToList();
            functionRefs = new int[targets.Count];
            var classNames = targets.Select(t => t.ClassName).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
            for (int i = 0; i < targets.Count; i++)
                functionRefs[i] = RefFunction(targets[i]);
            // A few class tables, which scripts can hand over as easily as anything else.
            classFirst = poolNext;
            classCount = 0;
            foreach (string name in classNames.Where((_, k) => k % 37 == 0))
            {
                lua.luaA_getglobal(L, LuaEnv.NimboClassGlobalName);
                lua.luaA_pushstring(L, name);
                // The key is on top and the table below it, so the read pushes; the type is checked where it matters.
                _ = lua.luaA_rawget(L, -2);
                // A store that fails (no memory under the limit) is logged by the library; the slot then reads nil.
                _ = lua.luaA_globalref_rawseti32(L, poolRef, -1, poolNext++);
                lua.luaA_settop(L, 0);
                classCount++;
            }

            stringIds = e.Id2String!.Keys.OrderBy(k => k).ToArray();
            names = e.String2Id!.Keys.OrderBy(k => k, StringComparer.Ordinal).Select(Encoding.UTF8.GetBytes).ToArray();
            baseHandles.Clear();
            localHandles.Clear();
            RefreshBase();
            report.WriteLine("SETUP\t" + targets.Count + " functions\t" + baseHandles.Count + " handles");
            report.Flush();
        }
        finally
        {
            inSetup = false;
            lua.luaA_settop(l, 0);
        }
    }

    private int RefFunction(Target t)
    {
        lua.luaA_settop(L, 0);
        lua.luaA_getglobal(L, LuaEnv.NimboClassGlobalName);
        lua.luaA_pushstring(L, t.ClassName);
        // The key is on top and the table below it, so the read pushes; the type is checked where it matters.
        _ = lua.luaA_rawget(L, -2);
        lua.luaA_pushstring(L, t.IsStatic ? LuaEnv.StaticMembersName : LuaEnv.InstanceMembersName);
        if (lua.luaA_type(L, -2) != (int)BasicType.LUA_TTABLE)
            throw new InvalidOperationException("no class table for " + t.ClassName);
        // The key is on top and the table below it, so the read pushes; the type is checked where it matters.
        _ = lua.luaA_rawget(L, -2);
        lua.luaA_pushstring(L, t.Name);
        // The key is on top and the table below it, so the read pushes; the type is checked where it matters.
        _ = lua.luaA_rawget(L, -2);
        if (lua.luaA_type(L, -1) != (int)BasicType.LUA_TFUNCTION)
            throw new InvalidOperationException("no function " + t.FullName);
        int r = lua.luaA_globalref(L);
        lua.luaA_settop(L, 0);
        return r;
    }

    /// <summary>
    /// The handles every seed starts from: each engine object of the running program whose class is registered
    /// (the scenes' objects and components, materials, textures, clips, ...), one object holding a component of
    /// every registered component class, and as many handles of objects destroyed since.
    /// </summary>
    private void RefreshBase()
    {
        bool wasSetup = inSetup;
        inSetup = true;
        try
        {
            foreach (Handle h in baseHandles)
                // Clearing a slot of the pool, which lives as long as the fuzzer, cannot fail.
                _ = lua.luaA_globalref_rawsetnili32(L, poolRef, h.Slot);
            baseHandles.Clear();
            candidates.Clear();
            ClearLocal();
            poolNext = classFirst + classCount;

            if (liveObject)
                Object.DestroyImmediate(liveObject);
            liveObject = new GameObject("fuzz-live");
            Object.DontDestroyOnLoad(liveObject);
            var gone = new GameObject("fuzz-gone");
            // One object per class, as a script makes them: a component that deactivates its object on waking
            // (the focus camera) leaves the others awake.
            foreach (Type t in ComponentTypes())
            {
                TryAdd(liveObject, t);
                TryAdd(gone, t);
            }

            foreach (Object o in Object.FindObjectsOfType<Object>(true).OrderBy(o => o.GetInstanceID()))
            {
                if (o == gone || IsHost(o))
                    continue;
                TakeBase(o);
            }
            // The destroyed ones: the same classes, with handles that outlive their objects.
            foreach (Component c in gone.GetComponentsInChildren<Component>(true))
                TakeBase(c);
            TakeBase(gone);
            Object.DestroyImmediate(gone);
        }
        finally
        {
            inSetup = wasSetup;
            lua.luaA_settop(L, 0);
        }
    }

    private static void TryAdd(GameObject parent, Type t)
    {
        try
        {
            var go = new GameObject(t.Name);
            go.transform.SetParent(parent.transform, false);
            go.AddComponent(t);
        }
        catch (Exception)
        {
            // Some components need a place of their own (a second audio listener, a script class); they are
            // reached through the objects that have them.
        }
    }

    private List<Type> ComponentTypes()
    {
        var list = new List<Type>();
        foreach (var kv in env!.ClassNameDict!)
        {
            Type t = kv.Value.Type;
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters || typeof(Transform).IsAssignableFrom(t))
                continue;
            if (typeof(ApplicationStatus).IsAssignableFrom(t) || t.Namespace == "Lua4Nimbo" && t.Name.StartsWith("Nimbo", StringComparison.Ordinal))
                continue; // the host's own application-wide components
            if (!list.Contains(t))
                list.Add(t);
        }
        list.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return list;
    }

    /// <summary>
    /// The host's application-wide objects (the script environment, the application singleton, the dispatcher,
    /// the log service, ...) and the fuzzer's own: destroying them ends the script world the way quitting does, so
    /// the fuzzer hands out no handle of them.
    /// </summary>
    private static bool IsHost(Object o)
    {
        GameObject? go = o as GameObject ?? (o as Component)?.gameObject;
        if (go == null)
            return false;
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<ApplicationStatus>() != null || t.gameObject.GetComponent<FuzzDriver>() != null
                || t.gameObject.GetComponent<NimboFirstComponent>() != null)
                return true;
        }
        return o is FuzzDriver;
    }

    private void TakeBase(Object o)
    {
        if (!Registered(o))
            return;
        lua.luaA_settop(L, 0);
        if (!env!.LuaEnvPushNimboObject(L, o))
            return;
        int slot = poolNext++;
        // A store that fails (no memory under the limit) is logged by the library; the slot then reads nil.
        _ = lua.luaA_globalref_rawseti32(L, poolRef, -1, slot);
        lua.luaA_settop(L, 0);
        baseHandles.Add(new Handle(slot, o));
    }

    private bool Registered(object o) =>
        env!.ClassNameDict!.TryGetValue(o.GetType().FullName ?? "", out var info) && info.Type == o.GetType();

    private void ClearLocal()
    {
        foreach (Handle h in localHandles)
            // Clearing a slot of the pool, which lives as long as the fuzzer, cannot fail.
            _ = lua.luaA_globalref_rawsetnili32(L, poolRef, h.Slot);
        localHandles.Clear();
    }

    // ---- one call ----------------------------------------------------------------------------------------------

    private void CallOne()
    {
        int which = rng.Next(targets.Count);
        Target t = targets[which];
        int thisIndex = index++;
        lua.luaA_settop(L, 0);
        // The reference was taken at set-up and the stack is empty, so the push cannot fail.
        _ = lua.luaA_pushglobalref(L, functionRefs[which]);
        var desc = new StringBuilder(t.FullName).Append('(');
        int before = lua.luaA_gettop(L);
        bool nilObjectArg = PushArguments(t, desc);
        int nargs = lua.luaA_gettop(L) - before;
        desc.Append(')');
        string description = desc.ToString();
        lastCall = seed + "#" + thisIndex + " " + description;

        var call = new Call(t, description, nilObjectArg);
        current = call;
        status.BeginCall(seed, thisIndex, description);
        ThreadStatus result;
        try
        {
            result = lua.PCall(L, nargs, lua.LUA_MULTRET, 0);
        }
        finally
        {
            current = null;
        }
        status.Set(StatusFile.Phase.BetweenCalls);
        calls++;
        status.Calls = calls;

        if (LuaEnv.MainState?.L != L)
        {
            L = IntPtr.Zero; // the call ended the script world; the next frames set up the new one
            return;
        }

        bool raised = false;
        if (result != ThreadStatus.LUA_OK)
        {
            string message = lua.ToStringSafe(L, -1);
            raised = true;
            Record("raised", t.FullName + ": script error raised out of the binding: " + FirstLine(message), lastCall, message);
        }
        else
        {
            Harvest();
        }
        foreach (Exception e in call.Returned)
        {
            string? reason = Classifier.Raised(e, call.NilObject);
            if (reason == null)
                continue;
            raised = true;
            Exception met = Classifier.Unwrap(e);
            Record("raised", t.FullName + ": " + reason + " @ " + Classifier.Where(met), lastCall,
                FirstLine(met.Message) + "\n" + Head(met.ToString(), 14));
        }
        foreach (var (condition, stack) in call.Logged)
        {
            string? reason = Classifier.Raised(condition, stack);
            if (reason == null)
                continue;
            raised = true;
            Record("raised", t.FullName + ": logged " + reason + " @ " + (Classifier.TopFrame(stack) ?? "?"), lastCall,
                FirstLine(condition) + "\n" + Head(stack, 10));
        }
        if (raised)
            status.Raised++;
        lua.luaA_settop(L, 0);
    }

    private void Record(string kind, string key, string example, string detail)
    {
        if (!findings.TryGetValue(key, out Finding? f))
        {
            f = new Finding(kind, key, example, detail);
            findings.Add(key, f);
            report.WriteLine("FINDING\t" + kind + "\t" + Escape(key) + "\t" + Escape(example) + "\t" + Escape(detail));
            report.Flush();
        }
        f.Count++;
    }

    /// <summary>Keeps the handles a call returned, so later calls of the seed get them as arguments.</summary>
    private void Harvest()
    {
        int top = lua.luaA_gettop(L);
        for (int i = 1; i <= top && localHandles.Count < LocalHandleCap; i++)
        {
            if (lua.luaA_type(L, i) != (int)BasicType.LUA_TUSERDATA)
                continue;
            if (lua.luaA_toobjectlayer(L, i, out ObjectLuaLayer layer, ObjectLuaLayer.MarshalSize) == IntPtr.Zero)
                continue;
            var objects = env!.LuaObjects;
            if (objects == null || (uint)layer.Index >= (uint)env.LuaObjectCount)
                continue;
            ref var record = ref objects[layer.Index];
            if (record.Id != layer.Id || record.Object is not { } obj)
                continue;
            int slot = poolNext++;
            // A store that fails (no memory under the limit) is logged by the library; the slot then reads nil.
            _ = lua.luaA_globalref_rawseti32(L, poolRef, i, slot);
            localHandles.Add(new Handle(slot, obj));
        }
    }

    // ---- arguments ---------------------------------------------------------------------------------------------

    /// <summary>Pushes the arguments of one call; true when nil stands where an object belongs (the object of an
    /// instance function, or an object argument).</summary>
    private bool PushArguments(Target t, StringBuilder desc)
    {
        nilObject = false;
        int start = lua.luaA_gettop(L);
        if (t.Params != null && rng.Next(100) < 80)
        {
            int shown = 0;
            var ps = t.Params;
            int count = ps.Length;
            int r = rng.Next(100);
            if (r < 8 && count > 0)
                count -= 1 + rng.Next(Math.Min(count, 2)); // fewer arguments than declared
            for (int k = 0; k < count; k++)
            {
                Param p = ps[k];
                if (!Catalog.TakesSlot(p))
                    continue;
                if (shown++ > 0)
                    desc.Append(", ");
                int at = lua.luaA_gettop(L) + 1;
                if (k == 0 && !t.IsStatic)
                    PushObjectSlot(t.Bound, SelfOdds, desc);
                else if (rng.Next(100) < 8)
                    PushAnything(desc);
                else
                    PushTyped(p, desc);
                if (IsObjectType(p.Type) && lua.luaA_gettop(L) >= at && lua.luaA_type(L, at) == (int)BasicType.LUA_TNIL)
                    nilObject = true;
            }
            if (r >= 92)
            {
                for (int k = rng.Next(1, 3); k > 0; k--)
                {
                    desc.Append(shown++ > 0 ? ", " : "");
                    PushAnything(desc);
                }
            }
        }
        else
        {
            // Without a declaration every nil may stand where an object belongs.
            nilObject = true;
            int n = rng.Next(7);
            for (int k = 0; k < n; k++)
            {
                if (k > 0)
                    desc.Append(", ");
                if (k == 0 && !t.IsStatic && rng.Next(100) < 70)
                    PushObjectSlot(t.Bound, SelfOdds, desc);
                else
                    PushAnything(desc);
            }
        }
        bool selfNil = !t.IsStatic && (lua.luaA_gettop(L) == start || lua.luaA_type(L, start + 1) == (int)BasicType.LUA_TNIL);
        return selfNil || nilObject && HasNil(start);
    }

    private bool nilObject;

    private bool HasNil(int start)
    {
        for (int i = start + 1; i <= lua.luaA_gettop(L); i++)
        {
            if (lua.luaA_type(L, i) == (int)BasicType.LUA_TNIL)
                return true;
        }
        return false;
    }

    /// <summary>A parameter that takes a host object (nil reads as no object).</summary>
    private static bool IsObjectType(Type t) =>
        (t.IsClass || t.IsInterface) && t != typeof(string) && t != typeof(Type) && !t.IsArray && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(LuaReferWrap).IsAssignableFrom(t);

    // How often an object slot gets a live handle of its class, a destroyed one, one of any class, or nil; the rest
    // is anything at all. The object of an instance function is mostly right, so that calls reach the member.
    private static readonly int[] SelfOdds = { 78, 86, 92, 96 };
    private static readonly int[] ObjectOdds = { 60, 72, 84, 92 };

    private void PushObjectSlot(Type wanted, int[] odds, StringBuilder desc)
    {
        int r = rng.Next(100);
        if (r < odds[0])
            PushObject(wanted, desc, live: true);
        else if (r < odds[1])
            PushObject(wanted, desc, live: false);
        else if (r < odds[2])
            PushHandle(AnyHandle(), desc);
        else if (r < odds[3])
            PushNil(desc);
        else
            PushAnything(desc);
    }

    private void PushTyped(Param p, StringBuilder desc)
    {
        Type t = p.Type;
        if (p.Optional && rng.Next(100) < 25)
        {
            PushNil(desc);
            return;
        }
        if (p.IsStringId)
        {
            PushStringId(desc, classNames: false);
            return;
        }
        if (Nullable.GetUnderlyingType(t) is { } inner)
            t = inner;
        if (t == typeof(bool))
        {
            if (rng.Next(100) < 85)
                PushBool(rng.Next(2) == 0, desc);
            else
                PushAnything(desc);
        }
        else if (t.IsEnum || t == typeof(int) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort)
                 || t == typeof(long) || t == typeof(uint) || t == typeof(ulong))
            PushNumberish(desc, integral: true);
        else if (t == typeof(float) || t == typeof(double))
            PushNumberish(desc, integral: false);
        else if (t == typeof(string) || t == typeof(byte[]) || t == typeof(BytesPtr))
            PushString(desc);
        else if (t == typeof(Type))
            PushStringId(desc, classNames: true);
        else if (t == typeof(Vector2))
            PushNumbers(2, desc);
        else if (t == typeof(Vector3))
            PushNumbers(3, desc);
        else if (t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color))
            PushNumbers(4, desc);
        else if (t == typeof(Color32))
            PushNumberish(desc, integral: true);
        else if (t.IsArray)
            PushArray(t.GetElementType()!, desc);
        else if (typeof(Delegate).IsAssignableFrom(t) || typeof(LuaReferWrap).IsAssignableFrom(t))
        {
            int r = rng.Next(100);
            if (r < 85)
                PushSlot(functionFirst + rng.Next(functionCount), "function", desc);
            else if (r < 92)
                PushNil(desc);
            else
                PushAnything(desc);
        }
        else if (t.IsClass || t.IsInterface)
            PushObjectSlot(t, ObjectOdds, desc);
        else
            PushAnything(desc);
    }

    private void PushAnything(StringBuilder desc)
    {
        switch (rng.Next(13))
        {
            case 0:
                PushNil(desc);
                break;
            case 1:
                PushBool(rng.Next(2) == 0, desc);
                break;
            case 2:
            case 3:
                PushNumberish(desc, integral: rng.Next(2) == 0);
                break;
            case 4:
            case 5:
                PushString(desc);
                break;
            case 6:
                PushSlot(tableFirst + rng.Next(tableCount), "table", desc);
                break;
            case 7:
                PushSlot(functionFirst + rng.Next(functionCount), "function", desc);
                break;
            case 8:
                if (classCount > 0 && rng.Next(2) == 0)
                    PushSlot(classFirst + rng.Next(classCount), "class table", desc);
                else
                    PushSlot(threadSlot, "thread", desc);
                break;
            case 9:
            case 10:
            case 11:
                PushHandle(AnyHandle(), desc);
                break;
            default:
                PushStringId(desc, classNames: rng.Next(2) == 0);
                break;
        }
    }

    private void PushNil(StringBuilder desc)
    {
        lua.luaA_pushnil(L);
        desc.Append("nil");
    }

    private void PushBool(bool b, StringBuilder desc)
    {
        lua.luaA_pushboolean(L, b ? 1 : 0);
        desc.Append(b ? "true" : "false");
    }

    private void PushNumberish(StringBuilder desc, bool integral)
    {
        int r = rng.Next(100);
        if (r < 3)
        {
            PushNil(desc);
            return;
        }
        if (integral ? r < 70 : r < 30)
        {
            long n = rng.Next(100) < 25 ? rng.Next(-3, 12) : Values.Integers[rng.Next(Values.Integers.Length)];
            lua.luaA_pushinteger(L, n);
            desc.Append(Values.Describe(n));
        }
        else
        {
            double d = rng.Next(100) < 25 ? Math.Round((rng.NextDouble() - 0.3) * 200, 3) : Values.Numbers[rng.Next(Values.Numbers.Length)];
            lua.luaA_pushnumber(L, d);
            desc.Append(Values.Describe(d));
        }
    }

    private void PushNumbers(int n, StringBuilder desc)
    {
        for (int k = 0; k < n; k++)
        {
            if (k > 0)
                desc.Append(", ");
            if (rng.Next(100) < 4)
                PushAnything(desc);
            else
                PushNumberish(desc, integral: false);
        }
    }

    private void PushString(StringBuilder desc)
    {
        byte[] s = rng.Next(100) < 65 || names.Length == 0 ? Values.Strings[rng.Next(Values.Strings.Length)] : names[rng.Next(names.Length)];
        Values.Push(L, s);
        desc.Append(Values.Describe(s));
    }

    private void PushStringId(StringBuilder desc, bool classNames)
    {
        int r = rng.Next(100);
        if (r < 80 && stringIds.Length > 0)
        {
            int id;
            if (classNames && targets.Count > 0)
            {
                string name = targets[rng.Next(targets.Count)].ClassName;
                if (!ObjectHelper.TryString2Id(name, out id))
                    id = stringIds[rng.Next(stringIds.Length)];
            }
            else
                id = stringIds[rng.Next(stringIds.Length)];
            lua.luaA_pushinteger(L, id);
            desc.Append("id(").Append(Values.Describe(env!.Id2String!.TryGetValue(id, out string? text) ? Encoding.UTF8.GetBytes(text) : Array.Empty<byte>())).Append(')');
        }
        else if (r < 90)
        {
            long n = Values.Integers[rng.Next(Values.Integers.Length)];
            lua.luaA_pushinteger(L, n);
            desc.Append(Values.Describe(n));
        }
        else
            PushAnything(desc);
    }

    private void PushArray(Type element, StringBuilder desc)
    {
        int r = rng.Next(100);
        if (r < 10)
        {
            PushAnything(desc);
            return;
        }
        if (r < 20)
        {
            PushSlot(tableFirst + rng.Next(tableCount), "table", desc);
            return;
        }
        int n = rng.Next(100) < 90 ? rng.Next(0, 9) : rng.Next(9, 300);
        bool flat = element == typeof(Vector2) || element == typeof(Vector3);
        int slots = flat ? n * (element == typeof(Vector2) ? 2 : 3) : n;
        lua.luaA_createtable(L, slots, 0);
        var inner = new StringBuilder();
        for (int k = 1; k <= slots; k++)
        {
            var item = new StringBuilder();
            if (rng.Next(100) < 5)
                PushAnything(item);
            else if (element == typeof(string))
                PushString(item);
            else if (element == typeof(float) || element == typeof(double) || element == typeof(int) || flat)
                PushNumberish(item, integral: element == typeof(int));
            else if (element.IsClass || element.IsInterface)
            {
                if (rng.Next(100) < 70)
                    PushObject(element, item, live: true);
                else
                    PushHandle(AnyHandle(), item);
            }
            else
                PushAnything(item);
            // A store that fails (no memory under the limit) pops the value and is logged by the library.
            _ = lua.luaA_rawseti32(L, -2, k);
            if (k <= 4)
                inner.Append(k > 1 ? ", " : "").Append(item);
        }
        desc.Append('{').Append(inner);
        if (slots > 4)
            desc.Append(", ..(").Append(slots).Append(')');
        desc.Append('}');
    }

    private void PushSlot(int slot, string what, StringBuilder desc)
    {
        // The pool lives as long as the fuzzer, so the read pushes (nil for an empty slot).
        _ = lua.luaA_globalref_rawgeti32(L, poolRef, slot);
        desc.Append('<').Append(what).Append('#').Append(slot).Append('>');
    }

    /// <summary>A handle whose object is of <paramref name="wanted"/> (alive, or destroyed), else any handle.</summary>
    private void PushObject(Type wanted, StringBuilder desc, bool live)
    {
        Handle[] pool = Candidates(wanted);
        Handle? pick = null;
        int localCount = 0;
        foreach (Handle h in localHandles)
        {
            if (wanted.IsInstanceOfType(h.Obj))
                localCount++;
        }
        int total = pool.Length + localCount;
        for (int tries = 0; tries < 6 && total > 0 && pick == null; tries++)
        {
            int k = rng.Next(total);
            Handle h = k < pool.Length ? pool[k] : localHandles.Where(x => wanted.IsInstanceOfType(x.Obj)).ElementAt(k - pool.Length);
            if (IsAlive(h.Obj) == live)
                pick = h;
        }
        if (pick == null && total > 0 && live)
            pick = pool.Length > 0 ? pool[rng.Next(pool.Length)] : null;
        PushHandle(pick ?? AnyHandle(), desc);
    }

    private Handle[] Candidates(Type wanted)
    {
        if (!candidates.TryGetValue(wanted, out Handle[]? list))
        {
            list = baseHandles.Where(h => wanted.IsInstanceOfType(h.Obj)).ToArray();
            candidates.Add(wanted, list);
        }
        return list;
    }

    private Handle? AnyHandle()
    {
        int total = baseHandles.Count + localHandles.Count;
        if (total == 0)
            return null;
        int k = rng.Next(total);
        return k < baseHandles.Count ? baseHandles[k] : localHandles[k - baseHandles.Count];
    }

    private static bool IsAlive(object o) => o is not Object e || Object.IsAlive(e);

    private void PushHandle(Handle? h, StringBuilder desc)
    {
        if (h == null)
        {
            PushNil(desc);
            return;
        }
        // The pool lives as long as the fuzzer, so the read pushes (nil for an empty slot).
        _ = lua.luaA_globalref_rawgeti32(L, poolRef, h.Slot);
        string state = !IsAlive(h.Obj) ? "destroyed " : "";
        if (lua.luaA_toobjectlayer(L, -1, out ObjectLuaLayer layer, ObjectLuaLayer.MarshalSize) != IntPtr.Zero)
        {
            var objects = env!.LuaObjects;
            if (objects == null || (uint)layer.Index >= (uint)env.LuaObjectCount || objects[layer.Index].Id != layer.Id)
                state = "released ";
        }
        string name = h.Obj is Object o && Object.IsAlive(o) ? " \"" + Trim(o.name, 20) + "\"" : "";
        desc.Append('<').Append(state).Append(h.Obj.GetType().Name).Append('#').Append(h.Slot).Append(name).Append('>');
    }

    // ---- text helpers ------------------------------------------------------------------------------------------

    private static string Trim(string s, int n) => s.Length <= n ? s : s[..n] + "..";

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return Trim(nl < 0 ? s : s[..nl], 200);
    }

    private static string Head(string s, int lines) => string.Join("\n", s.Split('\n').Take(lines));

    public static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "");
}
