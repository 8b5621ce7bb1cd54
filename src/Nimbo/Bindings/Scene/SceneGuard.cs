using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Misc;
using Object = NimboEngine.Object;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// The liveness test of the scene bindings, under the short names their files import: the tests themselves are
/// <see cref="ObjectGuard"/>'s, which the game-world components' own script functions run too.
/// </summary>
internal static class SceneGuard
{
    /// <summary>The object, when it is there and alive; otherwise the call fails.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Live<T>([NotNull] T? obj) where T : Object => ObjectGuard.Live(obj);

    /// <summary>An object that may be left out: null stays null, a destroyed object fails the call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? LiveOrNull<T>(T? obj) where T : Object => ObjectGuard.LiveOrNull(obj);

    /// <summary>An object that must be there, whose liveness is not tested here (see <see cref="ObjectGuard.Given{T}"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Given<T>([NotNull] T? obj) where T : class => ObjectGuard.Given(obj);

    /// <summary>A live game-world component that has woken (see <see cref="ISetUpOnWake"/>); otherwise the call fails.</summary>
    public static T Woken<T>(T? obj) where T : Object, ISetUpOnWake => ObjectGuard.Woken(obj);
}
