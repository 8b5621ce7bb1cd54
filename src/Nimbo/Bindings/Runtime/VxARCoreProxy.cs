using System;
using NimboEngine;
using AR = global::Lua4Nimbo.VxARCore;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "VxARCore": the augmented-reality facade. The offset is class-wide; the plane-click callbacks
/// belong to the one facade object, each held through the one wrapper of its script function.
/// </summary>
[ScriptClass(typeof(AR), "VxARCore")]
public static partial class VxARCoreProxy
{
    /// <summary>The one facade object, made at the first call.</summary>
    [ScriptStatic] private static AR? Instance() => AR.Instance();

    /// <summary>Always false: this platform has no augmented reality.</summary>
    [ScriptStatic] private static bool IsSupportAR() => AR.IsSupportAR();

    /// <summary>The offset a script last set; zero at first.</summary>
    [ScriptStatic] private static Vector3 GetAROffset() => AR.AROffset;

    /// <summary>Stores the offset for <c>GetAROffset</c>; nothing else uses it here.</summary>
    [ScriptStatic] private static void SetAROffset(Vector3 offset) => AR.AROffset = offset;

    /// <summary>Does nothing: no session ever starts here.</summary>
    [ScriptInstance] private static void StartAR([NotNil] AR self) => self.StartAR();

    /// <summary>Does nothing.</summary>
    [ScriptInstance] private static void StopAR([NotNil] AR self) => self.StopAR();

    /// <summary>Does nothing: no plane is ever found here.</summary>
    [ScriptInstance] private static void PlaneDetectionON([NotNil] AR self) => self.PlaneDetectionON();

    /// <summary>Does nothing.</summary>
    [ScriptInstance] private static void PlaneDetectionOFF([NotNil] AR self) => self.PlaneDetectionOFF();

    /// <summary>Always false here.</summary>
    [ScriptInstance] private static bool IsSessionStarted([NotNil] AR self) => self.IsSessionStarted();

    /// <summary>Always 0 here.</summary>
    [ScriptInstance] private static int GetDetectedPlaneNum([NotNil] AR self) => self.GetDetectedPlaneNum();

    // Removal finds the earlier entry because both delegates wrap the same method of the same wrapper.
    /// <summary>
    /// Makes the function the one plane-click handler, dropping those added before; it would hear the tapped plane's
    /// position, but no plane is ever tapped here.
    /// </summary>
    [ScriptInstance] private static void SetOnPlaneClick([NotNil] AR self, Action<float, float, float> callback) => self.OnPlaneClick = callback;

    /// <summary>Adds a plane-click handler; it is never called here.</summary>
    [ScriptInstance] private static void AddOnPlaneClick([NotNil] AR self, Action<float, float, float> callback) => self.OnPlaneClick += callback;

    /// <summary>Removes one earlier registration of the same function; nothing when it has none.</summary>
    [ScriptInstance] private static void RemoveOnPlaneClick([NotNil] AR self, Action<float, float, float> callback) => self.OnPlaneClick -= callback;
}
