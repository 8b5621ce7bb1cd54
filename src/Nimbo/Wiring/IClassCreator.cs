namespace Lua4Nimbo;

/// <summary>
/// The class creator as the wiring holds it: the start scene's component that loads the scripts' two class
/// creators, which script behaviours and scene nodes ask for their script objects.
/// </summary>
public interface IClassCreator
{
    /// <summary>Whether the script state the creators live in is up; no creator may be called without it.</summary>
    bool Ready { get; }

    /// <summary>
    /// The registry reference of a creator on the main state: the singleton-pooled one or the ordinary one; the
    /// script library's "no reference" while it is not held.
    /// </summary>
    int Creator(bool singletonPooled);
}
