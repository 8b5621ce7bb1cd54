using System;
using System.Collections.Generic;
using System.Reflection;
using Newtonsoft.Json.Linq;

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
            throw document.Error(null, null, "building the objects failed: " + e.Message, e);
        }
    }

    /// <summary>
    /// What can be known of a read file without building it: its component types resolve, the fields it sets are
    /// members of them, and each asset it names (with <paramref name="resourcesFolder"/>) has a file of that name
    /// there. Touches nothing of the world.
    /// </summary>
    internal static void Check(SceneDocument document, string? resourcesFolder)
    {
        ResolveTypes(document);
        foreach (ObjectNode node in document.AllObjects)
        {
            if (node.Transform is { Fields: { } placed } transform)
            {
                Type type = transform.TypeName == typeof(RectTransform).FullName ? typeof(RectTransform) : typeof(Transform);
                CheckFields(document, node, type, type.FullName!, placed, resourcesFolder);
            }
            foreach (ComponentNode component in node.Components)
            {
                if (component.Fields != null)
                    CheckFields(document, node, component.Type!, component.TypeName, component.Fields, resourcesFolder);
            }
        }
    }

    private static void CheckFields(SceneDocument document, ObjectNode node, Type type, string typeName, JObject fields, string? resourcesFolder)
    {
        foreach (JProperty property in fields.Properties())
        {
            try
            {
                SceneValueReader.FindMember(document, type, property.Name, node, typeName, "");
            }
            catch (AmbiguousMatchException e)
            {
                throw document.Error(node, typeName, "setting \"" + property.Name + "\" failed: " + e.Message, e);
            }
            if (resourcesFolder != null)
                CheckAssets(document, node, typeName, property.Name, property.Value, resourcesFolder);
        }
    }

    /// <summary>Every <c>{"asset": path}</c> within a field's value names a file of the resources folder.</summary>
    private static void CheckAssets(SceneDocument document, ObjectNode node, string typeName, string path, JToken value, string resourcesFolder)
    {
        if (value is JObject { Count: 1 } one && one["asset"] is { Type: JTokenType.String } asset)
        {
            string assetPath = asset.Value<string>()!;
            if (!assetPath.StartsWith("builtin:", StringComparison.Ordinal) && !Resources.HasFile(resourcesFolder, assetPath))
                throw document.Error(node, typeName, "\"" + path + "\": missing asset \"" + assetPath + "\" (no file of that name)");
            return;
        }
        foreach (JToken child in value.Children())
            CheckAssets(document, node, typeName, path, child is JProperty p ? p.Value : child, resourcesFolder);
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
            throw document.Error(node, null, "the tag \"" + node.Tag + "\" is not defined");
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
                    throw document.Error(node, component.TypeName, "adding the component failed: " + e.Message, e);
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
        PropertyInfo? property = target.GetType().GetProperty("enabled", BindingFlags.Instance | BindingFlags.Public);
        if (property == null || property.PropertyType != typeof(bool) || !property.CanWrite)
            throw document.Error(node, component.TypeName, "the component has no \"enabled\" switch");
        property.SetValue(target, enabled);
    }
}
