using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using NimboExt;
using RuVev.Lua;
using SystemExt;

namespace Lua4Nimbo;

// The class import: the binding registry published to scripts as __ImportClass.
public unsafe partial class LuaEnv
{
    public const string NimboClassGlobalName = "__ImportClass";
    public const string MetaTableToStringName = "__ToString";
    public const string MetaTableGCName = "__GC";
    public const string StaticMembersName = "__Static";
    public const string InstanceMembersName = "__Instance";
    public const int ReserveTableCount = 4;

    public Dictionary<string, LuaClassInfo>? ClassNameDict;

    /// <summary>The same class tables keyed by the exact bound type, so a push finds its class without hashing a name.</summary>
    private Dictionary<Type, LuaClassInfo>? ClassTypeDict;

    /// <summary>The prepared registry the class tables were built from (shared by every start with the same registrations).</summary>
    internal ClassImportPlan? ImportPlan;

    /// <summary>
    /// Starts preparing the class registry on a worker while the program brings the window, the engine and the
    /// start scene up; the first start waits for it only if it is not done yet.
    /// </summary>
    public static void PrepareImportAhead() => ClassImportPlan.PrepareAhead();

    public void InitImportClass(IntPtr l)
    {
        using var profile = new ScopeProfiler("InitImportClass");
        var plan = ImportPlan = ClassImportPlan.Current();
        var classes = plan.Classes;
        // Handles of transforms carry the pose table once it exists, so it is made before any class is entered.
        if (plan.HasPoseFronts)
            OpenPoseTable(l);

        lua.luaA_createtable(l, 0, classes.Length + 2);
        lua.luaA_pushstring(l, MetaTableToStringName);
        PushHostFunction(l, OnLuaObjectToStringPtr);
        lua.luaA_rawset(l, -3);
        lua.luaA_pushstring(l, MetaTableGCName);
        PushHostFunction(l, OnLuaObjectFinallyPtr);
        lua.luaA_rawset(l, -3);

        ClassNameDict = new Dictionary<string, LuaClassInfo>(classes.Length);
        ClassTypeDict = new Dictionary<Type, LuaClassInfo>(classes.Length);
        for (int i = 0; i < classes.Length; i++)
        {
            ref readonly var entry = ref classes[i];
            var info = entry.Info;
            string name = entry.ScriptName;
            int reference;
            if (entry.Block < 0)
            {
                reference = ImportByName(l, info, name);
            }
            else
            {
                int status = plan.Import(l, i);
                if (status != 0)
                    ThrowImportFailure(info, name, status);
                if (!lua.TryGlobalRef(l, out reference))
                    throw new InvalidOperationException("注册引用失败！" + name);
            }

            if (!RegisterStringId(l, name, StringIdMode.Normal, out _))
                throw new InvalidOperationException("注册类名失败！" + name);

            var classInfo = new LuaClassInfo(info.Type!, reference);
            DictionaryHelper.AddEx(ClassNameDict, name, classInfo);
            string fullName = entry.FullName;
            if (fullName != name)
            {
                if (ClassNameDict.ContainsKey(fullName))
                    throw new InvalidOperationException("完整类名已存在！" + fullName);
                ClassNameDict.Add(fullName, classInfo);
            }

            ClassTypeDict[info.Type!] = classInfo;
        }

        lua.luaA_setglobal(l, NimboClassGlobalName);
    }

    private static void ThrowImportFailure(ClassInfo info, string name, int status)
    {
        if (status == ClassImportPlan.BuildFailed)
            throw new InvalidOperationException("注册引用失败！" + name);
        if (status > 0)
            throw new InvalidOperationException("字段冲突！" + name + "." + info.StaticValues[status - 1].Name);
        throw new InvalidOperationException("不认识的数值类型！" + name + "." + info.StaticValues[-status - 1].ValueType);
    }

    /// <summary>The class table built one name at a time, for a registration the bulk import cannot take.</summary>
    internal int ImportByName(IntPtr l, ClassInfo info, string name)
    {
        lua.luaA_createtable(l, 0, 8);

        lua.luaA_pushstring(l, StaticMembersName);
        lua.luaA_createtable(l, 0, info.StaticMethods.Count + info.StaticValues.Count + ReserveTableCount);
        AddMethodsToTable(l, info.StaticMethods);
        AddValuesToTable(l, info.StaticValues, name, info.Type!);
        lua.luaA_rawset(l, -3);

        lua.luaA_pushstring(l, InstanceMembersName);
        lua.luaA_createtable(l, 0, info.InstanceMethods.Count + ReserveTableCount);
        AddMethodsToTable(l, info.InstanceMethods);
        lua.luaA_rawset(l, -3);

        // The index holds a value and a host frame has LUA_MINSTACK free slots, so the push cannot fail.
        _ = lua.luaA_pushvalue(l, -1);
        if (!lua.TryGlobalRef(l, out int reference))
            throw new InvalidOperationException("注册引用失败！" + name);

        lua.luaA_pushstring(l, name);
        // The index holds a value and a host frame has LUA_MINSTACK free slots, so the push cannot fail.
        _ = lua.luaA_pushvalue(l, -2);
        lua.luaA_rawset(l, -4);
        lua.luaA_settop(l, -2);
        return reference;
    }

