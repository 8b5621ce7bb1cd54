using System;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>
/// Pass-through class, registered first of all: "__call" on a handle of a host function object that takes the
/// script state runs that function on the calling state with the arguments where they are.
/// </summary>
[ScriptClass(typeof(Func_IntPtr_Int), ScriptName)]
public static partial class Func_IntPtr_Int
{
    public const string ScriptName = "System.Func<IntPtr, int> <- ( func, arg1, ... )";

    // Hand-written: the function reads its own arguments and pushes its own results.
    /// <summary>
    /// Runs the host function on the calling state with the arguments as they are; it reads them and pushes its results
    /// itself. A handle that is no such function fails with "参数1不匹配Func&lt;IntPtr,int&gt;对象！".
    /// </summary>
    [ScriptSignature("any values, left in place for the function object", "as the function object returns")]
    [ScriptInstance("__call"), HandWritten]
    private static int Call(IntPtr l)
    {
        if (!ObjectHelper.ToObject(l, 1, out Func<IntPtr, int>? func))
            throw new ArgumentException("参数1不匹配Func<IntPtr,int>对象！");
        return func!(l);
    }
}
