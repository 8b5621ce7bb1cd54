/*
 * Builds clips and animator controllers out of JSON text. RegisterLoaders hands Resources one
 * loader per file extension; Load reads the text and passes it, with the bare file name as the
 * asset's name, to ReadClip or ReadController. Those walk the JSON tree with small checking
 * helpers, which take the place in the file, such as "curves[0].keys[2]", and put it into the
 * FormatException they throw. Nothing is kept between calls. In a controller the parameters have
 * to be read before the layers, since states and conditions are checked against them.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NimboEngine.SceneManagement;

namespace NimboEngine;

/// <summary>
/// Reads the engine's animation files (see content/FORMATS.md): clips (<c>.clip</c>) and animator controllers
/// (<c>.controller</c>), both JSON, and registers them as loadable resources. A file that
/// breaks a rule is refused as a whole with a message naming the rule.
/// </summary>
public static class AnimationFiles
{
    /// <summary>Registers clips and controllers as resource kinds; <see cref="Resources"/> calls it with its other kinds.</summary>
    internal static void RegisterLoaders()
    {
        Resources.RegisterLoader(".clip", typeof(AnimationClip), path => Load(path, ReadClip));
        Resources.RegisterLoader(".controller", typeof(RuntimeAnimatorController), path => Load(path, ReadController));
    }

    /// <summary>
    /// Adds the file's path to a rule failure: the readers know the text and not where it came
    /// from, so their FormatException is wrapped in a SceneLoadException with the same message.
    /// Other exceptions, such as a file that can't be opened, go through unchanged.
    /// </summary>
    private static Object Load(string path, Func<string, string, Object> read)
    {
        try
        {
            return read(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (FormatException e)
        {
            throw new SceneLoadException(path, null, null, e.Message, e);
        }
    }

    /// <summary>A clip from the text of a clip file.</summary>
    public static AnimationClip ReadClip(string json, string name)
    {
        JObject root = Parse(json, "clip");
        Known(root, "clip", "length", "frameRate", "wrapMode", "curves", "events");
        var clip = new AnimationClip { name = name, legacy = true };
        // An absent key gives null here and keeps the clip's own value. A JSON null is a token of
        // its own and matches, so "frameRate": null reaches Number and is refused.
        if (root["frameRate"] is { } fr)
            clip.frameRate = Number(fr, "frameRate", positive: true);
        if (root["wrapMode"] is { } wm)
            clip.wrapMode = Enum<WrapMode>(wm, "wrapMode");
        if (root["curves"] is { } curves)
        {
            int i = 0;
            // Arguments are evaluated from left to right: i++ has run by the time the last one is
            // built, so i - 1 names the same element. For the first curve both strings are
            // "curves[0]".
            foreach (JToken c in Array(curves, "curves"))
                ReadCurve(clip, Obj(c, "curves[" + i++ + "]"), "curves[" + (i - 1) + "]");
        }
        if (root["events"] is { } events)
        {
            int i = 0;
            foreach (JToken e in Array(events, "events"))
            {
                string where = "events[" + i++ + "]";
                JObject o = Obj(e, where);
                Known(o, where, "time", "function", "string", "float", "int", "object");
                // The string, float and int are optional and default to empty or 0. The int is
                // read as a float and cut toward zero, so 2.9 becomes 2, and whole numbers are
                // exact up to 16777216.
                var evt = new AnimationEvent
                {
                    time = Number(Required(o, "time", where), where + ".time", nonNegative: true),
                    functionName = Text(Required(o, "function", where), where + ".function"),
                    stringParameter = o["string"] is { } s ? Text(s, where + ".string") : string.Empty,
                    floatParameter = o["float"] is { } f ? Number(f, where + ".float") : 0f,
                    intParameter = o["int"] is { } n ? (int)Number(n, where + ".int") : 0,
                };
                if (o["object"] is { Type: not JTokenType.Null } obj)
                {
                    string asset = Text(obj, where + ".object");
                    evt.objectReferenceParameter = Resources.Load(asset)
                        ?? throw new FormatException(where + ".object: no resource \"" + asset + "\"");
                }
                if (evt.functionName.Length == 0)
                    throw new FormatException(where + ".function: the name is empty");
                clip.AddEvent(evt);
            }
        }
        // Set after the curves and events are in, so a length from the file has the last word over
        // whatever adding them did to the clip.
        if (root["length"] is { } len)
            clip.length = Number(len, "length", nonNegative: true);
        return clip;
    }

    /// <summary>
    /// Reads one curve and sets it on the clip. Its shape comes from one of three ways, tried in
    /// this order: explicit tangents, smoothed points, plain points.
    /// </summary>
    private static void ReadCurve(AnimationClip clip, JObject o, string where)
    {
        Known(o, where, "path", "type", "property", "keys", "smooth", "preWrapMode", "postWrapMode");
        string path = o["path"] is { } p ? Text(p, where + ".path") : string.Empty;
        string typeName = Text(Required(o, "type", where), where + ".type");
        Type type = FindType(typeName) ?? throw new FormatException(where + ".type: unknown component type \"" + typeName + "\"");
        if (type != typeof(GameObject) && !typeof(Component).IsAssignableFrom(type))
            throw new FormatException(where + ".type: \"" + typeName + "\" is not a component type");
        string property = Text(Required(o, "property", where), where + ".property");
        var points = new List<(float, float)>();
        var keys = new List<Keyframe>();
        bool withTangents = false;
        int k = 0;
        foreach (JToken key in Array(Required(o, "keys", where), where + ".keys"))
        {
            string kw = where + ".keys[" + k++ + "]";
            if (key is not JArray a || a.Count is not (2 or 4))
                throw new FormatException(kw + ": a key is [time, value] or [time, value, inTangent, outTangent]");
            float t = Number(a[0], kw), v = Number(a[1], kw);
            // Times are compared as floats, so two that differ in the text but round to the same
            // float are duplicates too.
            if (points.Exists(x => x.Item1 == t))
                throw new FormatException(kw + ": two keys at time " + t.ToString(CultureInfo.InvariantCulture));
            points.Add((t, v));
            if (a.Count == 4)
            {
                // A single key with four numbers switches the whole curve to the keys list. Its
                // two-number neighbours then get the tangents of the short Keyframe constructor,
                // and "smooth" isn't looked at.
                withTangents = true;
                keys.Add(new Keyframe(t, v, Number(a[2], kw, allowInfinity: true), Number(a[3], kw, allowInfinity: true)));
            }
            else
            {
                keys.Add(new Keyframe(t, v));
            }
        }
        if (points.Count == 0)
            throw new FormatException(where + ".keys: a curve needs at least one key");
        AnimationCurve curve;
        if (withTangents)
        {
            curve = new AnimationCurve(keys.ToArray());
        }
        else if (o["smooth"] is { } sm && sm.Type == JTokenType.Boolean && (bool)sm)
        {
            // Reached for a JSON true alone; false or a value of another type falls through to the
            // plain points without an error.
            curve = AnimationCurve.FromPoints(points);
            Keyframe[] ks = curve.keys;
            for (int i = 0; i < ks.Length; i++)
            {
                // An inner key gets the mean of its two tangents on both sides: in 2 and out 4
                // become 3 and 3, which removes the corner. The first and last keys take the sum,
                // which equals the inward tangent when the outward one is 0.
                float slope = (ks[i].inTangent + ks[i].outTangent) * (i == 0 || i == ks.Length - 1 ? 1f : 0.5f);
                ks[i].inTangent = ks[i].outTangent = slope;
            }
            curve.keys = ks;
        }
        else
        {
            curve = AnimationCurve.FromPoints(points);
        }
        if (o["preWrapMode"] is { } pre)
            curve.preWrapMode = Enum<WrapMode>(pre, where + ".preWrapMode");
        if (o["postWrapMode"] is { } post)
            curve.postWrapMode = Enum<WrapMode>(post, where + ".postWrapMode");
        clip.SetCurve(path, type, property, curve);
    }

    /// <summary>An animator controller from the text of a controller file.</summary>
    public static RuntimeAnimatorController ReadController(string json, string name)
    {
        JObject root = Parse(json, "controller");
        Known(root, "controller", "parameters", "layers");
        var c = new RuntimeAnimatorController { name = name };
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (root["parameters"] is { } ps)
        {
            int i = 0;
            foreach (JToken pt in Array(ps, "parameters"))
            {
                string where = "parameters[" + i++ + "]";
                JObject o = Obj(pt, where);
                Known(o, where, "name", "type", "default");
                var p = new AnimatorControllerParameter
                {
                    name = Text(Required(o, "name", where), where + ".name"),
                    type = Enum<AnimatorControllerParameterType>(Required(o, "type", where), where + ".type"),
                };
                if (!names.Add(p.name))
                    throw new FormatException(where + ".name: two parameters are called \"" + p.name + "\"");
                if (o["default"] is { } d)
                {
                    // The default has to fit the type: an Int is cut toward zero (1.8 gives 1), a
                    // Bool takes a JSON true or false and not 0 or 1, and a trigger starts unset,
                    // so a default for it is an error.
                    switch (p.type)
                    {
                        case AnimatorControllerParameterType.Float: p.defaultFloat = Number(d, where + ".default"); break;
                        case AnimatorControllerParameterType.Int: p.defaultInt = (int)Number(d, where + ".default"); break;
                        case AnimatorControllerParameterType.Bool: p.defaultBool = d.Type == JTokenType.Boolean ? (bool)d : throw new FormatException(where + ".default: expected true or false"); break;
                        default: throw new FormatException(where + ".default: a trigger has no default");
                    }
                }
                c.parameters.Add(p);
            }
        }
        int li = 0;
        // The layers come after the parameters, which speedParameter and the conditions are looked
        // up in. The key is required, but an empty array is accepted and gives a controller
        // without layers.
        foreach (JToken lt in Array(Required(root, "layers", "controller"), "layers"))
        {
            string where = "layers[" + li++ + "]";
            JObject o = Obj(lt, where);
            Known(o, where, "name", "weight", "defaultState", "states", "anyStateTransitions");
            // li has already moved on by one: an unnamed first layer has li 1 and becomes "Base
            // Layer", an unnamed second one has li 2 and becomes "Layer 1".
            var layer = new AnimatorControllerLayer
            {
                name = o["name"] is { } ln ? Text(ln, where + ".name") : (li == 1 ? "Base Layer" : "Layer " + (li - 1)),
                defaultWeight = o["weight"] is { } w ? Number(w, where + ".weight", nonNegative: true) : 1f,
            };
            // Serves first to refuse duplicates, then to check the default state and the
            // transition targets. The set is made anew per layer, so two layers may share a state
            // name.
            var stateNames = new HashSet<string>(StringComparer.Ordinal);
            int si = 0;
            foreach (JToken st in Array(Required(o, "states", where), where + ".states"))
            {
                string sw = where + ".states[" + si++ + "]";
                JObject so = Obj(st, sw);
                Known(so, sw, "name", "tag", "clip", "speed", "speedParameter", "transitions");
                var state = new AnimatorState
                {
                    name = Text(Required(so, "name", sw), sw + ".name"),
                    tag = so["tag"] is { } tg ? Text(tg, sw + ".tag") : string.Empty,
                    speed = so["speed"] is { } sp ? Number(sp, sw + ".speed") : 1f,
                    speedParameter = so["speedParameter"] is { } spp ? Text(spp, sw + ".speedParameter") : null,
                };
                if (!stateNames.Add(state.name))
                    throw new FormatException(sw + ".name: two states of the layer are called \"" + state.name + "\"");
                if (state.speedParameter is { } spName && !c.parameters.Exists(p => p.name == spName && p.type == AnimatorControllerParameterType.Float))
                    throw new FormatException(sw + ".speedParameter: no float parameter \"" + spName + "\"");
                // No clip, or a JSON null, leaves the state without a motion, which Animator plays
                // as one second per pass.
                if (so["clip"] is { Type: not JTokenType.Null } cl)
                {
                    string asset = Text(cl, sw + ".clip");
                    state.motion = Resources.Load<AnimationClip>(asset) ?? throw new FormatException(sw + ".clip: no clip \"" + asset + "\"");
                }
                // Targets can't be checked yet, as they may be states further down the file; that
                // is done once the layer's states are all read.
                if (so["transitions"] is { } trs)
                    state.transitions.AddRange(Transitions(trs, sw + ".transitions", c));
                layer.states.Add(state);
            }
            if (o["anyStateTransitions"] is { } any)
                layer.anyStateTransitions.AddRange(Transitions(any, where + ".anyStateTransitions", c));
            if (o["defaultState"] is { } ds)
            {
                layer.defaultState = Text(ds, where + ".defaultState");
                if (!stateNames.Contains(layer.defaultState))
                    throw new FormatException(where + ".defaultState: no state \"" + layer.defaultState + "\"");
            }
            // Second pass over the finished layer: state 0 may lead to state 2, whose name wasn't
            // known when state 0 was read.
            foreach (AnimatorState s in layer.states)
            {
                foreach (AnimatorStateTransition t in s.transitions)
                {
                    if (!stateNames.Contains(t.destination))
                        throw new FormatException(where + ": state \"" + s.name + "\" has a transition to an unknown state \"" + t.destination + "\"");
                }
            }
            foreach (AnimatorStateTransition t in layer.anyStateTransitions)
            {
                if (!stateNames.Contains(t.destination))
                    throw new FormatException(where + ".anyStateTransitions: unknown state \"" + t.destination + "\"");
            }
            c.layers.Add(layer);
        }
        return c;
    }

    /// <summary>
    /// Reads the transitions of one state or of the any-state list. Conditions are checked here
    /// against the parameters already in c; targets are left to ReadController.
    /// </summary>
    private static IEnumerable<AnimatorStateTransition> Transitions(JToken token, string where, RuntimeAnimatorController c)
    {
        var list = new List<AnimatorStateTransition>();
        int i = 0;
        foreach (JToken tt in Array(token, where))
        {
            string tw = where + "[" + i++ + "]";
            JObject o = Obj(tt, tw);
            Known(o, tw, "to", "hasExitTime", "exitTime", "duration", "offset", "canTransitionToSelf", "conditions");
            // Animator takes duration as seconds and offset as a fraction of the target's length:
            // 0.25 into a 2 second clip starts at 0.5. The two flags are on for a JSON true and
            // off for anything else.
            var t = new AnimatorStateTransition
            {
                destination = Text(Required(o, "to", tw), tw + ".to"),
                hasExitTime = o["hasExitTime"] is { Type: JTokenType.Boolean } he && (bool)he,
                exitTime = o["exitTime"] is { } et ? Number(et, tw + ".exitTime", nonNegative: true) : 1f,
                duration = o["duration"] is { } du ? Number(du, tw + ".duration", nonNegative: true) : 0f,
                offset = o["offset"] is { } of ? Number(of, tw + ".offset", nonNegative: true) : 0f,
                canTransitionToSelf = o["canTransitionToSelf"] is { Type: JTokenType.Boolean } cs && (bool)cs,
            };
            if (o["conditions"] is { } conds)
            {
                int ci = 0;
                foreach (JToken ct in Array(conds, tw + ".conditions"))
                {
                    string cw = tw + ".conditions[" + ci++ + "]";
                    JObject co = Obj(ct, cw);
                    Known(co, cw, "parameter", "mode", "threshold");
                    var cond = new AnimatorCondition
                    {
                        parameter = Text(Required(co, "parameter", cw), cw + ".parameter"),
                        mode = co["mode"] is { } m ? Enum<AnimatorConditionMode>(m, cw + ".mode") : AnimatorConditionMode.If,
                        threshold = co["threshold"] is { } th ? Number(th, cw + ".threshold") : 0f,
                    };
                    if (!c.parameters.Exists(p => p.name == cond.parameter))
                        throw new FormatException(cw + ".parameter: no parameter \"" + cond.parameter + "\"");
                    t.conditions.Add(cond);
                }
            }
            // Animator.Passes turns down a transition that has neither, so it could never be
            // taken.
            if (!t.hasExitTime && t.conditions.Count == 0)
                throw new FormatException(tw + ": a transition needs an exit time or a condition");
            list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// Finds a type by name, engine types first: "Animator" is tried as it stands, then as
    /// "NimboEngine.Animator". After that the loaded assemblies are searched for the exact name, so
    /// a script type in a namespace has to be written in full. Null means there is none.
    /// </summary>
    private static Type? FindType(string name)
    {
        if (name == "GameObject" || name == "NimboEngine.GameObject")
            return typeof(GameObject);
        Type? t = typeof(Component).Assembly.GetType(name) ?? typeof(Component).Assembly.GetType("NimboEngine." + name);
        if (t is not null)
            return t;
        foreach (System.Reflection.Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.GetType(name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Both ways to fail end as a FormatException, the type Load turns into an error with a path:
    /// broken JSON is caught and wrapped, while valid JSON of another kind, such as [1, 2], fails
    /// the cast and throws directly.
    /// </summary>
    private static JObject Parse(string json, string what)
    {
        try
        {
            return JToken.Parse(json) as JObject ?? throw new FormatException("a " + what + " file holds one JSON object");
        }
        catch (JsonException e)
        {
            throw new FormatException("not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Matches names exactly, case included, so a misspelled optional key is refused and doesn't
    /// quietly leave its default. System.Array is spelled out because Array means the helper method
    /// in this class.
    /// </summary>
    private static void Known(JObject o, string where, params string[] keys)
    {
        foreach (JProperty p in o.Properties())
        {
            if (System.Array.IndexOf(keys, p.Name) < 0)
                throw new FormatException(where + ": unknown key \"" + p.Name + "\"");
        }
    }

    private static JToken Required(JObject o, string key, string where)
        => o[key] is { Type: not JTokenType.Null } t ? t : throw new FormatException(where + ": \"" + key + "\" is required");

    private static JObject Obj(JToken t, string where) => t as JObject ?? throw new FormatException(where + ": expected an object");

    private static JArray Array(JToken t, string where) => t as JArray ?? throw new FormatException(where + ": expected an array");

    private static string Text(JToken t, string where)
        => t.Type == JTokenType.String ? (string)t! : throw new FormatException(where + ": expected a string");

    /// <summary>
    /// Turns a token into a float and checks it against the flags: positive excludes 0, nonNegative
    /// allows it. With allowInfinity, as used for tangents, the strings "Infinity" and "-Infinity"
    /// are accepted too, since standard JSON has no number for them.
    /// </summary>
    private static float Number(JToken t, string where, bool nonNegative = false, bool positive = false, bool allowInfinity = false)
    {
        float v;
        if (t.Type is JTokenType.Integer or JTokenType.Float)
            v = (float)t;
        else if (allowInfinity && t.Type == JTokenType.String && (string?)t is "Infinity" or "-Infinity")
            v = (string?)t == "Infinity" ? float.PositiveInfinity : float.NegativeInfinity;
        else
            throw new FormatException(where + ": expected a number");
        // This also catches a number too large for a float: 1e39 turns into infinity in the
        // conversion above.
        if (float.IsNaN(v) || (!allowInfinity && float.IsInfinity(v)))
            throw new FormatException(where + ": expected a finite number");
        if (positive && !(v > 0f))
            throw new FormatException(where + ": expected a number above 0");
        if (nonNegative && v < 0f)
            throw new FormatException(where + ": expected a number of 0 or more");
        return v;
    }

    /// <summary>
    /// Accepts a string, case-sensitive. TryParse would also take numbers and lists in a string,
    /// and IsDefined keeps those that land on a declared value: for WrapMode, "4" passes as
    /// PingPong, while "3" or "Once, Loop" (1 and 2 combined) is refused.
    /// </summary>
    private static T Enum<T>(JToken t, string where) where T : struct, Enum
    {
        if (t.Type == JTokenType.String && System.Enum.TryParse((string)t!, false, out T v) && System.Enum.IsDefined(v))
            return v;
        throw new FormatException(where + ": expected one of " + string.Join(", ", System.Enum.GetNames<T>()));
    }
}
