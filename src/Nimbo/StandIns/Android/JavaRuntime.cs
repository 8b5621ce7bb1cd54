using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// The classes of the Android runtime that the desktop offers to the bridge: the engine's player class with the
/// current activity, the app's clipboard class, and the few system classes that a vendor query touches on any
/// phone. Vendor-specific classes are absent, as on a device of no such vendor. Used on the main thread only.
/// </summary>
public static class JavaRuntime
{
    /// <summary>The engine's player class; its static field "currentActivity" is the app's activity.</summary>
    public const string PlayerClassName = "com.nimbo.engine.NimboPlayer";

    /// <summary>The native clipboard class of the app, with static "setText" and "getText".</summary>
    public const string ClipboardClassName = "com.nimbo.app.NimboClipboard";

    private static readonly Dictionary<string, IJavaPeer> Classes = new(StringComparer.Ordinal);

    static JavaRuntime() => Reset();

    /// <summary>The activity the player class hands out; null when the app has none.</summary>
    public static DesktopActivity? CurrentActivity { get; set; }

    /// <summary>Adds or replaces a class.</summary>
    public static void Register(IJavaPeer javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        Classes[javaClass.ClassName] = javaClass;
    }

    public static bool Unregister(string className) => Classes.Remove(className);

    public static IJavaPeer FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        return Classes.TryGetValue(className, out IJavaPeer? found) ? found : throw JavaException.ClassNotFound(className);
    }

    /// <summary>Back to the desktop's own classes and a fresh activity.</summary>
    public static void Reset()
    {
        Classes.Clear();
        CurrentActivity = new DesktopActivity();
        Register(new JavaPeer(PlayerClassName).Field("currentActivity", () => CurrentActivity));

        var clipboard = new JavaPeer(ClipboardClassName);
        clipboard.Method("setText", args =>
        {
            clipboard.Arity("setText", args, 1);
            GUIUtility.systemCopyBuffer = clipboard.Arg<string>("setText", args, 0);
            return null;
        });
        clipboard.Method("getText", args =>
        {
            clipboard.Arity("getText", args, 0);
            return GUIUtility.systemCopyBuffer;
        });
        Register(clipboard);

        // Every phone has these; no vendor property or setting is set on the desktop, so the defaults come back.
        Register(DefaultInt("android.os.SystemProperties", nameIndex: 0, arity: 2));
        Register(DefaultInt("android.provider.Settings$Secure", nameIndex: 1, arity: 3));
    }

    /// <summary>A class whose static "getInt" finds no value under any name and answers its last argument, the default.</summary>
    private static JavaPeer DefaultInt(string className, int nameIndex, int arity)
    {
        var peer = new JavaPeer(className);
        peer.Method("getInt", args =>
        {
            peer.Arity("getInt", args, arity);
            peer.Arg<string>("getInt", args, nameIndex);
            return peer.Arg<int>("getInt", args, arity - 1);
        });
        return peer;
    }
}
