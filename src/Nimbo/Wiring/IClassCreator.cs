namespace Lua4Nimbo;

/// <summary>
/// The class creator as the wiring holds it: the start scene's component that loads the scripts' two class
/// creators. Script behaviours and scene nodes bind only while it is up; the creators are the bridge's own.
/// </summary>
public interface IClassCreator
{
}
