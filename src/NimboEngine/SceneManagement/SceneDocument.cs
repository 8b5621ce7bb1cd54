/*
 * Turns the JSON text of a scene or prefab into a tree of ObjectNode, TransformNode and
 * ComponentNode, stopping at the first shape problem with a SceneLoadException. Parse checks the
 * top level and hands each root to ReadObject, which calls itself for children and fills
 * AllObjects and Ids on the way. The Optional helpers separate an absent key from one of the wrong
 * kind. Type names, tags and field values are only stored here; SceneBuilder resolves and applies
 * them later.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace NimboEngine.SceneManagement;

/// <summary>
/// A scene or prefab file read into memory and checked for shape: every object, component and id is known before a
/// single engine object is made. The field values stay JSON until the builder knows the member types.
/// </summary>
internal sealed class SceneDocument
{
    internal const int FormatVersion = 1;

    /// <summary>
    /// The key sets must grow together with the code that reads the keys, because CheckKeys refuses
    /// a key that is not listed. Matching is ordinal, so "Layer" is not "layer".
    /// </summary>
    private static readonly HashSet<string> TopKeys = new(StringComparer.Ordinal) { "version", "objects" };
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "id", "name", "tag", "layer", "active", "transform", "components", "children" };
    private static readonly HashSet<string> TransformKeys = new(StringComparer.Ordinal)
        { "id", "type", "position", "rotation", "scale", "fields" };
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal)
        { "id", "type", "enabled", "fields" };

    private readonly string defaultRootName;

    private SceneDocument(string filePath, string defaultRootName)
    {
        FilePath = filePath;
        this.defaultRootName = defaultRootName;
    }

    public string FilePath { get; }

    public List<ObjectNode> Roots { get; } = new();

    /// <summary>Every object and component that carries an id, by that id.</summary>
    public Dictionary<string, object> Ids { get; } = new(StringComparer.Ordinal);

    /// <summary>Every object in file order: parents before children, siblings in order.</summary>
    public List<ObjectNode> AllObjects { get; } = new();

    /// <summary>
    /// Builds the exception without throwing it, so callers can write it after ?? or in a switch
    /// arm. The node supplies the object path; null is passed when no object is known yet.
    /// </summary>
    public SceneLoadException Error(ObjectNode? node, string? typeName, string problem, Exception? inner = null) =>
        new(FilePath, node?.Path, typeName, problem, inner);

    /// <summary>Reads the file's text; root objects without a name get <paramref name="defaultRootName"/>.</summary>
    public static SceneDocument Parse(string filePath, string text, string defaultRootName = "GameObject")
    {
        // Made before the text is parsed, so that a JSON failure can already be reported through
        // Error with the file path.
        var document = new SceneDocument(filePath, defaultRootName);
        JToken root;
        try
        {
            // Without DateParseHandling.None, a string that looks like an ISO timestamp would
            // become a date token, and an object's name or tag written that way would fail the
            // string check.
            using var reader = new JsonTextReader(new System.IO.StringReader(text)) { DateParseHandling = DateParseHandling.None };
            root = JToken.ReadFrom(reader);
            // ReadFrom stops after the first complete value, so the rest is read here to refuse
            // trailing text; comments may follow. The exception thrown is a JsonException and gets
            // wrapped by the catch below.
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                    throw new JsonReaderException("text after the end of the document at line " + reader.LineNumber);
            }
        }
        catch (JsonException e)
        {
            throw document.Error(null, null, "not valid JSON: " + JsonProblem(e.Message), e);
        }
        if (root is not JObject top)
            throw document.Error(null, null, "the file must hold one JSON object");
        CheckKeys(document, null, top, TopKeys, "the file");
        // A missing version is accepted. When present it must be an integer token, so 1 passes
        // while 1.0 and "1" are refused.
        if (top["version"] is JToken version && (version.Type != JTokenType.Integer || version.Value<long>() != FormatVersion))
            throw document.Error(null, null, "unknown format version " + version.ToString(Formatting.None) + " (this engine reads version " + FormatVersion + ")");
        if (top["objects"] is not JArray objects)
            throw document.Error(null, null, "\"objects\" must be an array of objects");
        // An empty array passes and gives no roots; the rule of exactly one root for prefabs is
        // kept by PrefabFile.Read.
        foreach (JToken item in objects)
            document.Roots.Add(document.ReadObject(item, null));
        return document;
    }

    /// <summary>
    /// The JSON reader's message as a line can show it: the reader writes the end of the text as a NUL character
    /// ("got: \0"), which reads as the end of the file here.
    /// </summary>
    internal static string JsonProblem(string message) => message.Replace("\0", "the end of the file", StringComparison.Ordinal);

    /// <summary>
    /// Depth-first: a node is added to AllObjects before its children are read, which gives the
    /// parents-first order that the list promises.
    /// </summary>
    private ObjectNode ReadObject(JToken token, ObjectNode? parent)
    {
        if (token is not JObject json)
            throw Error(parent, null, "an entry of " + (parent == null ? "\"objects\"" : "\"children\"") + " is not an object");
        // The node does not exist until its name is known, so a bad name is reported against the
        // parent. An unnamed root takes the default name, an unnamed child "GameObject".
        string name = json["name"] switch
        {
            null => parent == null ? defaultRootName : "GameObject",
            { Type: JTokenType.String } n => n.Value<string>()!,
            _ => throw Error(parent, null, "an object's \"name\" must be a string"),
        };
        var node = new ObjectNode(name, parent);
        CheckKeys(this, node, json, ObjectKeys, "an object");
        AllObjects.Add(node);
        node.Tag = OptionalString(node, json, "tag") ?? "Untagged";
        // The range check to 0..31 happens on the long, so the cast to int cannot lose anything.
        node.Layer = (int)OptionalInteger(node, json, "layer", 0, 31, 0);
        node.Active = OptionalBool(node, json, "active") ?? true;
        RegisterId(node, json["id"], node);

        if (json["transform"] is JToken transform)
        {
            if (transform is not JObject t)
                throw Error(node, null, "\"transform\" must be an object");
            CheckKeys(this, node, t, TransformKeys, "\"transform\"");
            // Position, rotation and scale stay raw tokens, checked only when SceneBuilder reads
            // them. An absent one stays null, and the builder then leaves that part of the
            // transform untouched.
            node.Transform = new TransformNode(node)
            {
                TypeName = OptionalString(node, t, "type"),
                Position = t["position"],
                Rotation = t["rotation"],
                Scale = t["scale"],
                Fields = OptionalObject(node, t, "fields"),
            };
            // Objects, transforms and components share one id space, so a transform cannot repeat
            // the id of its own object.
            RegisterId(node, t["id"], node.Transform);
        }

        if (json["components"] is JToken components)
        {
            if (components is not JArray list)
                throw Error(node, null, "\"components\" must be an array");
            foreach (JToken item in list)
            {
                if (item is not JObject c)
                    throw Error(node, null, "an entry of \"components\" is not an object");
                CheckKeys(this, node, c, ComponentKeys, "a component");
                string typeName = OptionalString(node, c, "type")
                    ?? throw Error(node, null, "a component has no \"type\"");
                // Enabled keeps three states: true, false, and null for a file that says nothing,
                // in which case the builder does not touch the switch.
                var component = new ComponentNode(node, typeName)
                {
                    Enabled = OptionalBool(node, c, "enabled"),
                    Fields = OptionalObject(node, c, "fields"),
                };
                RegisterId(node, c["id"], component);
                node.Components.Add(component);
            }
        }

        if (json["children"] is JToken children)
        {
            if (children is not JArray list)
                throw Error(node, null, "\"children\" must be an array");
            // Children are read last, after the ids of this object, its transform and its
            // components are registered, so a child that repeats one of them is the one reported.
            foreach (JToken item in list)
                node.Children.Add(ReadObject(item, node));
        }
        return node;
    }

    /// <summary>The text form under which an id or a reference is looked up: ids may be numbers or strings.</summary>
    internal static string? IdKey(JToken? token) => token?.Type switch
    {
        JTokenType.Integer => token.Value<long>().ToString(CultureInfo.InvariantCulture),
        JTokenType.String => token.Value<string>(),
        _ => null,
    };

    private void RegisterId(ObjectNode node, JToken? token, object target)
    {
        if (token == null)
            return;
        // Numbers and strings meet in the same text key: the id 7 and the id "7" both become "7"
        // and clash. An explicit JSON null is a token rather than a missing id, so it fails here.
        string key = IdKey(token) ?? throw Error(node, null, "an \"id\" must be a number or a string");
        if (!Ids.TryAdd(key, target))
            throw Error(node, null, "the id " + token.ToString(Formatting.None) + " is used twice in the file");
    }

    /// <summary>
    /// Fails on the first unlisted key, so a misspelt one stops the load instead of being silently
    /// ignored.
    /// </summary>
    private static void CheckKeys(SceneDocument document, ObjectNode? node, JObject json, HashSet<string> known, string what)
    {
        foreach (JProperty property in json.Properties())
        {
            if (!known.Contains(property.Name))
                throw document.Error(node, null, what + " has the unknown key \"" + property.Name + "\"");
        }
    }

    /// <summary>
    /// Null means the key is absent. A key written as JSON null yields a token of type Null, which
    /// falls to the last arm and is refused; the same holds for the other Optional helpers.
    /// </summary>
    private string? OptionalString(ObjectNode node, JObject json, string key) => json[key] switch
    {
        null => null,
        { Type: JTokenType.String } value => value.Value<string>(),
        _ => throw Error(node, null, "\"" + key + "\" must be a string"),
    };

    private bool? OptionalBool(ObjectNode node, JObject json, string key) => json[key] switch
    {
        null => null,
        { Type: JTokenType.Boolean } value => value.Value<bool>(),
        _ => throw Error(node, null, "\"" + key + "\" must be true or false"),
    };

    /// <summary>
    /// Both bounds are inclusive: for "layer", 31 passes and 32 is refused. The fallback is
    /// returned without a range check, so callers must pass a fitting one.
    /// </summary>
    private long OptionalInteger(ObjectNode node, JObject json, string key, long min, long max, long fallback)
    {
        JToken? value = json[key];
        if (value == null)
            return fallback;
        // The type is tested first, so text or an object is refused before any conversion to long
        // is tried. A fraction such as 5.0 is a float token and is refused too.
        if (value.Type != JTokenType.Integer || value.Value<long>() < min || value.Value<long>() > max)
            throw Error(node, null, "\"" + key + "\" must be a whole number from " + min + " to " + max);
        return value.Value<long>();
    }

    /// <summary>
    /// The object's keys are not checked here, since they name members of a type that is resolved
    /// only when the builder runs.
    /// </summary>
    private JObject? OptionalObject(ObjectNode node, JObject json, string key) => json[key] switch
    {
        null => null,
        JObject value => value,
        _ => throw Error(node, null, "\"" + key + "\" must be an object"),
    };
}
