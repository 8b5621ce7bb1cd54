using System;
using System.Collections.Generic;
using System.Reflection;

namespace NimboEngine.SceneManagement;

/// <summary>
/// Builds the objects of a read file while they are asleep: outside every scene, so no component wakes and no
/// search finds them. Either the whole tree is built, or whatever was made is destroyed again and the load fails.
/// Waking them is the caller's step (<see cref="Activate"/>).
/// </summary>
internal static class SceneBuilder
{
    internal static List<GameObject> Build(SceneDocument document)
    {
        ResolveTypes(document);
        var reader = new SceneValueReader(document);
        var roots = new List<GameObject>();
        try
        {
            foreach (ObjectNode root in document.Roots)
                roots.Add(CreateTree(document, root, null));
            foreach (ObjectNode node in document.AllObjects)
                AddComponents(document, node);
            foreach (ObjectNode node in document.AllObjects)
                SetValues(document, reader, node);
            foreach (ObjectNode node in document.AllObjects)
                node.Built!.SetActive(node.Active);
            return roots;
        }
        catch (Exception e)
        {
            foreach (GameObject root in roots)
                Lifecycle.DestroyNow(root);
            foreach (ObjectNode node in document.AllObjects)
            {
                // Objects made before their root joined the list.
                if (node.Parent == null && node.Built != null && !node.Built.IsDestroyed)
                    Lifecycle.DestroyNow(node.Built);
            }
            foreach (Object made in reader.Created)
                Lifecycle.DestroyNow(made);
            if (e is SceneLoadException)
                throw;
            throw document.Error(null, null, "building the objects failed: " + ExceptionText.Of(e), e);
        }
    }

    /// <summary>
    /// A read file as <see cref="Build"/> would build it, making nothing: its component types resolve, its tags are
    /// defined, every value it sets reads as its member's type (through the very reading a load sets it with), every
    /// reference names an object that has what it asks for, and (with the check's resources folder) every asset it
    /// names is there and reads as its kind, a prefab checked as a file of its own. Touches nothing of the world.
    /// With <paramref name="collect"/>, the file's components and their values go to the check.
    /// </summary>
    internal static void Check(SceneDocument document, SceneCheck check, bool collect = true)
    {
        ResolveTypes(document);
        try
        {
            CheckValues(document, check, collect);
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            throw document.Error(null, null, "building the objects failed: " + ExceptionText.Of(e), e);
        }
    }

    private static void CheckValues(SceneDocument document, SceneCheck check, bool collect)
    {
        var reader = new SceneValueReader(document, check);
        foreach (ObjectNode node in document.AllObjects)
        {
            if (!TagRegistry.IsDefined(node.Tag))
                throw UndefinedTag(document, node);
        }
        foreach (ObjectNode node in document.AllObjects)
        {
            if (node.Transform is TransformNode placement)
            {
                Type type = node.TransformType;
                string typeName = type.FullName!;
                if (placement.Position != null)
                    reader.Read(placement.Position, typeof(Vector3), node, typeName, "position");
                if (placement.Rotation != null)
                    reader.ReadRotation(placement.Rotation, node, typeName, "rotation");
                if (placement.Scale != null)
                    reader.Read(placement.Scale, typeof(Vector3), node, typeName, "scale");
                if (placement.Fields != null)
                    reader.CheckMembers(type, placement.Fields, node, typeName, "");
            }
            foreach (ComponentNode component in node.Components)
            {
                Type type = component.Type!;
                IReadOnlyDictionary<string, object?> values = component.Fields != null
                    ? reader.CheckMembers(type, component.Fields, node, component.TypeName, "")
                    : new Dictionary<string, object?>();
                if (component.Enabled != null && !typeof(Behaviour).IsAssignableFrom(type) && EnabledSwitch(type) == null)
                    throw NoEnabledSwitch(document, node, component);
                if (collect)
                    check.Components.Add(new CheckedComponent(node.Path, type, values));
            }
        }
    }

    /// <summary>Puts built roots into the scene, then wakes them: every root joins before the first one wakes.</summary>
    internal static void Activate(List<GameObject> roots, SceneData scene)
    {
        foreach (GameObject root in roots)
            SceneRegistry.AddRoot(root, scene);
        foreach (GameObject root in roots)
        {
            if (!root.IsDestroyed && root.activeSelfFlag && !root.activeInHierarchyFlag)
                Lifecycle.Activate(root);
        }
    }

