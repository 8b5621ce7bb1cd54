using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;

namespace BindingFuzz;

/// <summary>
/// Tells a binding's clear refusal of bad arguments from an error raised out of it.
///
/// Every failure inside a binding function ends in the error return: the exception is logged with the script's
/// traceback and the script gets no results. That is the designed answer to bad arguments, and the exception then
/// says what was wrong: the readers' type-mismatch texts, the host's own checks ("对象已失效！", "the time scale must
/// be ..."), or a class-library type refusing the script's input for what it is (a malformed pattern, a path, a
/// Base64 text, an argument out of range). Such a call is <em>refused</em>.
///
/// An error is <em>raised out of the binding</em> when the failure says the host itself broke, not the script's
/// arguments:
/// <list type="bullet">
/// <item>a script error (a Lua error) comes out of the binding function: bindings never raise script errors;</item>
/// <item>the exception, or one it wraps, is of a type the runtime throws for a defect in the code that ran: a null
/// reference, an index outside an array, a failed cast, an arithmetic overflow or division by zero, a missing key
/// of a dictionary, memory or stack exhausted, a type initialiser that failed, not implemented. Two exceptions are
/// not defects: one the host's own code made with a message of its own (a deliberate refusal that happens to use
/// such a type), and the null-reference failure of a call that got nil where an object belongs (the object of an
/// instance function, or an object argument), which the binding family gives on purpose: nil reads as no object
/// and is handed on, and what the bound member does with no object is its failure;</item>
/// <item>the exception was thrown by a class-library collection or query (System.Collections, System.Linq) that
/// the host's own code misused (an index or key it did not check, a collection changed while it was walked, an
/// empty sequence), whatever its type: the script's arguments reached an unchecked path.</item>
/// </list>
/// A result the binding cannot push because its exact class has no binding class ("压栈 … 失败！") is the
/// family's documented failure and counts as refused.
/// </summary>
internal static class Classifier
{
    private static readonly Type[] DefectTypes =
    {
        typeof(NullReferenceException), typeof(IndexOutOfRangeException), typeof(InvalidCastException),
        typeof(ArithmeticException), typeof(ArrayTypeMismatchException), typeof(KeyNotFoundException),
        typeof(NotImplementedException), typeof(InvalidProgramException), typeof(OutOfMemoryException),
        typeof(InsufficientExecutionStackException), typeof(TypeInitializationException), typeof(AccessViolationException),
        typeof(System.Runtime.InteropServices.SEHException), typeof(MissingMemberException), typeof(TypeLoadException),
        typeof(BadImageFormatException),
    };

    private static readonly HashSet<string> DefectTypeNames = new(DefectTypes.Select(t => t.FullName!))
    {
        typeof(OverflowException).FullName!, typeof(DivideByZeroException).FullName!, typeof(NotFiniteNumberException).FullName!,
        typeof(InsufficientMemoryException).FullName!, typeof(MissingMethodException).FullName!, typeof(MissingFieldException).FullName!,
    };

    private static readonly string[] LibraryInvariantNamespaces = { "System.Collections.", "System.Linq." };

    /// <summary>
    /// Failures of defect types that a binding's table prescribes for bad arguments, by the throwing method: the
    /// 8-byte digest fails with an index failure for arguments shorter than 8 bytes, the stream cipher for a length
    /// beyond its data.
    /// </summary>
    private static readonly HashSet<(string Method, Type Type)> Prescribed = new()
    {
        ("Lua4Nimbo.Crypto.HMAC_MD5.HMAC", typeof(IndexOutOfRangeException)),
        ("Lua4Nimbo.RC4.Transform", typeof(IndexOutOfRangeException)),
    };

    /// <summary>Why an exception that reached the error return is raised out of the binding, or null for a refusal.</summary>
    /// <param name="logged">What the error return logged (the traceback wrapper around the exception, as a rule).</param>
    /// <param name="nilObject">Nil stood where an object belongs.</param>
    public static string? Raised(Exception logged, bool nilObject)
    {
        for (Exception? e = Unwrap(logged); e != null; e = e.InnerException)
        {
            if (e is NullReferenceException or ArgumentNullException && nilObject)
                return null;
            if (DefectTypes.Any(t => t.IsInstanceOfType(e)) && !Deliberate(e) && !Prescribed.Contains((Thrower(e), e.GetType())))
                return e.GetType().FullName;
            StackFrame? top = ThrowSite(e);
            string? ns = top?.GetMethod()?.DeclaringType?.FullName;
            if (ns != null && LibraryInvariantNamespaces.Any(ns.StartsWith))
                return e.GetType().FullName + " thrown in " + ns;
        }
        return null;
    }

