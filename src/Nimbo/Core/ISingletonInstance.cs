namespace Misc;

/// <summary>
/// An application-wide component that can say whether it is its class's one instance: false for a refused second
/// one, and once it is destroyed.
/// </summary>
public interface ISingletonInstance
{
    bool IsInstance { get; }
}
