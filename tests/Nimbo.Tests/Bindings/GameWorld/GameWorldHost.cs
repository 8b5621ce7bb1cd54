using System;
using System.Collections.Generic;
using System.Linq;
using EditorSupport;
using Lua4Nimbo;
using NimboEngine;
using NimboEngine.PostProcessing;

namespace Nimbo.Tests.Bindings.GameWorld;

/// <summary>
/// The binding host of the game-world tests: a reset engine with the game's layers and tags, and the script
/// environment over it. The engine classes that the game-world bindings take and give but that the fixed list does
/// not register yet are registered type-only, so that their handles can cross.
/// </summary>
internal static class GameWorldHost
{
    public const string Prelude = ScriptHelpers.ShowAndId + @"
-- The same with numbers rounded to three places, so that single-precision noise does not show.
function near(...)
  local r = table.pack(...)
  local parts = { tostring(r.n) }
  for i = 1, r.n do
    local v = r[i]
    if math.type(v) == 'float' then
      v = math.floor(v * 1000 + 0.5) / 1000
      v = v == 0 and '0' or string.format('%g', v)
    end
    parts[#parts + 1] = tostring(v)
  end
  return table.concat(parts, '|')
end";

    private static readonly Type[] EngineClasses =
    {
        typeof(NimboEngine.Object), typeof(GameObject), typeof(Component), typeof(Transform), typeof(Behaviour), typeof(OstraBehaviour),
        typeof(Camera), typeof(Collider), typeof(BoxCollider), typeof(CapsuleCollider), typeof(Renderer), typeof(MeshRenderer),
        typeof(Material), typeof(MaterialPropertyBlock), typeof(NimboEngine.Animation), typeof(Animator), typeof(RuntimeAnimatorController),
        typeof(AudioClip), typeof(AudioSource), typeof(ScriptableObject), typeof(PostProcessingProfile),
    };

    public static BindingHost Start()
    {
        Debug.ConsoleOutput = false;
        Engine.Reset();
        GameProjectSettings.Apply();
        ClassCollection.ExtraRegistrations.Clear();
        var host = new BindingHost(new BindingHostOptions { DataFolder = false, Dispatcher = false }, TypeOnlyClasses.Missing(EngineClasses));
        host.Run(Prelude);
        host.Host.ClearLog();
        return host;
    }

    /// <summary>Runs the call and gives its results as <c>show</c> writes them.</summary>
    public static string Call(this BindingHost host, string call) => host.Eval("show(" + call + ")");

    /// <summary>Runs the call and gives its results with the numbers rounded to three places.</summary>
    public static string Near(this BindingHost host, string call) => host.Eval("near(" + call + ")");

    /// <summary>Hands a host object to the scripts as a global.</summary>
    public static void Set(this BindingHost host, string name, object obj) => host.Host.SetGlobal(name, obj);

    public static void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(dt);
    }
}
