namespace Misc;

/// <summary>Operations of <see cref="FastId.Pool"/> on raw 32-bit ids, for holders that store ids as plain integers.</summary>
public interface IFastIdPoolInt
{
    /// <summary>Releases a live raw id: on success the id becomes 0 and <paramref name="serial"/> is its slot; on failure the serial is −1 and the id stays.</summary>
    bool Free(ref uint id, out int serial);

    bool Free(uint id, out int serial);

    /// <summary>When the raw id is live, gives it as a <see cref="FastId"/>; otherwise the null id and false.</summary>
    bool TryGetValue(uint id, out FastId fastId);
}
