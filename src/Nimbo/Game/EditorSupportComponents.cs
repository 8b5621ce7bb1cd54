using System;
using NimboEngine;

namespace EditorSupport
{
    /// <summary>Marks components that serve the scene editor only.</summary>
    [AttributeUsage(AttributeTargets.Class)]
    public sealed class EditorSupportAttribute : Attribute
    {
    }

    /// <summary>Shows a scene object in the editor; nothing in the game.</summary>
    [EditorSupport]
    public class GameObjectVisualization : OstraBehaviour
    {
    }

    /// <summary>Editor gizmos; in the game the component switches itself off as soon as it exists.</summary>
    [EditorSupport]
    public abstract class GizmosVisualization : OstraBehaviour
    {
        public static Color VolumetricColor = new(0.5f, 0.9f, 1f, 0.5f);

        protected override void Awake() => enabled = false;
    }

    /// <summary>The outline of a collider in the editor, in <see cref="Color"/>.</summary>
    [EditorSupport]
    public abstract class ColliderGizmos : OstraBehaviour
    {
        public Color Color = GizmosVisualization.VolumetricColor;

        // Gizmo components carry nothing the game needs, so they leave as soon as they are made.
        protected override void Awake()
        {
            enabled = false;
            Destroy(this);
        }
    }

    public class BoxColliderGizmos : ColliderGizmos
    {
    }

    public class CapsuleColliderGizmos : ColliderGizmos
    {
    }

    public class SphereColliderGizmos : ColliderGizmos
    {
    }

    /// <summary>Keeps the editor from moving a child away from its parent; never saved into a build.</summary>
    [EditorSupport]
    public class ParentLock : OstraBehaviour
    {
        protected override void Awake() => hideFlags |= HideFlags.DontSaveInBuild;
    }

    /// <summary>Marker base of tag components that scripts look for.</summary>
    public abstract class ScriptableTag : OstraBehaviour
    {
    }

    /// <summary>A tag component the editor uses only; never saved into a build.</summary>
    public class ScriptableTagEditorOnly : OstraBehaviour
    {
        protected override void Awake() => hideFlags |= HideFlags.DontSaveInBuild;
    }

    public class ReserveNodeTag : ScriptableTagEditorOnly
    {
    }

    public class ReserveUITextureTag : ScriptableTagEditorOnly
    {
    }
}

/// <summary>The outline of a scene's active zone in the editor; gone as soon as it is made in the game.</summary>
[EditorSupport.EditorSupport]
public class SceneActiveZoneGizmos : OstraBehaviour
{
    protected override void Awake()
    {
        enabled = false;
        Destroy(this);
    }
}
