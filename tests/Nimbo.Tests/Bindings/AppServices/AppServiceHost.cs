using System;
using System.Collections.Generic;
using System.Linq;
using Lua4Nimbo;
using NimboEngine;

namespace Nimbo.Tests.Bindings.AppServices;

/// <summary>
/// The binding host of the application-service tests. The engine classes that these bindings give but that the
/// fixed list does not register yet are registered type-only, so that their handles can cross.
/// </summary>
internal static class AppServiceHost
{
    public const string Prelude = ScriptHelpers.ShowAndId + @"
function f4(x) return string.format('%.4g', x) end";

    private static readonly Type[] EngineClasses =
    {
        typeof(NimboEngine.Object), typeof(GameObject), typeof(Component), typeof(Behaviour), typeof(OstraBehaviour),
        typeof(Texture), typeof(Texture2D), typeof(AudioClip),
    };

    public static BindingHost Start(BindingHostOptions? options = null)
    {
        var host = new BindingHost(options ?? new BindingHostOptions(), TypeOnlyClasses.Missing(EngineClasses));
        host.Run(Prelude);
        host.Host.ClearLog();
        return host;
    }

    /// <summary>Runs the call and gives its results as <c>show</c> writes them.</summary>
    public static string Call(this BindingHost host, string call) => host.Eval("show(" + call + ")");
}
