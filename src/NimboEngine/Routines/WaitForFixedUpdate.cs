namespace NimboEngine;

/// <summary>Resumes the routine after the next fixed-rate step (after the components' FixedUpdate calls).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
