using System;
using Lua4Nimbo;
using NimboEngine;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>
/// Test-only binding classes for the scene types the scene helpers take and give, which have no binding classes of
/// their own yet. They carry no functions: a handle only needs a class to be pushed and read back.
/// </summary>
internal static class SceneClasses
{
    public static readonly Action<ClassInfo>[] All = Bindings.TypeOnlyClasses.Missing(
        typeof(GameObject), typeof(Transform), typeof(SkinnedMeshRenderer), typeof(UIAtlas), typeof(UISprite));

}