    public void DestroyImportClass(IntPtr l)
    {
        if (ClassNameDict == null)
            return;
        if (l != IntPtr.Zero)
        {
            // A class entered under its script name and its full name holds one reference.
            var released = new HashSet<int>();
            foreach (var entry in ClassNameDict.Values)
            {
                int reference = entry.InstanceMTRef;
                if (released.Add(reference))
                    lua.GlobalUnref(l, ref reference);
            }
        }

        ClassNameDict.Clear();
        ClassTypeDict?.Clear();
    }

    public bool TryString2Type(string name, out Type? type)
    {
        if (ClassNameDict != null && ClassNameDict.TryGetValue(name, out var info))
        {
            type = info.Type;
            return true;
        }

        type = null;
        return false;
    }

    /// <summary>Orders the classes bases-first, sets each parent and copies down the instance functions a class lacks.</summary>
    public static void HierarchyMerge(List<ClassInfo> classes)
    {
        var ordered = new List<ClassInfo>(classes.Count);
        if (!ClassHierarchy.TryOrder(classes, ordered))
        {
            ordered.Clear();
            foreach (var info in classes)
                InsertByHierarchy(ordered, info);
        }

        var byType = new Dictionary<Type, ClassInfo>(ordered.Count);
        foreach (var info in ordered)
            byType[info.Type!] = info;

        // What a class already has, by name: the copied-down list of a deep class is long, and a scan per
        // inherited function made the merge quadratic in it.
        var present = new HashSet<string?>(StringComparer.Ordinal);
        foreach (var info in ordered)
        {
            if (info.Parent == null || !byType.TryGetValue(info.Parent, out var parent))
                continue;
            present.Clear();
            foreach (ref readonly var method in CollectionsMarshal.AsSpan(info.InstanceMethods))
                present.Add(method.Name);
            foreach (ref readonly var method in CollectionsMarshal.AsSpan(parent.InstanceMethods))
            {
                if (present.Add(method.Name))
                    info.InstanceMethods.Add(method);
            }
        }
    }

    public static void InsertByHierarchy(List<ClassInfo> list, ClassInfo info)
    {
        var type = info.Type!;
        int position = -1;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var entry = list[i];
            var entryType = entry.Type!;
            if (IsProperBase(entryType, type))
            {
                info.Parent = entryType;
                position = i + 1;
                break;
            }

            if (IsProperBase(type, entryType))
            {
                if (entry.Parent == null || (!entry.Parent.IsInterface && type.IsSubclassOf(entry.Parent)))
                    entry.Parent = type;
                position = i;
            }
        }

        if (position < 0)
            list.Add(info);
        else
            list.Insert(position, info);
    }

    /// <summary>Whether <paramref name="baseType"/> is a proper base class of <paramref name="type"/> or an interface it implements.</summary>
    private static bool IsProperBase(Type baseType, Type type)
    {
        if (baseType == type)
            return false;
        if (baseType.IsInterface)
            return Array.IndexOf(type.GetInterfaces(), baseType) >= 0;
        return type.IsSubclassOf(baseType);
    }

    public static bool ContainsByName(List<MethodInfo> list, string name)
    {
        foreach (var method in list)
        {
            if (method.Name == name)
                return true;
        }

        return false;
    }

    public void AddMethodsToTable(IntPtr l, List<MethodInfo> methods)
    {
        foreach (var method in methods)
        {
            lua.luaA_pushstring(l, method.Name);
            PushMethodFunction(l, method);
            lua.luaA_rawset(l, -3);
        }
    }

    public static void AddValuesToTable(IntPtr l, List<ValueInfo> values, string className, Type type)
    {
        bool isEnum = type.IsEnum;
        foreach (var value in values)
        {
            lua.luaA_pushstring(l, value.Name);
            var existing = (BasicType)lua.luaA_rawget(l, -2);
            lua.luaA_settop(l, -2);
            if (existing != BasicType.LUA_TNIL)
                throw new InvalidOperationException("字段冲突！" + className + "." + value.Name);

            lua.luaA_pushstring(l, value.Name);
            PushNumber(l, value, className);
            lua.luaA_rawset(l, -3);

            if (isEnum)
            {
                PushNumber(l, value, className);
                lua.luaA_pushstring(l, value.Name);
                lua.luaA_rawset(l, -3);
            }
        }
    }

    public static void PushNumber(IntPtr l, ValueInfo info, string className)
    {
        switch (info.ValueType)
        {
            case ValueType.Int32:
                lua.luaA_pushint32(l, (int)info.Value);
                break;
            case ValueType.LuaInteger:
                lua.luaA_pushinteger(l, (long)info.Value);
                break;
            case ValueType.Float:
                lua.luaA_pushfloat(l, (float)info.Value);
                break;
            case ValueType.LuaNumber:
                lua.luaA_pushnumber(l, info.Value);
                break;
            default:
                throw new InvalidOperationException("不认识的数值类型！" + className + "." + info.ValueType);
        }
    }
}
