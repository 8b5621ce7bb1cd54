namespace RuVev.Lua;

/// <summary>
/// Hooks for binding the entry points through a loaded-library handler. Here every entry point is bound by name
/// when first called, so the hooks have nothing to do.
/// </summary>
public abstract class lua_impl : lua
{
    public static void InitFunction(IDLLHandler handler)
    {
    }

    public static void InitAuxFunction(IDLLHandler handler)
    {
    }

    public static void ClearFunction()
    {
    }

    public static void ClearAuxFunction()
    {
    }
}
