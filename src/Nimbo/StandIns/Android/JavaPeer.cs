using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// A desktop stand-in of a Java object or class built from a table of named methods and fields. Arguments are
/// checked as strictly as a Java signature would: a wrong count or type is a missing method.
/// </summary>
public class JavaPeer : IJavaPeer
{
    private readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> fields = new(StringComparer.Ordinal);

    public JavaPeer(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Adds or replaces a method; the body receives the arguments as they were passed.</summary>
    public JavaPeer Method(string name, Func<object?[], object?> body)
    {
        methods[name] = body;
        return this;
    }

    public JavaPeer Field(string name, Func<object?> getter)
    {
        fields[name] = getter;
        return this;
    }

    public object? Call(string method, object?[] args)
    {
        if (!methods.TryGetValue(method, out Func<object?[], object?>? body))
            throw JavaException.NoSuchMethod(ClassName, method);
        return body(args ?? Array.Empty<object?>());
    }

    public object? Get(string field)
    {
        if (!fields.TryGetValue(field, out Func<object?>? getter))
            throw JavaException.NoSuchField(ClassName, field);
        return getter();
    }

    /// <summary>Fails unless exactly <paramref name="count"/> arguments were passed.</summary>
    public void Arity(string method, object?[] args, int count)
    {
        if (args.Length != count)
            throw new JavaException("java.lang.NoSuchMethodError: " + ClassName + "." + method + " takes " + count
                + " argument(s), got " + args.Length);
    }

    /// <summary>Argument <paramref name="index"/> as a <typeparamref name="T"/>; null passes for reference types.</summary>
    public T Arg<T>(string method, object?[] args, int index)
    {
        object? value = args[index];
        if (value is T typed)
            return typed;
        if (value is null && default(T) is null)
            return default!;
        throw new JavaException("java.lang.NoSuchMethodError: " + ClassName + "." + method + " argument " + (index + 1)
            + " must be " + typeof(T).Name + ", got " + (value?.GetType().Name ?? "null"));
    }
}
