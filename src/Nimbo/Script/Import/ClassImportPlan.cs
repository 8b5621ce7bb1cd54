using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading;
using RuVev.Lua;

namespace Lua4Nimbo;

/// <summary>
/// The class registry prepared for the native bulk import: every registration made, the inheritance merged, and each
/// class laid out once as a block the native library builds the whole class table from in one call (names as UTF-8
/// in one shared text, functions and values in arrays). The registrations are fixed code, so the plan is made once
/// per process and reused by every later start and reload, as long as the appended registrations stay the same.
/// </summary>
internal sealed unsafe class ClassImportPlan
{
    /// <summary>One class as the import enters it.</summary>
    internal readonly struct Entry
    {
        public readonly ClassInfo Info;
        public readonly string ScriptName;
        public readonly string FullName;

        /// <summary>Byte offset of the class's block in the plan, or −1: the class is built name by name.</summary>
        public readonly int Block;

        public Entry(ClassInfo info, int block)
        {
            Info = info;
            ScriptName = info.ScriptName;
            FullName = info.FullName;
            Block = block;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ImportFunc
    {
        public int Name;
        public int NameLength;
        public IntPtr Func;
        public IntPtr FastHalf;
        public IntPtr Front;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ImportValue
    {
        public int Name;
        public int NameLength;
        public int Kind;
        public int Unused;
        public long Integer;
        public double Number;
    }

    // Places are byte offsets from the class's block, so the memory may move between imports.
    [StructLayout(LayoutKind.Sequential)]
    private struct ImportClass
    {
        public int Text;
        public int Statics;
        public int Values;
        public int Instance;
        public int StaticCount;
        public int ValueCount;
        public int InstanceCount;
        public int IsEnum;
        public int Name;
        public int NameLength;
        public int Reserve;
        public int Unused;
    }

    private const int KindInteger = 0;
    private const int KindNumber = 1;
    private const int KindUnknown = 2;

    private static readonly object Gate = new();
    private static ClassImportPlan? cached;

    public readonly Entry[] Classes;

    /// <summary>Whether some function answers through a pose front end, which needs the state's pose table.</summary>
    public readonly bool HasPoseFronts;

    /// <summary>The appended registrations the plan was made with.</summary>
    private readonly Action<ClassInfo>[] extras;

    /// <summary>The blocks, then the text of every name.</summary>
    private readonly byte[] memory;

    private ClassImportPlan(List<ClassInfo> ordered, Action<ClassInfo>[] extras)
    {
        this.extras = extras;
        Classes = new Entry[ordered.Count];

        // The names first: each distinct name once, so a name merged down into many classes costs one copy.
        var names = new Dictionary<string, int>(4096, StringComparer.Ordinal);
        var texts = new List<string>(4096);
        var places = new List<int>(4096);
        var lengths = new List<int>(4096);
        int textBytes = 0;
        int blockBytes = 0;
        var buildable = new bool[ordered.Count];
        for (int i = 0; i < ordered.Count; i++)
        {
            var info = ordered[i];
            if (!CanBuild(info))
                continue;
            buildable[i] = true;
            var statics = CollectionsMarshal.AsSpan(info.StaticMethods);
            var values = CollectionsMarshal.AsSpan(info.StaticValues);
            var instance = CollectionsMarshal.AsSpan(info.InstanceMethods);
            blockBytes += sizeof(ImportClass) + (statics.Length + instance.Length) * sizeof(ImportFunc)
                          + values.Length * sizeof(ImportValue);
            Intern(info.ScriptName);
            foreach (ref readonly var method in statics)
                Intern(method.Name);
            foreach (ref readonly var value in values)
                Intern(value.Name);
            foreach (ref readonly var method in instance)
                Intern(method.Name);
        }

        bool poseFronts = false;
        memory = new byte[blockBytes + textBytes];
        fixed (byte* start = memory)
        {
            byte* text = start + blockBytes;
            int at = 0;
            foreach (string name in texts)
                at += Encoding.UTF8.GetBytes(name, new Span<byte>(text + at, textBytes - at));

            int offset = 0;
            for (int i = 0; i < ordered.Count; i++)
            {
                var info = ordered[i];
                if (!buildable[i])
                {
                    Classes[i] = new Entry(info, -1);
                    continue;
                }

                Classes[i] = new Entry(info, offset);
                int blockStart = offset;
                var block = (ImportClass*)(start + offset);
                offset += sizeof(ImportClass);
                block->Text = blockBytes - blockStart;
                block->IsEnum = info.Type!.IsEnum ? 1 : 0;
                block->Reserve = LuaEnv.ReserveTableCount;
                Name(info.ScriptName, out block->Name, out block->NameLength);

                var statics = CollectionsMarshal.AsSpan(info.StaticMethods);
                block->Statics = offset - blockStart;
                block->StaticCount = statics.Length;
                offset += FillFunctions((ImportFunc*)(start + offset), statics);

                var values = CollectionsMarshal.AsSpan(info.StaticValues);
                block->Values = offset - blockStart;
                block->ValueCount = values.Length;
                for (int v = 0; v < values.Length; v++)
                    FillValue((ImportValue*)(start + offset) + v, values[v]);
                offset += values.Length * sizeof(ImportValue);

                var instance = CollectionsMarshal.AsSpan(info.InstanceMethods);
                block->Instance = offset - blockStart;
                block->InstanceCount = instance.Length;
                offset += FillFunctions((ImportFunc*)(start + offset), instance);
            }
        }

        HasPoseFronts = poseFronts;
        return;

        void Intern(string name)
        {
            if (names.ContainsKey(name))
                return;
            // Like the name-by-name push of a C string, a name ends at its first NUL.
            int end = name.IndexOf('\0');
            string text = end < 0 ? name : name.Substring(0, end);
            int bytes = Encoding.UTF8.GetByteCount(text);
            names.Add(name, texts.Count);
            texts.Add(text);
            places.Add(textBytes);
            lengths.Add(bytes);
            textBytes += bytes;
        }

        // The start-up code stays free of generic instantiations the framework does not precompile (tuples and
        // list enumerators included: the lists are read as spans), so an ahead-of-time build runs it without the JIT.
        void Name(string name, out int place, out int length)
        {
            int n = names[name];
            place = places[n];
            length = lengths[n];
        }

        int FillFunctions(ImportFunc* target, ReadOnlySpan<MethodInfo> methods)
        {
            for (int m = 0; m < methods.Length; m++)
            {
                ref readonly var method = ref methods[m];
                var entry = target + m;
                Name(method.Name, out entry->Name, out entry->NameLength);
                entry->Func = (IntPtr)method.Func.Pointer;
                void* front = null;
                if (method.FastHalf != IntPtr.Zero)
                {
                    // As the name-by-name push does: a pose getter answers from the state's copies when it can.
                    if (method.Pose != PoseCopy.None)
                        front = lua.luaA_posetrampoline((int)method.Pose - 1, method.FastKind);
                    poseFronts |= front != null;
                    if (front == null)
                        front = lua.luaA_trampoline(method.FastKind);
                }
                entry->FastHalf = front == null ? IntPtr.Zero : method.FastHalf;
                entry->Front = (IntPtr)front;
            }

            return methods.Length * sizeof(ImportFunc);
        }

        void FillValue(ImportValue* target, in ValueInfo value)
        {
            Name(value.Name, out target->Name, out target->NameLength);
            // The same conversions the name-by-name push makes.
            switch (value.ValueType)
            {
                case ValueType.Int32:
                    target->Kind = KindInteger;
                    target->Integer = (int)value.Value;
                    break;
                case ValueType.LuaInteger:
                    target->Kind = KindInteger;
                    target->Integer = (long)value.Value;
                    break;
                case ValueType.Float:
                    target->Kind = KindNumber;
                    target->Number = (float)value.Value;
                    break;
                case ValueType.LuaNumber:
                    target->Kind = KindNumber;
                    target->Number = value.Value;
                    break;
                default:
                    target->Kind = KindUnknown;
                    break;
            }
        }
    }

    /// <summary>A class whose names are all present goes in bulk; a missing name keeps the name-by-name build.</summary>
    private static bool CanBuild(ClassInfo info)
    {
        if (info.Type == null || info.StaticMethods == null || info.InstanceMethods == null || info.StaticValues == null)
            return false;
        foreach (ref readonly var method in CollectionsMarshal.AsSpan(info.StaticMethods))
        {
            if (method.Name == null || method.Func.IsNull)
                return false;
        }

        foreach (ref readonly var method in CollectionsMarshal.AsSpan(info.InstanceMethods))
        {
            if (method.Name == null || method.Func.IsNull)
                return false;
        }

        foreach (ref readonly var value in CollectionsMarshal.AsSpan(info.StaticValues))
        {
            if (value.Name == null)
                return false;
        }

        return true;
    }

    /// <summary>The plan of the registrations as they stand: the one made before when they have not changed.</summary>
    public static ClassImportPlan Current()
    {
        lock (Gate)
        {
            var extra = ClassCollection.ExtraRegistrations;
            TakeAhead();
            var plan = cached;
            if (plan == null || !plan.MadeWith(extra))
            {
                plan = Make(extra.ToArray());
                cached = plan;
            }

            return plan;
        }
    }

    private static ClassImportPlan Make(Action<ClassInfo>[] extras)
    {
        var ordered = new ClassCollection(extras).Ordered;
        LuaEnv.HierarchyMerge(ordered);
        return new ClassImportPlan(ordered, extras);
    }

    /// <summary>A plan made on a worker, with the appended registrations as they stood when it was started.</summary>
    private sealed class Ahead
    {
        public readonly Action<ClassInfo>[] Extras;
        public readonly Thread Worker;
        public ClassImportPlan? Plan;

        public Ahead(Action<ClassInfo>[] extras)
        {
            Extras = extras;
            Worker = new Thread(Run) { IsBackground = true, Name = "Registry plan" };
        }

        private void Run()
        {
            try
            {
                Plan = Make(Extras);
                LuaEnv.CompileStartShapes();
            }
            catch (Exception)
            {
                // Not reported here: the environment makes the plan again on the main thread and fails there with
                // the same error, where a failed start is reported.
            }
        }
    }

    private static Ahead? ahead;

    /// <summary>
    /// Starts making the plan on a worker, so that the environment's first start finds it ready instead of making
    /// it. The registrations only build lists (names, function addresses, constants and the bound types), so they
    /// need nothing of the main thread; the environment still waits for the worker and uses its plan only when the
    /// appended registrations are the same, and makes its own on the main thread when the worker failed.
    /// Does nothing while a plan is being made or when the one made before fits the registrations.
    /// </summary>
    public static void PrepareAhead()
    {
        lock (Gate)
        {
            var extra = ClassCollection.ExtraRegistrations;
            if (ahead != null || cached != null && cached.MadeWith(extra))
                return;
            var work = new Ahead(extra.ToArray());
            ahead = work;
            work.Worker.Start();
        }
    }

    /// <summary>Waits for a plan being made ahead and keeps it when it was made. Under <see cref="Gate"/>.</summary>
    private static void TakeAhead()
    {
        var work = ahead;
        if (work == null)
            return;
        ahead = null;
        work.Worker.Join();
        if (work.Plan != null)
            cached = work.Plan;
    }

    private bool MadeWith(List<Action<ClassInfo>> extra)
    {
        if (extra.Count != extras.Length)
            return false;
        for (int i = 0; i < extras.Length; i++)
        {
            if (!extras[i].Equals(extra[i]))
                return false;
        }

        return true;
    }

    /// <summary>
    /// Builds the class table of <paramref name="index"/>, enters it into the table on top under the script name and
    /// leaves it on top. 0 on success; else what <c>luaA_importclass</c> reports.
    /// </summary>
    public int Import(IntPtr l, int index)
    {
        fixed (byte* start = memory)
            return lua.luaA_importclass(l, start + Classes[index].Block);
    }

    public const int BuildFailed = int.MinValue;
}
