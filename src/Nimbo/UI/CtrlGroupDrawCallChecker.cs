using NimboEngine;

namespace Lua4Nimbo;

/// <summary>A marker the scripts put on an object once; it has no behaviour of its own.</summary>
public class CtrlGroupDrawCallChecker : OstraBehaviour
{
    public static void Bind(GameObject go)
    {
        if (!go.GetComponent<CtrlGroupDrawCallChecker>())
            go.AddComponent<CtrlGroupDrawCallChecker>();
    }
}
