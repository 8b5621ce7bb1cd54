using System;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// The plain edition of the bridge to the app's Android activity: it reads packaged assets and the battery level
/// through the activity and leaves the maker's SDK alone. Every activity call is guarded: a failure is logged as
/// an error and the neutral answer given.
/// </summary>
public class PlatformObj
{
    public JavaObject? activity;

    public virtual bool is_platform() => false;

    public virtual void init()
    {
        if (activity != null)
        {
            Debug.LogError("android qarn sdk already init!");
            return;
        }
        try
        {
            using var player = new JavaClass(JavaRuntime.PlayerClassName);
            activity = player.GetStatic<JavaObject>("currentActivity");
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    public virtual void destroy()
    {
    }

    public virtual void ClearLua()
    {
    }

    public virtual void SavePhoto(string path)
    {
    }

    public virtual string GetSysID() => "null";

    public string loadAssetAsString(string path)
    {
        if (activity == null)
            return string.Empty;
        try
        {
            return activity.Call<string>("loadAssetAsString", path) ?? string.Empty;
        }
        catch (Exception e)
        {
            LogFailure(e);
            return string.Empty;
        }
    }

    public int GetBatteryPercentage()
    {
        if (activity == null)
            return -1;
        try
        {
            return activity.Call<int>("getBatteryPercentage");
        }
        catch (Exception e)
        {
            LogFailure(e);
            return -1;
        }
    }

    public void GoScore(string appID)
    {
    }

    /// <summary>
    /// Logs a failed activity call as an error with the failure's own text: its class and the call stack inside the
    /// bridge tell a script author nothing.
    /// </summary>
    protected static void LogFailure(Exception failure) => Debug.LogError(ExceptionText.Of(failure));

    /// <summary>Runs one activity call that answers nothing; a failure is logged.</summary>
    protected void CallGuarded(string method, params object?[] args)
    {
        if (activity == null)
            return;
        try
        {
            activity.Call(method, args);
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }
}
