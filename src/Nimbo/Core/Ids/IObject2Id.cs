namespace Misc;

/// <summary>Unbinding of an <see cref="Object2Id{T}"/> entry by raw id, independent of the bound type.</summary>
public interface IObject2Id
{
    /// <summary>Releases a live raw id and unbinds its object; on success the id becomes 0.</summary>
    bool Unbind(ref uint id);
}