    /// <summary>The same judgement for an exception known only from a log line (logged outside the error return).</summary>
    public static string? Raised(string condition, string stackTrace)
    {
        int colon = condition.IndexOf(": ", StringComparison.Ordinal);
        string type = colon > 0 ? condition[..colon] : condition;
        if (DefectTypeNames.Contains(type))
            return type;
        string? top = TopFrame(stackTrace);
        if (top != null && LibraryInvariantNamespaces.Any(top.StartsWith))
            return type + " thrown in " + top;
        return null;
    }

    /// <summary>
    /// A defect type thrown on purpose: the host's own code made it with a message of its own ("there is no chat
    /// label holder in the scene"), where the runtime's faults carry the runtime's texts.
    /// </summary>
    private static bool Deliberate(Exception e)
    {
        StackFrame? site = ThrowSite(e);
        Type? thrower = site?.GetMethod()?.DeclaringType;
        if (thrower?.Assembly is not { } asm || !HostAssemblies.Contains(asm.GetName().Name ?? ""))
            return false;
        // A function the registry lists and its binding declares not implemented, as its table says.
        if (e is NotImplementedException && thrower.GetCustomAttributes(typeof(Lua4Nimbo.ScriptClassAttribute), false).Length > 0)
            return true;
        string runtimeText = e is InvalidCastException ? "Unable to cast object of type" : RuntimeText(e.GetType());
        return runtimeText.Length > 0 && !e.Message.StartsWith(runtimeText, StringComparison.Ordinal);
    }

    private static string RuntimeText(Type t)
    {
        try
        {
            return (Activator.CreateInstance(t) as Exception)?.Message ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }

    internal static readonly HashSet<string> HostAssemblies = new() { "Nimbo", "NimboEngine", "NimboEngine.Raylib", "Nimbo.Desktop" };

    /// <summary>The exception the binding met: the error return wraps it in one carrying the script traceback.</summary>
    public static Exception Unwrap(Exception logged) =>
        logged.GetType() == typeof(Exception) && logged.InnerException != null && logged.StackTrace == null ? logged.InnerException : logged;

    private static string Thrower(Exception e) =>
        ThrowSite(e)?.GetMethod() is { } m ? m.DeclaringType?.FullName + "." + m.Name : "";

    /// <summary>The frame that threw, past the class library's throw helpers.</summary>
    public static StackFrame? ThrowSite(Exception e)
    {
        StackFrame[] frames = new StackTrace(e, false).GetFrames();
        foreach (StackFrame f in frames)
        {
            Type? t = f.GetMethod()?.DeclaringType;
            if (t == null || typeof(Exception).IsAssignableFrom(t) || t.Name.EndsWith("ThrowHelper", StringComparison.Ordinal))
                continue;
            return f;
        }
        return frames.Length > 0 ? frames[0] : null;
    }

    /// <summary>A place in the code that names a finding: the first frame of the host's own code, else the throw site.</summary>
    public static string Where(Exception e)
    {
        StackFrame[] frames = new StackTrace(e, false).GetFrames();
        foreach (StackFrame f in frames)
        {
            var m = f.GetMethod();
            string? asm = m?.DeclaringType?.Assembly.GetName().Name;
            if (asm != null && HostAssemblies.Contains(asm))
                return m!.DeclaringType!.FullName + "." + m.Name;
        }
        var top = ThrowSite(e)?.GetMethod();
        return top == null ? "?" : top.DeclaringType?.FullName + "." + top.Name;
    }

    public static string? TopFrame(string stackTrace)
    {
        foreach (string line in stackTrace.Split('\n'))
        {
            string s = line.Trim();
            if (!s.StartsWith("at ", StringComparison.Ordinal))
                continue;
            s = s[3..];
            int paren = s.IndexOf('(');
            string method = paren > 0 ? s[..paren] : s;
            if (method.Contains("ThrowHelper", StringComparison.Ordinal) || method.Contains("Exception.Throw", StringComparison.Ordinal))
                continue;
            return method;
        }
        return null;
    }
}
