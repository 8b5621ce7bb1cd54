/*
 * Maps host objects to script userdata and back through records in LuaObjects. A push finds the
 * bound class, finds or creates the record, then fetches the handle from a weak script table or
 * creates it; a handle carries its slot and serial, which TryGetObject checks against the record.
 * When a handle is collected, OnLuaObjectFinally calls UnbindObject, which frees the slot for
 * reuse. Between collection and finalisation an object pushed again gets a second record, and the
 * old one is flagged WaitingLuaGC. InitObjectCache and InitNObjLuaRef must both run before the
 * first push.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo;

// The object cache: one record and one script handle per host object that scripts hold.
public unsafe partial class LuaEnv
{
    public const int DefaultObjectSize = 4096;
    public const int DefaultIndexSize = 2048;

    /// <summary>
    /// Serial of the newest record. A serial tells apart the successive users of one slot, so a
    /// handle left over from an earlier user fails the id compare.
    /// </summary>
    public int LastObjectId;

    /// <summary>Records indexed by slot; only the first <see cref="LuaObjectCount"/> entries are in the array's use.</summary>
    public ObjectInfo[]? LuaObjects;
    /// <summary>
    /// High-water mark of used slots: freeing a slot does not lower it, so entries below it may be
    /// empty records waiting in FreeIndexPool.
    /// </summary>
    public int LuaObjectCount;
    public Queue<int>? FreeIndexPool;
    /// <summary>
    /// Slot by object reference for ordinary objects; engine objects go into NObject2Index by
    /// instance id instead. An entry points at the record that new pushes use, not at one flagged
    /// WaitingLuaGC.
    /// </summary>
    public Dictionary<object, int>? Object2Index;
    public Dictionary<int, int>? NObject2Index;

    /// <summary>Registry reference of the weak table that maps LuaIndex to handle; −2 when there is none.</summary>
    public int NObjLuaWeakTable;

    public void InitObjectCache()
    {
        LuaObjects = new ObjectInfo[DefaultObjectSize];
        LuaObjectCount = 0;
        FreeIndexPool = new Queue<int>(DefaultIndexSize);
        // Compares references, so two objects that are Equal keep separate records and a change in
        // an object's hash code cannot lose its entry.
        Object2Index = new Dictionary<object, int>(682, ReferenceEqualityComparer.Instance);
        NObject2Index = new Dictionary<int, int>(1365);
        LastObjectId = 0;
    }

    public void DestroyObjectCache(IntPtr l)
    {
        ClosePoses();
        if (LuaObjects != null)
            Array.Clear(LuaObjects, 0, LuaObjectCount);
        FreeIndexPool?.Clear();
        Object2Index?.Clear();
        NObject2Index?.Clear();
        // A null array is also the sign by which OnLuaObjectFinally and the lookups know that the
        // cache is closed.
        LuaObjects = null;
        LuaObjectCount = 0;
        FreeIndexPool = null;
        Object2Index = null;
        NObject2Index = null;
    }

    public void InitNObjLuaRef(IntPtr l)
    {
        // The table must be weak in its values, or it would itself keep the handles alive and they
        // would never be finalised.
        NObjLuaWeakTable = WeakTable.Reference(l, DefaultObjectSize, 0, "kv");
    }

    public void DestroyNObjLuaRef(IntPtr l)
    {
        if (l != IntPtr.Zero && NObjLuaWeakTable != lua.LUA_NOREF)
            lua.GlobalUnref(l, ref NObjLuaWeakTable);
    }

    public bool LuaEnvPushObject(IntPtr l, object obj)
    {
        if (!TryGetClassInfo(obj, out var classInfo, out string fullname))
            return false;
        GetObjectInfo(obj, out var info, out int index);
        var result = PushObject(l, ref info, index, fullname, classInfo);
        if (result == PushObjectResult.WaitingLuaGC)
        {
            // The old entry must go before the second GetObjectInfo, which would otherwise return
            // the same dying record. The new record has LuaIndex 0, so the second push creates a
            // handle and cannot report WaitingLuaGC again. Example: the object sat in slot 5 and
            // moves to slot 9; when the old handle is finalised, slot 5 is freed and the map still
            // says 9.
            Object2Index!.Remove(obj);
            SetObjectInLuaGC(index);
            GetObjectInfo(obj, out info, out index);
            result = PushObject(l, ref info, index, fullname, classInfo);
        }

        return result == PushObjectResult.Successed;
    }

    /// <summary>
    /// Works as LuaEnvPushObject does, but keyed by instance id, and it also fails for an object
    /// whose instance id is 0, which counts as destroyed.
    /// </summary>
    public bool LuaEnvPushNimboObject(IntPtr l, NimboEngine.Object obj)
    {
        if (!TryGetClassInfo(obj, out var classInfo, out string fullname))
            return false;
        if (!GetNimboObjectInfo(obj, out var info, out int index))
            return false;
        var result = PushObject(l, ref info, index, fullname, classInfo);
        if (result == PushObjectResult.WaitingLuaGC)
        {
            NObject2Index!.Remove(info.InstanceId);
            SetObjectInLuaGC(index);
            if (!GetNimboObjectInfo(obj, out info, out index))
                return false;
            result = PushObject(l, ref info, index, fullname, classInfo);
        }

        return result == PushObjectResult.Successed;
    }

    /// <summary>
    /// Nil succeeds with a null obj, so true does not promise an object. A value that is neither
    /// nil nor a handle gives false without a log here, while a handle that does not resolve is
    /// logged by TryGetObject.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool LuaEnvToObject<T>(IntPtr l, int idx, out T? obj) where T : class
    {
        if (lua.luaA_toobjectlayer(l, idx, out ObjectLuaLayer layer, ObjectLuaLayer.MarshalSize) != IntPtr.Zero)
            return TryGetObject(layer.Index, layer.Id, out obj);
        obj = null;
        return IsNil(l, idx);
    }

    /// <summary>One bounds check, one serial compare and one class check: the hot path of every instance binding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetObject<T>(int index, int id, out T? obj) where T : class
    {
        var objects = LuaObjects;
        // The unsigned compare covers both ends: an index of -1 becomes 4294967295 and fails like
        // one that is too large.
        if (objects != null && (uint)index < (uint)LuaObjectCount)
        {
            ref var record = ref objects[index];
            if (record.Id == id)
            {
                object? found = record.Object;
                if (found is null)
                {
                    obj = null;
                    return true;
                }

                // The exact class is the usual case and costs one compare; a derived one takes the full type test.
                if (found.GetType() == typeof(T))
                {
                    obj = Unsafe.As<T>(found);
                    return true;
                }

                if (found is T typed)
                {
                    obj = typed;
                    return true;
                }
            }
        }

        obj = null;
        return ReportObjectMiss(index, id, typeof(T));
    }

    /// <summary>
    /// The lookup of a native front end: a live record of exactly this class, or false without a word, so that the
    /// ordinary binding runs and reports what is wrong.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetObjectQuiet<T>(int index, int id, [NotNullWhen(true)] out T? obj) where T : class
    {
        var objects = LuaObjects;
        if (objects != null && (uint)index < (uint)LuaObjectCount)
        {
            ref var record = ref objects[index];
            if (record.Id == id && record.Object is { } found && found.GetType() == typeof(T))
            {
                // The type compare above has proved the exact class, so the checked cast can be
                // skipped; loosening that compare would make this line unsound.
                obj = Unsafe.As<T>(found);
                return true;
            }
        }

        obj = null;
        return false;
    }

    /// <summary>
    /// Repeats the checks of TryGetObject in the same order to name the one that failed, and
    /// returns false so that the caller can return its result directly. It is kept out of line so
    /// that the formatting does not swell the inlined lookup.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool ReportObjectMiss(int index, int id, Type wanted)
    {
        var objects = LuaObjects;
        if (objects == null || (uint)index >= (uint)LuaObjectCount)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "索引越界！index: {0}/{1}  id: {2}  type: {3}", index, LuaObjectCount, id, wanted.FullName));
            return false;
        }

        var record = objects[index];
        if (record.Id != id)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "id不匹配！id: {0}/{1}  index: {2}  type: {3}/{4}", id, record.Id, index, wanted.FullName,
                record.Object?.ToString() ?? string.Empty));
            return false;
        }

        // Index and serial have both matched by now, so what remains is an object of the wrong
        // class.
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "类型不匹配！期望: {0},  实际: {1}  index: {2}  id: {3}", wanted.FullName, record.Object?.GetType().Name, index, id));
        return false;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsNil(IntPtr l, int idx) => (BasicType)lua.luaA_type(l, idx) == BasicType.LUA_TNIL;

    private bool TryGetClassInfo(object obj, out LuaClassInfo classInfo, out string fullname)
    {
        var type = obj.GetType();
        fullname = type.FullName ?? type.Name;
        if (ClassTypeDict != null && ClassTypeDict.TryGetValue(type, out classInfo))
            return true;
        // Script names share this dictionary with full names, so a hit may belong to another type;
        // the type compare rejects it.
        if (ClassNameDict != null && ClassNameDict.TryGetValue(fullname, out classInfo) && classInfo.Type == type)
            return true;
        if (obj is Exception && TryGetRegisteredBase(type, out classInfo))
            return true;
        Debug.LogError("类型不存在！" + fullname);
        classInfo = default;
        return false;
    }

    /// <summary>
    /// The class of the nearest registered ancestor. Only failures go this way: the kinds a host operation can fail
    /// with are open-ended, and a script must still be handed a value it can test rather than nothing, so an exception
    /// whose own class is not bound travels as the general exception class (or a closer bound one). Every other object
    /// needs its exact class bound.
    /// </summary>
    private bool TryGetRegisteredBase(Type type, out LuaClassInfo classInfo)
    {
        // Starts at the base because the caller has already tried the exact class. With only
        // Exception bound, an ArgumentNullException passes ArgumentException and SystemException
        // and is found at Exception.
        for (Type? at = type.BaseType; at != null; at = at.BaseType)
        {
            if (ClassTypeDict != null && ClassTypeDict.TryGetValue(at, out classInfo))
                return true;
        }

        classInfo = default;
        return false;
    }

    /// <summary>
    /// The info handed out is a copy of the record. Changing it does not reach LuaObjects, so
    /// lasting changes have to be written to the array.
    /// </summary>
    private void GetObjectInfo(object obj, out ObjectInfo info, out int index)
    {
        if (Object2Index!.TryGetValue(obj, out index))
        {
            info = LuaObjects![index];
            return;
        }

        BindObject(obj, ObjectFlags.None, out info, out index, 0);
        Object2Index.Add(obj, index);
    }

    private bool GetNimboObjectInfo(NimboEngine.Object obj, out ObjectInfo info, out int index)
    {
        int key = obj.GetInstanceID();
        if (key == 0)
        {
            Debug.LogError("NimboObject对象已被销毁！" + obj.GetType().Name);
            info = default;
            index = 0;
            return false;
        }

        if (NObject2Index!.TryGetValue(key, out index))
        {
            info = LuaObjects![index];
            // The same instance id can arrive with a different host object. The record found then
            // belongs to the other object, and this one needs its own.
            if (ReferenceEquals(info.Object, obj))
                return true;

            if ((info.Flags & ObjectFlags.NimboObject) == 0)
                Debug.LogError("碰撞对象居然不是NimboObject！" + info);
            else if (info.InstanceId != key)
                Debug.LogError("碰撞InstanceId居然不一致！" + key + " / " + info);
            // The old record gives up its claim to the key, and the map entry is removed because
            // the Add below throws on a key that is present. Zero is not used as a key, so the old
            // record cannot match an entry later.
            info.InstanceId = 0;
            LuaObjects[index] = info;
            NObject2Index.Remove(key);
        }

        BindObject(obj, ObjectFlags.NimboObject, out info, out index, key);
        NObject2Index.Add(key, index);
        return true;
    }

    private void BindObject(object obj, ObjectFlags flags, out ObjectInfo info, out int index, int instanceId)
    {
        // Serials run up, wrap from the largest int to the smallest and go from -1 straight to 1.
        // Zero is left out because it is the Id of an emptied record, which a real handle must not
        // match.
        int serial = LastObjectId == -1 ? 1 : unchecked(LastObjectId + 1);
        LastObjectId = serial;
        info = new ObjectInfo
        {
            Id = serial,
            Object = obj,
            Flags = flags,
            LuaIndex = 0,
            InstanceId = (flags & ObjectFlags.NimboObject) != 0 ? instanceId : 0,
        };

        if (FreeIndexPool!.Count > 0)
        {
            index = FreeIndexPool.Dequeue();
        }
        else
        {
            // Doubling replaces the array, so a ref into LuaObjects must not be kept across this
            // call. With 4096 slots in use the array grows to 8192 and the new record takes slot
            // 4096.
            if (LuaObjectCount == LuaObjects!.Length)
                Array.Resize(ref LuaObjects, LuaObjects.Length * 2);
            index = LuaObjectCount++;
        }

        LuaObjects![index] = info;
    }

    private void SetObjectInLuaGC(int index)
    {
        // Id and Object stay, since the old handle's finaliser still has to match this record to
        // free the slot. The flag tells UnbindObject that the map entry is no longer this record's
        // to remove.
        ref var record = ref LuaObjects![index];
        record.Flags |= ObjectFlags.WaitingLuaGC;
        record.LuaIndex = 0;
    }

    /// <summary>
    /// Expects info to be a copy of the record at index. LuaIndex 0 means that no handle has been
    /// made yet; otherwise the handle is looked up in the weak table. WaitingLuaGC asks the caller
    /// to detach this record and push again with a new one.
    /// </summary>
    private PushObjectResult PushObject(IntPtr l, ref ObjectInfo info, int index, string fullname, in LuaClassInfo classInfo)
    {
        if (info.LuaIndex == 0)
        {
            var layer = new ObjectLuaLayer { Id = info.Id, Index = index };
            int extra = HandleExtra(info.Object);
            IntPtr block = lua.luaA_pushobject(l, in layer, ObjectLuaLayer.MarshalSize, extra, classInfo.InstanceMTRef);
            if (block == IntPtr.Zero)
            {
                Debug.LogError("创建userdata失败！" + ObjectLuaLayer.MarshalSize);
                return PushObjectResult.Failed;
            }

            FillHandleExtra(block, extra);

            // The table key is the slot plus one, because 0 already means no handle: slot 0 is
            // stored under key 1.
            AddNObjLuaRef(l, -1, index + 1);
            BindObjectLuaIndex(info.Id, index, index + 1);
            // BindObjectLuaIndex wrote to the array; this keeps the caller's copy in line with it.
            info.LuaIndex = index + 1;
            return PushObjectResult.Successed;
        }

        var type = PushNObjLuaRef(l, info.LuaIndex);
        if (type == BasicType.LUA_TUSERDATA)
            return PushObjectResult.Successed;
        // Any result but LUA_TNONE has left a value on the stack. It is popped before returning,
        // so a retry starts from the same stack.
        if (type != BasicType.LUA_TNONE)
            lua.luaA_settop(l, -2);
        // Lua clears a userdata from weak values before it runs its finaliser. Nil therefore means
        // that the handle is dead while UnbindObject has not yet run for it.
        if (type == BasicType.LUA_TNIL)
            return PushObjectResult.WaitingLuaGC;
        Debug.LogError("全局表中引用的类型无效！" + info.LuaIndex + " / " + type + " / " + fullname + " / " + info.Id);
        return PushObjectResult.Failed;
    }

    private bool AddNObjLuaRef(IntPtr l, int idx, int luaIndex)
    {
        if (NObjLuaWeakTable == lua.LUA_NOREF || (BasicType)lua.luaA_pushglobalref(l, NObjLuaWeakTable) != BasicType.LUA_TTABLE)
        {
            if (NObjLuaWeakTable != lua.LUA_NOREF)
                PopIfPushed(l);
            Debug.LogError("保存引用用的表无效！");
            return false;
        }

        // The table just pushed shifts relative indexes by one: a handle at -1 is now at -2.
        // Absolute indexes are unaffected.
        var type = (BasicType)lua.luaA_pushvaluex(l, idx < 0 ? idx - 1 : idx);
        if (type != BasicType.LUA_TNIL && type != BasicType.LUA_TNONE)
        {
            // A store that fails (no memory under the limit) pops the value and is logged by the library.
            _ = lua.luaA_rawseti32(l, -2, luaIndex);
            lua.luaA_settop(l, -2);
            return true;
        }

        Debug.LogError("要生成的引用类型无效！" + type + " / " + idx);
        // A nil was pushed on top of the table, so two values go; with LUA_TNONE nothing was
        // pushed and only the table goes.
        lua.luaA_settop(l, type == BasicType.LUA_TNIL ? -3 : -2);
        return false;
    }

    /// <summary>
    /// LUA_TNONE means that nothing was pushed. After any other result the value is on the stack
    /// and the caller owns it, even when it is nil or of a wrong type.
    /// </summary>
    private BasicType PushNObjLuaRef(IntPtr l, int luaIndex)
    {
        if (NObjLuaWeakTable == lua.LUA_NOREF)
        {
            Debug.LogError("保存引用用的表无效！");
            return BasicType.LUA_TNONE;
        }

        if (luaIndex == 0)
        {
            Debug.LogError("要获取的对象的引用无效！");
            return BasicType.LUA_TNONE;
        }

        // One native call for table, entry and cleanup: this runs on every push of an object scripts hold.
        var type = (BasicType)lua.luaA_pushglobalrefref(l, NObjLuaWeakTable, luaIndex);
        if (type == BasicType.LUA_TNONE)
            Debug.LogError("保存引用用的表无效！");
        return type;
    }

    // luaA_pushglobalref pushes nothing only when it reports LUA_TNONE; any other wrong value must go again.
    private static void PopIfPushed(IntPtr l)
    {
        if ((BasicType)lua.luaA_type(l, -1) != BasicType.LUA_TNONE)
            lua.luaA_settop(l, -2);
    }

    /// <summary>
    /// Writes the table key into the stored record, and only if the serial still matches and no key
    /// is set; otherwise it logs and leaves the record alone.
    /// </summary>
    private void BindObjectLuaIndex(int id, int index, int luaIndex)
    {
        if ((uint)index >= (uint)LuaObjectCount)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "索引越界！index: {0}/{1}  id: {2}", index, LuaObjectCount, id));
            return;
        }

        ref var record = ref LuaObjects![index];
        if (record.Id != id)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "要绑定luaIndex的对象不匹配！id: {0}/{1}  index: {2}", id, record.Id, index));
            return;
        }

        if (record.LuaIndex != 0)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "luaIndex已经被绑定！id: {0}  index: {1}   lua: {2}", id, index, luaIndex));
            return;
        }

        record.LuaIndex = luaIndex;
    }

    /// <summary>
    /// Frees the slot of a collected handle. A wrong index or serial returns false and changes
    /// nothing, so a stale handle cannot free a slot that now serves another object.
    /// </summary>
    public bool UnbindObject(IntPtr l, int id, int index)
    {
        if ((uint)index >= (uint)LuaObjectCount)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "要解绑的对象不存在！index: {0}/{1}  id: {2}", index, LuaObjectCount, id));
            return false;
        }

        // Taken as a copy because the slot is wiped below, while the flags, the key and the object
        // are still needed afterwards.
        var record = LuaObjects![index];
        if (record.Id != id)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "要解绑的对象不匹配！id: {0}/{1}  index: {2}", id, record.Id, index));
            return false;
        }

        LuaObjects[index] = default;
        // The pose belongs to the slot number, so it is released before the slot can be handed out
        // again.
        ReleasePose(index);
        FreeIndexPool!.Enqueue(index);
        // The push that set the flag has already removed the map entry, and the object may live on
        // under a newer handle, so it is not told that its handle was collected.
        if ((record.Flags & ObjectFlags.WaitingLuaGC) != 0)
            return true;

        // Only the map entry that still points at this slot belongs to this record.
        bool removed;
        if ((record.Flags & ObjectFlags.NimboObject) != 0)
            removed = NObject2Index!.TryGetValue(record.InstanceId, out int mapped) && mapped == index && NObject2Index.Remove(record.InstanceId);
        else
            removed = record.Object != null && Object2Index!.TryGetValue(record.Object, out int mapped2) && mapped2 == index && Object2Index.Remove(record.Object);
        // OnScriptHandleCollected runs only when this record owned the map entry. The result is
        // true even if the removal failed, as the slot has been freed by then.
        if (!removed)
            Debug.LogError("从cache中移除失败！" + record);
        else if (record.Object is IScriptOwned owned)
            owned.OnScriptHandleCollected();
        return true;
    }

    /// <summary>
    /// InitImportClass publishes these two in the class registry under the __ToString and __GC
    /// names. Both are static entry points and reach the cache through Instance.
    /// </summary>
    private static readonly lua_CFunction OnLuaObjectToStringPtr = new(&OnLuaObjectToString);
    private static readonly lua_CFunction OnLuaObjectFinallyPtr = new(&OnLuaObjectFinally);

    /// <summary>
    /// Returns the number of results left on the stack: one string, or none after an exception.
    /// Exceptions are caught here because they must not cross into the native caller.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    public static int OnLuaObjectToString(IntPtr l)
    {
        try
        {
            long address = (long)lua.luaA_topointer(l, 1);
            var env = Instance;
            // Asking for object accepts a handle of any class. Nil succeeds as well and yields the
            // prefix with no text after it.
            if (env != null && env.LuaEnvToObject(l, 1, out object? obj))
            {
                lua.luaA_pushstring(l, "ostraobj[" + address + "]" + (obj?.ToString() ?? string.Empty));
                return 1;
            }

            Debug.LogError(ObjectHelper.StackTypeError(l, 1, BasicType.LUA_TUSERDATA));
            lua.luaA_pushstring(l, "ostraobj[" + address + "]");
            return 1;
        }
        catch (Exception e)
        {
            LogException(e);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    public static int OnLuaObjectFinally(IntPtr l)
    {
        try
        {
            var env = Instance;
            // Handles collected after DestroyObjectCache have no record left to free and are
            // ignored.
            if (env is null || env.LuaObjects == null)
                return 0;
            // The result of UnbindObject is not needed, since it logs its own failures and a
            // finaliser has nobody to report to.
            if (lua.luaA_toobjectlayer(l, 1, out ObjectLuaLayer layer, ObjectLuaLayer.MarshalSize) != IntPtr.Zero)
                env.UnbindObject(l, layer.Id, layer.Index);
        }
        catch (Exception e)
        {
            LogException(e);
        }

        return 0;
    }
}
