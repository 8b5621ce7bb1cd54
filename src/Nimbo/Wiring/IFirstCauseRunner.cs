namespace Lua4Nimbo;

/// <summary>
/// The first-cause runner as the wiring holds it: the start scene's component that runs the first script. The
/// wiring says whether it is there; whether the first script has run is its class's.
/// </summary>
public interface IFirstCauseRunner
{
}
