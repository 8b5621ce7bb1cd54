using System;
using System.Collections.Generic;
using System.Reflection;

namespace NimboEngine;

/// <summary>
/// Calls methods by name on script components (SendMessage and its kin, Invoke). A receiver is an instance method
/// of that name, public or not, declared anywhere in the component's class chain, taking no parameter or one; the
/// candidates are looked up once per type and name. An exception of a receiver is logged and the other receivers
/// still get the message.
/// </summary>
internal static class MessageDispatcher
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();

    /// <summary>Delivers the message to every script component of <paramref name="go"/>; the number of calls made.</summary>
    internal static int Send(GameObject go, string methodName, object? value, bool hasValue)
    {
        if (!go.activeInHierarchyFlag)
            return 0;
        int delivered = 0;
        List<Component> components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is OstraBehaviour target && !target.IsDestroyed && Deliver(target, methodName, value, hasValue))
                delivered++;
        }
        return delivered;
    }

    internal static void InvokeParameterless(OstraBehaviour target, string methodName)
    {
        if (!Deliver(target, methodName, null, false))
            Debug.LogError("Invoke found no method '" + methodName + "' on " + target.GetType().Name + ".", target);
    }

    internal static void ReportNoReceiver(GameObject go, string methodName)
        => Debug.LogError("The message '" + methodName + "' found no receiver on '" + go.name + "'.", go);

    private static bool Deliver(OstraBehaviour target, string methodName, object? value, bool hasValue)
    {
        MethodInfo? method = Choose(Candidates(target.GetType(), methodName), value, hasValue);
        if (method is null)
            return false;
        object?[]? args = null;
        if (method.GetParameters().Length == 1)
        {
            Type p = method.GetParameters()[0].ParameterType;
            args = new[] { value ?? (p.IsValueType ? Activator.CreateInstance(p) : null) };
        }
        try
        {
            method.Invoke(target, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Debug.LogException(ex.InnerException, target);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, target);
        }
        return true;
    }

    private static MethodInfo? Choose(MethodInfo[] candidates, object? value, bool hasValue)
    {
        MethodInfo? none = null, one = null;
        foreach (MethodInfo m in candidates)
        {
            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length == 0)
                none ??= m;
            else if (one is null && Accepts(ps[0].ParameterType, value, hasValue))
                one = m;
        }
        return hasValue ? one ?? none : none ?? one;
    }

    private static bool Accepts(Type parameter, object? value, bool hasValue)
    {
        if (!hasValue)
            return true;
        if (value is null)
            return !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null;
        return parameter.IsInstanceOfType(value);
    }

    private static MethodInfo[] Candidates(Type type, string methodName)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, methodName), out MethodInfo[]? found))
                return found;
            var list = new List<MethodInfo>();
            var seen = new HashSet<MethodInfo>();
            for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != methodName || m.IsGenericMethodDefinition || m.GetParameters().Length > 1)
                        continue;
                    // An override stands for the method it overrides: the most derived one is called once.
                    MethodInfo baseDefinition = m.GetBaseDefinition();
                    if (!seen.Add(baseDefinition))
                        continue;
                    list.Add(m);
                }
            }
            found = list.ToArray();
            cache.Add((type, methodName), found);
            return found;
        }
    }
}
