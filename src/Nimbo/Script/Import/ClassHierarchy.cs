using System;
using System.Collections.Generic;
using System.Reflection;

namespace Lua4Nimbo;

/// <summary>
/// The bases-first order of the class import without a reflection walk per pair of classes: which registered class
/// is a proper base (or an interface) of which is read once per class into a bit table, and the insertion then runs
/// exactly as <see cref="LuaEnv.InsertByHierarchy"/> does, one class after another.
/// </summary>
internal static class ClassHierarchy
{
    /// <summary>
    /// Fills <paramref name="ordered"/> and sets every parent as inserting the classes one by one with
    /// <see cref="LuaEnv.InsertByHierarchy"/> would. False, with nothing changed, when a type is missing or registered
    /// twice or a parent was set beforehand: only the walk itself handles those.
    /// </summary>
    public static bool TryOrder(List<ClassInfo> classes, List<ClassInfo> ordered)
    {
        int n = classes.Count;
        var index = new Dictionary<Type, int>(n);
        for (int i = 0; i < n; i++)
        {
            var info = classes[i];
            if (info.Type == null || info.Parent != null || !index.TryAdd(info.Type, i))
                return false;
        }

        int words = (n + 63) >> 6;
        var bases = new ulong[n * words];
        var isInterface = new bool[n];
        var interfaces = new List<int>();
        bool variant = false;
        int objectIndex = index.TryGetValue(typeof(object), out int o) ? o : -1;
        for (int i = 0; i < n; i++)
        {
            var type = classes[i].Type!;
            isInterface[i] = type.IsInterface;
            if (isInterface[i])
            {
                interfaces.Add(i);
                variant |= IsVariant(type);
            }

            for (var b = type.BaseType; b != null; b = b.BaseType)
            {
                if (index.TryGetValue(b, out int j))
                    Set(i, j);
            }

            // Every type but object itself counts as derived from object, interfaces included.
            if (objectIndex >= 0 && objectIndex != i)
                Set(i, objectIndex);
        }

        // The few registered interfaces are asked whether each class implements them, which reads the type's
        // interface map; listing every class's interfaces builds them all as arrays. A variant interface would
        // also accept classes that do not list it, so then the lists are read.
        for (int i = 0; i < n; i++)
        {
            var type = classes[i].Type!;
            if (variant)
            {
                foreach (var implemented in type.GetInterfaces())
                {
                    if (index.TryGetValue(implemented, out int j))
                        Set(i, j);
                }

                continue;
            }

            foreach (int j in interfaces)
            {
                if (j != i && classes[j].Type!.IsAssignableFrom(type))
                    Set(i, j);
            }
        }

        var order = new List<int>(n);
        var parent = new int[n];
        for (int i = 0; i < n; i++)
            parent[i] = -1;
        for (int k = 0; k < n; k++)
        {
            int position = -1;
            for (int p = order.Count - 1; p >= 0; p--)
            {
                int e = order[p];
                if (Has(k, e))
                {
                    parent[k] = e;
                    position = p + 1;
                    break;
                }

                if (Has(e, k))
                {
                    int ep = parent[e];
                    if (ep < 0 || (!isInterface[ep] && Has(k, ep)))
                        parent[e] = k;
                    position = p;
                }
            }

            if (position < 0)
                order.Add(k);
            else
                order.Insert(position, k);
        }

        foreach (int k in order)
        {
            var info = classes[k];
            info.Parent = parent[k] < 0 ? null : classes[parent[k]].Type;
            ordered.Add(info);
        }

        return true;

        static bool IsVariant(Type type)
        {
            if (!type.IsGenericType)
                return false;
            foreach (var parameter in type.GetGenericTypeDefinition().GetGenericArguments())
            {
                if ((parameter.GenericParameterAttributes & GenericParameterAttributes.VarianceMask) != 0)
                    return true;
            }

            return false;
        }

        void Set(int type, int baseType) => bases[type * words + (baseType >> 6)] |= 1UL << (baseType & 63);

        // Whether class baseType is a proper base class or an interface of class type.
        bool Has(int type, int baseType) => (bases[type * words + (baseType >> 6)] & (1UL << (baseType & 63))) != 0;
    }
}
