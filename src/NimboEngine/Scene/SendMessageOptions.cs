namespace NimboEngine;

/// <summary>Whether a message that finds no method to call is reported as an error.</summary>
public enum SendMessageOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}
