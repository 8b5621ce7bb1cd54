using System.Collections.Generic;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// The composition point of the start scene: the first component of its first object, and the one place that
/// builds the host's wiring. When it wakes, before any other component of the scene, it wires the components of its
/// scene and puts that wiring in use; once every component has woken it checks that none of the application-wide
/// ones is missing. A start scene without one cannot run the game: that is reported as an error and the run ends
/// with a failure status, so it is seen at once instead of as a silent fault later.
/// </summary>
public sealed class HostComposition : OstraBehaviour
{
    /// <summary>The exit status of a run whose start scene lacks an application-wide component.</summary>
    public const int IncompleteSceneExitStatus = 4;

    private HostWiring? wiring;

    protected override void Awake()
    {
        wiring = HostWiring.Of(gameObject.scene);
        HostWiring.Use(wiring);
    }

    protected override void Start()
    {
        var missing = new List<string>();
        foreach (var (name, present) in wiring!.RequiredComponents())
        {
            if (!present)
                missing.Add(name);
        }
        if (missing.Count == 0)
            return;
        StartupFailure.Stop(IncompleteSceneExitStatus,
            "the start scene \"" + HostWiring.StartScene + "\" lacks " + string.Join(", ", missing));
    }

    // Its components go with it (a reload destroys this object last): what comes next is wired by the next start scene.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(HostWiring.Current, wiring))
            HostWiring.Reset();
    }
}
