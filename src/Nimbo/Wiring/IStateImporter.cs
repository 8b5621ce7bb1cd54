namespace Lua4Nimbo;

/// <summary>
/// The state importer as the wiring holds it: the start scene's component that opens and closes the script states.
/// The folders below the script bridge only learn whether it is up; the bridge itself keeps its work.
/// </summary>
public interface IStateImporter
{
}
