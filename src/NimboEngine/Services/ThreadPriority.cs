namespace NimboEngine;

/// <summary>Priority of background loading work. There is deliberately no value 3.</summary>
public enum ThreadPriority
{
    Low = 0,
    BelowNormal = 1,
    Normal = 2,
    High = 4,
}
