namespace Lua4Nimbo;

/// <summary>
/// The bundle loader as the wiring holds it: the start scene's component that picks and checks the script bundles.
/// The wiring says whether it is there; its outcome is its class's, and outlives it.
/// </summary>
public interface IBundleLoader
{
}
