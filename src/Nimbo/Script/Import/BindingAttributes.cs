using System;

namespace Lua4Nimbo;

// Declarations read by the binding generator (src/Nimbo.Bindings.Generator) at compile time; nothing reads them at
// run time. See src/Nimbo/Bindings/README.md for how a binding class is written with them.

/// <summary>
/// Marks a static partial class as the binding class of <see cref="Type"/>; the generator writes its
/// <c>__GetInfo</c> and one native entry per marked member, registered in declaration order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ScriptClassAttribute : Attribute
{
    public Type Type;

    /// <summary>The script name when it differs from the bound class's full name.</summary>
    public string? Name;

    public ScriptClassAttribute(Type type, string? name = null)
    {
        Type = type;
        Name = name;
    }
}

/// <summary>A static script function; its arguments start at stack index 1.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ScriptStaticAttribute : Attribute
{
    /// <summary>The script name when it differs from the method's name.</summary>
    public string? Name;

    public ScriptStaticAttribute(string? name = null) => Name = name;
}

/// <summary>An instance script function: the method's first parameter is the bound object at stack index 1.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ScriptInstanceAttribute : Attribute
{
    /// <summary>The script name when it differs from the method's name.</summary>
    public string? Name;

    public ScriptInstanceAttribute(string? name = null) => Name = name;
}

/// <summary>
/// The marked <c>int Name(IntPtr l)</c> reads its arguments and pushes its results itself and returns the result
/// count; the generator only wraps it in the error return and registers it.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class HandWrittenAttribute : Attribute
{
}

/// <summary>
/// What a hand-written function or a native entry takes and gives, as the script API reference shows it; the
/// generator reads the signature of every other function from its parameters and result.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ScriptSignatureAttribute : Attribute
{
    public string Arguments;
    public string Results;

    /// <param name="arguments">The arguments after the object of an instance function ("string name, function f").</param>
    /// <param name="results">The count and the values pushed ("2: bool started, bool running").</param>
    public ScriptSignatureAttribute(string arguments, string results)
    {
        Arguments = arguments;
        Results = results;
    }
}

/// <summary>A string argument or result that crosses as its registered string id.</summary>
[AttributeUsage(AttributeTargets.Parameter | AttributeTargets.ReturnValue, Inherited = false)]
public sealed class StringIdAttribute : Attribute
{
}

/// <summary>A constant of the binding class exported as a value of the script class, in declaration order.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class ScriptValueAttribute : Attribute
{
    /// <summary>The script name when it differs from the field's name.</summary>
    public string? Name;

    public ScriptValueAttribute(string? name = null) => Name = name;
}

/// <summary>
/// On the bound object of an instance function: nil is refused like an object of the wrong class, also where the
/// parameter is declared <c>T?</c> (a plain <c>T</c> is refused so without the mark).
/// </summary>
[AttributeUsage(AttributeTargets.Parameter, Inherited = false)]
public sealed class NotNilAttribute : Attribute
{
}

/// <summary>
/// On an object parameter declared <c>T?</c> that the bound operation answers, when nil, with an error line of its
/// own and nothing done: nil reads as null, but the script API reference does not mark the argument as taking nil.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter, Inherited = false)]
public sealed class NilLoggedAttribute : Attribute
{
}
