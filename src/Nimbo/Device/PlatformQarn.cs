using System;
using NimboEngine;
using SystemExt;

namespace Lua4Nimbo;

/// <summary>
/// The edition for the maker's SDK inside the activity: the activity learns the main script state at set-up and
/// is told to let go of it before a reload, and it answers the system id and stores photos.
/// </summary>
public class PlatformQarn : PlatformObj
{
    public override bool is_platform() => true;

    public override void init()
    {
        base.init();
        if (activity == null)
            return;
        try
        {
            IntPtr state = Lua4Nimbo.HostWiring.Current.Environment?.MainStatePointer ?? IntPtr.Zero;
            if (state == IntPtr.Zero)
                throw new InvalidOperationException("InitLua: there is no main script state");
            activity.Call("InitLua", (long)state);
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    public override void destroy()
    {
        if (activity == null)
            return;
        CallGuarded("ClearLua");
        activity = null;
    }

    public override void ClearLua() => CallGuarded("ClearLua");

    public override void SavePhoto(string path)
    {
        if (activity == null)
            return;
        try
        {
            // The name comes from scripts: the photo must be one of the persistent data folder.
            activity.Call("SavePhoto", PathGuard.Resolve(Application.persistentDataPath, path));
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    public override string GetSysID()
    {
        if (activity == null)
            return string.Empty;
        try
        {
            return activity.Call<string>("getSysID") ?? string.Empty;
        }
        catch (Exception e)
        {
            LogFailure(e);
            return string.Empty;
        }
    }
}
