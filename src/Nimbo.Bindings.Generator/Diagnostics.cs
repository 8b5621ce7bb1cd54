/*
 * Defines the errors the binding generator can report, each with a fixed id, a message format and
 * Error severity, so that a reported one fails the build. The models carry a problem as a
 * DiagnosticInfo, which holds only an id string and text arguments and so compares by value; ById
 * turns such an id back into its descriptor. The arguments must come in the order of the
 * placeholders of the message they fill.
 */
using Microsoft.CodeAnalysis;

namespace Nimbo.Bindings.Generator;

internal static class Diagnostics
{
    private const string Category = "NimboBindings";

    /// <summary>
    /// Takes three arguments in order: function, parameter, type. The closing true enables the rule
    /// by default.
    /// </summary>
    public static readonly DiagnosticDescriptor UnsupportedParameter = new(
        "NB001", "Unsupported binding argument",
        "Binding function '{0}': parameter '{1}' of type '{2}' has no argument reader", Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor UnsupportedResult = new(
        "NB002", "Unsupported binding result",
        "Binding function '{0}': result type '{1}' has no result pusher", Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// One argument is enough: the function name fills both places, so Foo gives 'static int
    /// Foo(IntPtr l)'.
    /// </summary>
    public static readonly DiagnosticDescriptor HandWrittenSignature = new(
        "NB003", "Wrong hand-written binding signature",
        "Hand-written binding function '{0}' must be declared 'static int {0}(IntPtr l)'", Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor ClassShape = new(
        "NB004", "Wrong binding class shape",
        "Binding class '{0}' must be a static partial class declared directly in a namespace", Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor MissingSelf = new(
        "NB005", "Instance binding function without its object",
        "Instance binding function '{0}' needs the bound object as its first parameter, of a class type", Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// Argument 1 is a noun phrase that the text completes with "is not supported", so it must read
    /// as a singular subject.
    /// </summary>
    public static readonly DiagnosticDescriptor MethodShape = new(
        "NB006", "Unsupported binding method",
        "Binding function '{0}': {1} is not supported", Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor NoWrap = new(
        "NB007", "No wrap class for a delegate",
        "Binding function '{0}': no wrap class converts to the delegate type '{1}'", Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor UnsupportedValue = new(
        "NB008", "Unsupported binding value",
        "Binding value '{0}': type '{1}' is not a number or enumeration", Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// Argument 1 is the whole reason, since the format adds no words of its own after the class
    /// name.
    /// </summary>
    public static readonly DiagnosticDescriptor UnsupportedWrap = new(
        "NB009", "Unsupported delegate wrap",
        "Wrap class '{0}': {1}", Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor NativeFrontShape = new(
        "NB010", "Unsupported native front end",
        "Binding function '{0}': a native front end needs an instance function 'T {0}(Obj o)' or 'void {0}(Obj o, T value)' with T a float, vector or rotation; a pose copy needs a getter of a transform returning its quantity's floats", Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor SignatureOnGenerated = new(
        "NB011", "Signature on a generated binding function",
        "Binding function '{0}': [ScriptSignature] is for hand-written functions and native entries; the generator reads this one's arguments and results itself", Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// The default arm serves "NB009" and also any id not listed, so a new descriptor needs its own
    /// arm here; without one its problems would be reported as UnsupportedWrap, with arguments
    /// meant for another message.
    /// </summary>
    public static DiagnosticDescriptor ById(string id) => id switch
    {
        "NB011" => SignatureOnGenerated,
        "NB010" => NativeFrontShape,
        "NB001" => UnsupportedParameter,
        "NB002" => UnsupportedResult,
        "NB003" => HandWrittenSignature,
        "NB004" => ClassShape,
        "NB005" => MissingSelf,
        "NB006" => MethodShape,
        "NB007" => NoWrap,
        "NB008" => UnsupportedValue,
        _ => UnsupportedWrap,
    };
}
