using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace NimboEngine;

/// <summary>
/// Copies the saved state of a component into its copy. Which fields count as saved:
/// <list type="bullet">
/// <item>Script components (types outside the engine): instance fields declared below the engine's component
/// bases that are public or marked <see cref="SerializeField"/>, not <see cref="NonSerializedAttribute"/>, not
/// read-only, of a savable type.</item>
/// <item>Engine components: every instance field of their own classes that is not
/// <see cref="NonSerializedAttribute"/>; engine types keep caches and registrations out of the copy that way, or
/// override <see cref="Component.CopyStateFrom"/>.</item>
/// </list>
/// Savable types: primitives, enums, strings, value types of the engine, references to engine objects (remapped
/// into the copy when they point into the copied hierarchy, kept otherwise), arrays and lists of savable types, and
/// classes and structs marked <see cref="SerializableAttribute"/> (copied deeply, fields by the script rules, to a
/// nesting depth of <see cref="MaxDepth"/>). Fields of other types (delegates, dictionaries, interfaces,
/// <c>object</c>) keep what the copy's own constructor gave them. A null array, list or nested object stays null.
/// A source that is an <see cref="ISavedFieldsSource"/> brings its saved fields up to date before they are read.
/// </summary>
internal static class ComponentCopier
{
    internal const int MaxDepth = 10;

    private enum Kind
    {
        Skip,
        Plain,
        EngineObject,
        Array,
        List,
        Nested,
    }

    private sealed class FieldPlan
    {
        public required FieldInfo Field;
        public required Kind Kind;
    }

    private static readonly Dictionary<Type, FieldPlan[]> plans = new();
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    internal static void CopyFields(Component source, Component target, CloneContext context)
    {
        if (source is ISavedFieldsSource lagging)
            lagging.UpdateSavedFields();
        foreach (FieldPlan plan in PlanFor(source.GetType()))
            plan.Field.SetValue(target, CopyValue(plan.Field.GetValue(source), plan.Field.FieldType, plan.Kind, context, 0));
    }

    private static FieldPlan[] PlanFor(Type type)
    {
        lock (plans)
        {
            if (plans.TryGetValue(type, out FieldPlan[]? plan))
                return plan;
            var list = new List<FieldPlan>();
            for (Type? t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
            {
                bool engineOwned = t.Assembly == EngineAssembly;
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly)
                        continue;
                    if (!engineOwned && !f.IsPublic && !f.IsDefined(typeof(SerializeField), false))
                        continue;
                    Kind kind = KindOf(f.FieldType);
                    if (kind != Kind.Skip)
                        list.Add(new FieldPlan { Field = f, Kind = kind });
                }
            }
            plan = list.ToArray();
            plans.Add(type, plan);
            return plan;
        }
    }

    private static bool IsEngineBase(Type t)
        => t == typeof(Object) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(OstraBehaviour) || t == typeof(object);

    private static Kind KindOf(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
            return Kind.Plain;
        if (typeof(Object).IsAssignableFrom(type))
            return Kind.EngineObject;
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRefLike)
            return Kind.Skip;
        if (type.IsArray)
            return type.GetArrayRank() == 1 && KindOf(type.GetElementType()!) != Kind.Skip ? Kind.Array : Kind.Skip;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return KindOf(type.GetGenericArguments()[0]) != Kind.Skip ? Kind.List : Kind.Skip;
        if (type.IsValueType)
        {
            if (type.Assembly == EngineAssembly)
                return HoldsReferences(type) ? Kind.Nested : Kind.Plain;
            return type.IsDefined(typeof(SerializableAttribute), false) ? Kind.Nested : Kind.Skip;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract && !type.IsInterface && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
            return Kind.Nested;
        return Kind.Skip;
    }

    private static bool HoldsReferences(Type valueType)
    {
        foreach (FieldInfo f in valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum)
                return true;
        }
        return false;
    }

    private static object? CopyValue(object? value, Type declared, Kind kind, CloneContext context, int depth)
    {
        if (value is null)
            return null;
        switch (kind)
        {
            case Kind.Plain:
                return value;
            case Kind.EngineObject:
                return context.Remap((Object)value);
            case Kind.Array:
            {
                var source = (Array)value;
                Type elementType = declared.GetElementType()!;
                Kind elementKind = KindOf(elementType);
                var copy = Array.CreateInstance(elementType, source.Length);
                if (elementKind == Kind.Plain)
                {
                    Array.Copy(source, copy, source.Length);
                    return copy;
                }
                for (int i = 0; i < source.Length; i++)
                    copy.SetValue(CopyValue(source.GetValue(i), elementType, elementKind, context, depth), i);
                return copy;
            }
            case Kind.List:
            {
                var source = (IList)value;
                Type elementType = declared.GetGenericArguments()[0];
                Kind elementKind = KindOf(elementType);
                var copy = (IList)Activator.CreateInstance(declared, source.Count)!;
                foreach (object? item in source)
                    copy.Add(CopyValue(item, elementType, elementKind, context, depth));
                return copy;
            }
            case Kind.Nested:
                return depth >= MaxDepth ? null : CopyNested(value, context, depth + 1);
            default:
                return null;
        }
    }

    private static object? CopyNested(object value, CloneContext context, int depth)
    {
        Type type = value.GetType();
        object copy;
        if (type.IsValueType)
        {
            copy = RuntimeHelpers.GetUninitializedObject(type);
        }
        else
        {
            try
            {
                copy = Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                copy = RuntimeHelpers.GetUninitializedObject(type);
            }
        }
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            bool engineOwned = t.Assembly == EngineAssembly;
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || (f.IsInitOnly && !engineOwned))
                    continue;
                if (!engineOwned && !f.IsPublic && !f.IsDefined(typeof(SerializeField), false))
                    continue;
                Kind kind = KindOf(f.FieldType);
                if (kind != Kind.Skip)
                    f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, kind, context, depth));
            }
        }
        return copy;
    }
}
