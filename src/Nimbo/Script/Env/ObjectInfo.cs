using System.Globalization;

namespace Lua4Nimbo;

/// <summary>The object cache's record of one host object known to scripts.</summary>
public struct ObjectInfo
{
    /// <summary>Serial copied into the handle; never 0 in use, 0 in a free slot.</summary>
    public int Id;
    public object? Object;
    public ObjectFlags Flags;

    /// <summary>Key of the handle in the weak handle table: slot + 1 once a handle exists, else 0.</summary>
    public int LuaIndex;
    public int InstanceId;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "id: {0}@{1}  type: {2}  param: {3}", Id, LuaIndex, Object?.GetType().FullName ?? string.Empty, InstanceId);
}
