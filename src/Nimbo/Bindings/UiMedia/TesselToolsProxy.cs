using System;
using NimboEngine;
using TesselToolsT = global::TesselTools;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TesselTools": the UI toolkit's static tools with the program's particle and scroll-view helpers.</summary>
[ScriptClass(typeof(TesselToolsT))]
public static partial class TesselToolsProxy
{
    /// <summary>
    /// The volume of the UI sounds, 0 to 1; read once from the player's preferences (key "Sound", 1 when unset).
    /// </summary>
    [ScriptStatic] private static float GetSoundVolume() => TesselToolsT.soundVolume;

    /// <summary>
    /// Kept as given and saved in the player's preferences under "Sound"; 0.01 or less silences `PlaySound`.
    /// </summary>
    [ScriptStatic] private static void SetSoundVolume(float volume) => TesselToolsT.soundVolume = volume;

    /// <summary>
    /// Runs the anchoring of every UI rectangle on the object and its active descendants again now. Nil is an error.
    /// </summary>
    [ScriptStatic] private static void UpdateAnchors(GameObject? root) => TesselToolsT.UpdateAnchors(Live(root));

    /// <summary>The corner count, then one flat table x1, y1, z1, x2, ….</summary>
    [ScriptStatic] private static Vector3[] GetReferCorners(UIRect? rect, Transform? refer) => TesselToolsT.GetReferCorners(Live(rect), LiveOrNull(refer));

    /// <summary>
    /// The component of that class (given by name) on the object or the nearest object above it; nil when there is none
    /// or the object is nil.
    /// </summary>
    [ScriptStatic] private static Component? FindInParents(GameObject? go, Type type) => TesselToolsT.FindInParents(LiveOrNull(go), type);

    /// <summary>
    /// Plays the clip once on the audio source of the object tagged "UIAudioSource", at the UI volume, and gives that
    /// source. Nil when nothing played: no such source, a UI volume of 0.01 or less, a nil clip, or the same clip again
    /// within a tenth of a second.
    /// </summary>
    [ScriptStatic] private static AudioSource? PlaySound(AudioClip? clip) => TesselToolsT.PlaySound(LiveOrNull(clip));

    /// <summary>
    /// Deactivates the nearest objects with a particle system on each branch below the object, the object itself first,
    /// leaving what lies below them; true when one was found.
    /// </summary>
    [ScriptStatic] private static bool DisableParticalSystemGo(GameObject? go) => SwitchParticles(Live(go).transform, false);

    /// <summary>As `DisableParticalSystemGo`, from a transform.</summary>
    [ScriptStatic] private static bool DisableParticalSystem(Transform? t) => SwitchParticles(Live(t), false);

    /// <summary>
    /// Activates the nearest objects with a particle system on each branch below the object, the object itself first,
    /// leaving what lies below them.
    /// </summary>
    [ScriptStatic] private static void EnableParticalSystemGo(GameObject? go) => SwitchParticles(Live(go).transform, true);

    /// <summary>As `EnableParticalSystemGo`, from a transform.</summary>
    [ScriptStatic] private static void EnableParticalSystem(Transform? t) => SwitchParticles(Live(t), true);

    /// <summary>Moves the view at once so that the target sits at its panel's centre on the axes it can move.</summary>
    [ScriptStatic]
    private static void ScrollViewCenterTo(UIScrollView? view, Transform? target)
    {
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        UIScrollView live = Live(view);
        UIPanel panel = live.panel ?? throw new NullReferenceException("the scroll view has no panel");
#pragma warning restore CA2201
        Vector3[] corners = panel.worldCorners;
        Vector3 centre = (corners[0] + corners[2]) * 0.5f;
        Transform pt = panel.cachedTransform;
        Vector3 offset = pt.InverseTransformPoint(Live(target).position) - pt.InverseTransformPoint(centre);
        if (!live.canMoveHorizontally)
            offset.x = 0f;
        if (!live.canMoveVertically)
            offset.y = 0f;
        offset.z = 0f;
        SpringPanel? spring = live.GetComponent<SpringPanel>();
        if (spring)
            Live(spring).enabled = false;
        live.MoveRelative(-offset);
    }

    /// <summary>
    /// How far the scroll view's content must move, in its panel's space, to lie inside the panel's clip region less
    /// its soft edges; zero when it does. Nothing moves.
    /// </summary>
    [ScriptStatic]
    private static Vector3 ScrollViewCalculateConstrainOffset(UIScrollView? view)
    {
        UIScrollView live = Live(view);
        Bounds b = live.bounds;
        return Live(live.panel).CalculateConstrainOffset(new Vector2(b.min.x, b.min.y), new Vector2(b.max.x, b.max.y));
    }

    /// <summary>
    /// Switches the nearest objects with a particle system on each branch below t (t itself first): such an object
    /// is (de)activated and nothing below it is visited. True when one was found.
    /// </summary>
    private static bool SwitchParticles(Transform t, bool on)
    {
        if (t.GetComponent<ParticleSystem>())
        {
            t.gameObject.SetActive(on);
            return true;
        }
        bool any = false;
        for (int i = 0; i < t.childCount; i++)
            any |= SwitchParticles(t.GetChild(i), on);
        return any;
    }
}
