using System;
using System.Globalization;
using RuVev.Lua;

namespace Lua4Nimbo;

/// <summary>
/// A native object standing for one script value under a value id. It does not keep the value alive; when the
/// host's collector finalises it, the release of the value is queued for the next first frame hook.
/// </summary>
public class LuaReferWrap
{
    public BasicType LuaType;
    public long ValueId;
    public ILuaReferWrapManager? Manager;

    public LuaReferWrap(BasicType type)
    {
        LuaType = type;
    }

    public void Initialize(long id, BasicType type, ILuaReferWrapManager? referManager)
    {
        if (referManager == null || type != LuaType)
            throw new ArgumentException(id.ToString("X", CultureInfo.InvariantCulture) + " / " + type);
        ValueId = id;
        Manager = referManager;
    }

    ~LuaReferWrap()
    {
        if (Manager == null || ValueId == 0)
            return;
        try
        {
            Manager.OnWrapFinally(this);
            LuaType = BasicType.LUA_TNONE;
            ValueId = 0;
        }
        catch
        {
            // The finaliser thread has no one to report to.
        }
    }
}
