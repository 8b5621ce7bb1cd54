using System;
using Lua4Nimbo;
using NimboEngine;

namespace Nimbo.Tests.SceneBindings;

/// <summary>
/// Test-only binding classes for the scene types the scene helpers take and give, which have no binding classes of
/// their own yet. They carry no functions: a handle only needs a class to be pushed and read back.
/// </summary>
internal static class SceneClasses
{
    public static readonly Action<ClassInfo>[] All = Missing(
        typeof(GameObject), typeof(Transform), typeof(SkinnedMeshRenderer), typeof(UIAtlas), typeof(UISprite));

    /// <summary>Type-only classes for those of the types that the fixed list does not register (yet).</summary>
    public static Action<ClassInfo>[] Missing(params Type[] types)
    {
        var registered = new ClassCollection().Collections;
        var extra = new System.Collections.Generic.List<Action<ClassInfo>>();
        foreach (Type type in types)
        {
            if (!registered.ContainsKey(type))
                extra.Add(info => info.Type = type);
        }
        return extra.ToArray();
    }
}
