namespace NimboEngine;

/// <summary>Resumes the routine at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
