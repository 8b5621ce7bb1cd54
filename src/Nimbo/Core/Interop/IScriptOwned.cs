namespace Lua4Nimbo;

/// <summary>
/// A host object that only scripts use and that holds something of the system's (a socket, a file) or can serve
/// again: once the scripts have collected their last handle of it, nobody can close or read it any longer, so the
/// object cache tells it.
/// </summary>
public interface IScriptOwned
{
    /// <summary>Called on the main thread after the object's last script handle was collected.</summary>
    void OnScriptHandleCollected();
}
