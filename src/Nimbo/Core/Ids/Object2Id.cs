namespace Misc;

/// <summary>
/// A table from <see cref="FastId"/> values to objects. Copies share the table and the pool, so an owner keeps one
/// instance in a field; a default value has neither. A bound object may be null: a lookup then succeeds with null.
/// </summary>
public readonly struct Object2Id<T> : IObject2Id
{
    public readonly T?[] Objects;
    public readonly FastId.Pool IdAllocator;

    public Object2Id(string name)
    {
        IdAllocator = new FastId.Pool(name);
        Objects = new T?[FastId.Max];
    }

    public bool TryBind(T? obj, out FastId id)
    {
        if (!IdAllocator.TryAlloc(out id))
        {
            return false;
        }

        Objects[id.Serial] = obj;
        return true;
    }

    public bool TryBind(ref T obj, out FastId id) => TryBind(obj, out id);

    public bool Unbind(ref FastId fastId)
    {
        int serial = fastId.Serial;
        if (!IdAllocator.Free(ref fastId))
        {
            return false;
        }

        Objects[serial] = default;
        return true;
    }

    bool IObject2Id.Unbind(ref uint id)
    {
        if (!((IFastIdPoolInt)IdAllocator).Free(ref id, out int serial))
        {
            return false;
        }

        Objects[serial] = default;
        return true;
    }

    public void Clear()
    {
        System.Array.Clear(Objects);
        IdAllocator.Clear();
    }

    public bool TryGetObject(FastId id, out T? obj)
    {
        if (IdAllocator.IsValid(id))
        {
            obj = Objects[id.Serial];
            return true;
        }

        obj = default;
        return false;
    }

    public bool TryGetObject(uint id, out T? obj)
    {
        if (((IFastIdPoolInt)IdAllocator).TryGetValue(id, out FastId fastId))
        {
            obj = Objects[fastId.Serial];
            return true;
        }

        obj = default;
        return false;
    }
}
