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
    [ScriptStatic] private static AR? Instance() => AR.Instance();

    [ScriptStatic] private static bool IsSupportAR() => AR.IsSupportAR();

    [ScriptStatic] private static Vector3 GetAROffset() => AR.AROffset;

    [ScriptStatic] private static void SetAROffset(Vector3 offset) => AR.AROffset = offset;

    [ScriptInstance] private static void StartAR([NotNil] AR self) => self.StartAR();

    [ScriptInstance] private static void StopAR([NotNil] AR self) => self.StopAR();

    [ScriptInstance] private static void PlaneDetectionON([NotNil] AR self) => self.PlaneDetectionON();

    [ScriptInstance] private static void PlaneDetectionOFF([NotNil] AR self) => self.PlaneDetectionOFF();

    [ScriptInstance] private static bool IsSessionStarted([NotNil] AR self) => self.IsSessionStarted();

    [ScriptInstance] private static int GetDetectedPlaneNum([NotNil] AR self) => self.GetDetectedPlaneNum();

    // Removal finds the earlier entry because both delegates wrap the same method of the same wrapper.
    [ScriptInstance] private static void SetOnPlaneClick([NotNil] AR self, Action<float, float, float> callback) => self.OnPlaneClick = callback;

    [ScriptInstance] private static void AddOnPlaneClick([NotNil] AR self, Action<float, float, float> callback) => self.OnPlaneClick += callback;

    [ScriptInstance] private static void RemoveOnPlaneClick([NotNil] AR self, Action<float, float, float> callback) => self.OnPlaneClick -= callback;
}
