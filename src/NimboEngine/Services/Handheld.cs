namespace NimboEngine;

/// <summary>Handheld-device features; a desktop has no vibration motor, so vibrating does nothing.</summary>
public static class Handheld
{
    public static void Vibrate()
    {
    }
}
