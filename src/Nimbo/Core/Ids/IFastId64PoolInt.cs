namespace Misc;

/// <summary>Operations of <see cref="FastId64.Pool"/> on a serial and count held as two plain integers.</summary>
public interface IFastId64PoolInt
{
    bool IsValid(int serial, uint count);

    /// <summary>Releases a live pair: on success both become 0; on failure both stay.</summary>
    bool Free(ref int serial, ref uint count);

    bool Free(int serial, uint count);
}
