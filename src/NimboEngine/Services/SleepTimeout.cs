namespace NimboEngine;

/// <summary>Special values of <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>Keep the screen awake.</summary>
    public const int NeverSleep = -1;

    /// <summary>Leave it to the device's own setting.</summary>
    public const int SystemSetting = -2;
}
