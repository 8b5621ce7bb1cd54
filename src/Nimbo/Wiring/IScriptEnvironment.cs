using System;

namespace Lua4Nimbo;

/// <summary>
/// The script environment as the folders below the script bridge use it: the main script state, as the native
/// pointer that a device bridge hands on. The script environment serves it.
/// </summary>
public interface IScriptEnvironment
{
    /// <summary>The main script state's native pointer; zero while there is no main state.</summary>
    IntPtr MainStatePointer { get; }
}
