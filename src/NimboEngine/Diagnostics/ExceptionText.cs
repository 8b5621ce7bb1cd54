using System;

namespace NimboEngine;

/// <summary>
/// The message of an exception as the log and the scripts read it. An argument exception the engine or the host
/// makes with a text of its own says in that text what is wrong; the parameter name the runtime adds to it
/// (" (Parameter 'value')") names a variable of the source, which tells a script nothing, so it is left off.
/// </summary>
public static class ExceptionText
{
    private static readonly string[] Unworded =
    {
        new ArgumentException().Message, new ArgumentNullException().Message, new ArgumentOutOfRangeException().Message,
    };

    /// <summary>
    /// The exception's message, without the parameter suffix where the text before it is a text of this program's own.
    /// The suffix stays where it is all the message says beyond the runtime's stock words (an exception made
    /// without a text, or by the runtime itself), and so does an out-of-range value the exception carries.
    /// </summary>
    public static string Of(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string message = exception.Message;
        if (exception is not ArgumentException { ParamName: { Length: > 0 } name } || ThrownByRuntime(exception))
            return message;
        if (exception is ArgumentOutOfRangeException { ActualValue: not null })
            return message;
        // The suffix as this runtime words it, in whatever language it speaks.
        string suffix = new ArgumentException(string.Empty, name).Message;
        if (!message.EndsWith(suffix, StringComparison.Ordinal))
            return message;
        string text = message[..^suffix.Length];
        return Array.IndexOf(Unworded, text) >= 0 ? message : text;
    }

    private static bool ThrownByRuntime(Exception exception)
    {
        string? assembly = exception.TargetSite?.DeclaringType?.Assembly.GetName().Name;
        return assembly != null && (assembly.StartsWith("System.", StringComparison.Ordinal) || assembly == "mscorlib" || assembly == "netstandard");
    }
}