    private static void ResolveTypes(SceneDocument document)
    {
        foreach (ObjectNode node in document.AllObjects)
        {
            if (node.Transform?.TypeName is string transformType
                && transformType != typeof(Transform).FullName && transformType != typeof(RectTransform).FullName)
                throw document.Error(node, transformType, "a transform is either NimboEngine.Transform or NimboEngine.RectTransform");
            foreach (ComponentNode component in node.Components)
            {
                Type? type = SceneTypes.Find(component.TypeName)
                    ?? throw document.Error(node, component.TypeName, "unknown component type");
                if (!typeof(Component).IsAssignableFrom(type))
                    throw document.Error(node, component.TypeName, "the type is not a component");
                if (typeof(Transform).IsAssignableFrom(type))
                    throw document.Error(node, component.TypeName, "the transform is given under \"transform\", not as a component");
                if (type.IsAbstract || type.ContainsGenericParameters)
                    throw document.Error(node, component.TypeName, "the component type is abstract");
                component.Type = type;
            }
        }
    }

    private static GameObject CreateTree(SceneDocument document, ObjectNode node, GameObject? parent)
    {
        bool rect = node.Transform?.TypeName == typeof(RectTransform).FullName;
        var go = new GameObject(node.Name, rect);
        node.Built = go;
        if (parent != null)
            go.transform.LinkUnder(parent.transform);
        try
        {
            go.tag = node.Tag;
        }
        catch (ArgumentException)
        {
            throw UndefinedTag(document, node);
        }
        go.layer = node.Layer;
        foreach (ObjectNode child in node.Children)
            CreateTree(document, child, go);
        return go;
    }

    private static void AddComponents(SceneDocument document, ObjectNode node)
    {
        GameObject go = node.Built!;
        var claimed = new HashSet<Component> { go.transform };
        foreach (ComponentNode component in node.Components)
        {
            Type type = component.Type!;
            // A component the file lists may already be there, added for one that requires it.
            Component? made = null;
            foreach (Component existing in go.components)
            {
                if (existing.GetType() == type && !claimed.Contains(existing))
                {
                    made = existing;
                    break;
                }
            }
            if (made == null)
            {
                try
                {
                    made = go.AddComponent(type);
                }
                catch (Exception e) when (e is not SceneLoadException)
                {
                    throw document.Error(node, component.TypeName, "adding the component failed: " + ExceptionText.Of(e), e);
                }
                if (claimed.Contains(made))
                    throw document.Error(node, component.TypeName, "the object can carry only one of this component");
            }
            claimed.Add(made);
            component.Built = made;
        }
    }

    private static void SetValues(SceneDocument document, SceneValueReader reader, ObjectNode node)
    {
        GameObject go = node.Built!;
        if (node.Transform is TransformNode placement)
        {
            Transform t = go.transform;
            string typeName = t.GetType().FullName!;
            if (placement.Position != null)
                t.localPosition = (Vector3)reader.Read(placement.Position, typeof(Vector3), node, typeName, "position")!;
            if (placement.Rotation != null)
                t.localRotation = reader.ReadRotation(placement.Rotation, node, typeName, "rotation");
            if (placement.Scale != null)
                t.localScale = (Vector3)reader.Read(placement.Scale, typeof(Vector3), node, typeName, "scale")!;
            if (placement.Fields != null)
                reader.SetMembers(t, placement.Fields, node, typeName, "");
        }
        foreach (ComponentNode component in node.Components)
        {
            Component target = component.Built!;
            if (component.Fields != null)
                reader.SetMembers(target, component.Fields, node, component.TypeName, "");
            if (component.Enabled is bool enabled)
                SetEnabled(document, node, component, target, enabled);
        }
    }

    private static void SetEnabled(SceneDocument document, ObjectNode node, ComponentNode component, Component target, bool enabled)
    {
        if (target is Behaviour behaviour)
        {
            behaviour.enabled = enabled;
            return;
        }
        PropertyInfo property = EnabledSwitch(target.GetType()) ?? throw NoEnabledSwitch(document, node, component);
        property.SetValue(target, enabled);
    }

    /// <summary>The "enabled" switch of a component that is no behaviour; null when it has none.</summary>
    private static PropertyInfo? EnabledSwitch(Type type) =>
        type.GetProperty("enabled", BindingFlags.Instance | BindingFlags.Public) is { CanWrite: true } property && property.PropertyType == typeof(bool)
            ? property
            : null;

    private static SceneLoadException NoEnabledSwitch(SceneDocument document, ObjectNode node, ComponentNode component) =>
        document.Error(node, component.TypeName, "the component has no \"enabled\" switch");

    private static SceneLoadException UndefinedTag(SceneDocument document, ObjectNode node) =>
        document.Error(node, null, "the tag \"" + node.Tag + "\" is not defined");
}
