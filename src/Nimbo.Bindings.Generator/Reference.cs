using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using System.Text.RegularExpressions;

namespace Nimbo.Bindings.Generator;

/// <summary>
/// The script API reference: one Markdown page per binding subsystem (the folder under <c>Bindings/</c> that holds
/// the binding class) and an index, written from the same models the entries are generated from. Classes are
/// sorted by script name and functions by name; values keep their registration order. Nothing in it depends on
/// the time or the machine but the source paths, which the reference tool gives relative to the repository.
/// </summary>
internal static class Reference
{
    public const string Index = "README.md";

    private static readonly string[] PoseNames = { "", "Position", "Rotation", "LocalPosition", "LocalRotation", "EulerAngles", "Forward" };

    private static readonly StringComparer NameOrder = StringComparer.OrdinalIgnoreCase;

    private static readonly Regex ScriptClassLead = new Regex("^Script class \"[^\"]*\"\\s*[:.,]?\\s*");

    private sealed class Entry
    {
        public Entry(ClassModel model)
        {
            Model = model;
            ScriptName = model.ScriptName ?? model.FullName.Replace('+', '.');
            string path = model.Path;
            int at = path.LastIndexOf("/Bindings/", StringComparison.Ordinal);
            int end = at < 0 ? -1 : path.IndexOf('/', at + "/Bindings/".Length);
            Page = end < 0 ? "other" : path.Substring(at + "/Bindings/".Length, end - at - "/Bindings/".Length);
            Folder = end < 0 ? "" : path.Substring(0, end + 1);
        }

        public ClassModel Model { get; }

        public string ScriptName { get; }

        public string Page { get; }

        public string Folder { get; }

        public string Anchor { get; set; } = "";

        public Entry? Base { get; set; }

        public string File => Page + ".md";
    }

    /// <summary>The errors page the reference tool writes beside these pages, linked from the index.</summary>
    public const string ErrorsPage = "Errors.md";

    /// <summary>The mark of a script function the host does not keep alive.</summary>
    public const string NotKept = "not kept";

    /// <summary>The content formats document, as a link from a page of the reference.</summary>
    private const string Formats = "../../content/FORMATS.md";

    // The repository's README, where the first script's duties are described.
    private const string Readme = "../../README.md";

    public static List<(string File, string Text)> Pages(IEnumerable<ClassModel> models, Dictionary<string, SceneFieldTable>? fields = null)
    {
        fields ??= new Dictionary<string, SceneFieldTable>();
        var classes = models.Where(m => m.Diagnostics.Count == 0).Select(m => new Entry(m))
            .OrderBy(c => c.ScriptName, NameOrder).ThenBy(c => c.ScriptName, StringComparer.Ordinal).ToList();
        var byType = new Dictionary<string, Entry>();
        foreach (var c in classes)
        {
            if (!byType.ContainsKey(c.Model.BoundType))
                byType.Add(c.Model.BoundType, c);
        }

        foreach (var c in classes)
        {
            c.Base = c.Model.Bases.Select(b => byType.TryGetValue(b.Value, out var e) ? e : null).FirstOrDefault(e => e != null && e != c);
        }

        var pages = classes.GroupBy(c => c.Page).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        foreach (var page in pages)
        {
            var used = new HashSet<string> { Slug(Title(page.Key)) };
            foreach (var c in page)
                c.Anchor = Unique(used, Slug(c.ScriptName));
        }

        var result = new List<(string File, string Text)> { (Index, IndexPage(classes, pages)) };
        foreach (var page in pages)
            result.Add((page.Key + ".md", SubsystemPage(page.Key, page.ToList(), byType, fields)));
        return result;
    }

    private static string Title(string page) => "Script API: " + page;

    private static string IndexPage(List<Entry> classes, List<IGrouping<string, Entry>> pages)
    {
        int statics = classes.Sum(c => c.Model.Functions.Count(f => f.IsStatic));
        int instance = classes.Sum(c => c.Model.Functions.Count(f => !f.IsStatic));
        int values = classes.Sum(c => c.Model.Values.Count);
        var sb = new StringBuilder();
        sb.Append("# Script API reference\n\n");
        sb.Append("Every script class the binding classes declare: ").Append(Count(classes.Count)).Append(" classes with ")
            .Append(Count(statics + instance)).Append(" functions (").Append(Count(statics)).Append(" static, ")
            .Append(Count(instance)).Append(" instance) and ").Append(Count(values)).Append(" values. ");
        sb.Append("The binding generator writes these pages from the declarations it generates the native entries from; ")
            .Append("`make build` writes them anew, and a test fails when they are out of date. Do not edit them by hand.\n\n");

        sb.Append("## Reaching the classes\n\n");
        sb.Append("- `__ImportClass[\"NimboEngine.GameObject\"]` is the class table of a script class. Its `__Static` table holds the static ")
            .Append("functions and the values by name (`__ImportClass[\"NimboEngine.GameObject\"].__Static.Find(\"Target\")`), and for an ")
            .Append("enumeration each number's name too; `__Instance` holds the instance functions.\n");
        sb.Append("- The class table is the metatable of the class's handles. Once the first script has set each class table's ")
            .Append("`__index` to its `__Instance`, as the sample's does, instance functions are called on a handle: `go:GetTransform()`. ")
            .Append("The handle is argument 1; the tables list the arguments after it.\n");
        sb.Append("- A class inherits by name every instance function of its base (the nearest registered base class or interface) ")
            .Append("that it does not define itself, and so on up; static functions and values are not inherited.\n");
        sb.Append("- A binding function never raises a script error: a wrong argument or a failure logs the error with the script ")
            .Append("traceback and the call returns no results.\n\n");

        sb.Append("## Loading the game's scripts\n\n");
        sb.Append("- `require(\"Game.util\")` finds the entry `lua/Game/util.lua` of the script bundles first (after `package.preload`), ")
            .Append("then a file in the absolute folders of `package.path` (libraries installed for Lua 5.3); the working folder is never ")
            .Append("searched. It runs the module once, with the global table as its environment and the module's and the entry's names ")
            .Append("as `...`, and keeps its first result in `package.loaded` (`true` for none); a module that fails is not kept, and one ")
            .Append("that returns `false` runs again on every `require`, as in stock Lua 5.3. The key is the name as written: ")
            .Append("`require(\"Game/util\")` runs a second copy beside `require(\"Game.util\")`'s, so write the dotted form. Missing, ")
            .Append("its error lists what was tried, `no entry 'lua/Game/util.lua' in the script bundles` first after the preload line; one that does not compile ")
            .Append("gives `error loading module 'Game.util' from entry 'lua/Game/util.lua' of the script bundles:` and the compiler's message.\n");
        sb.Append("- `dolua(path, _, env, phrase)` is the first script's own function ([what the scripts must provide](").Append(Readme)
            .Append("#what-the-scripts-must-provide)): the sample's runs `lua/<path>.lua` of the bundles (`dolua(\"Game/util\")`, slashes) ")
            .Append("anew on every call and returns all its results, in the global table or the table its phrase vouches for.\n");
        sb.Append("- Lua's own `dofile`, `loadfile` and `io.open` read any path of the machine, a relative one from the working folder, ")
            .Append("and never the bundles.\n\n");

        sb.Append("## Notation\n\n");
        sb.Append("Kind: `static` or `instance` as the class registers the function; the handle of an `instance` function may be nil ")
            .Append("only where it says `instance (or nil)`, and nil elsewhere is refused as every argument not marked `(or nil)` is. ")
            .Append("A `native getter` or `native setter` answers ")
            .Append("a call on a live handle of exactly that class in C, without entering the host; a `pose getter` answers from a ")
            .Append("copy of the transform's pose kept until the transform moves. A `hand-written` function reads its own arguments ")
            .Append("and a `native entry` is a C function registered as it is; their arguments and results are as their binding states them.\n\n");
        sb.Append("Arguments, in stack order:\n\n");
        sb.Append("| type | what the script passes |\n|---|---|\n");
        sb.Append("| `bool` | any value: nil and false are false, an absent argument too |\n");
        sb.Append("| `int32`, `integer` | a number, read as a 32-bit or 64-bit integer without a type test; an enumeration (its class named) passes its number |\n");
        sb.Append("| `number` | a number, read without a type test |\n");
        sb.Append("| `string`, `bytes` | a string (nil is refused); bytes is a string of any bytes |\n");
        sb.Append("| `string id` | the id `__NimboString(text)` gives for a text |\n");
        sb.Append("| `class name id` | the string id of a script class name |\n");
        sb.Append("| `vector2`, `vector3`, `vector4`, `quaternion`, `colour` | 2, 3, 4, 4 and 4 numbers (x, y, z, w; r, g, b, a); the next argument follows them |\n");
        sb.Append("| `colour32` | one integer 0xRRGGBBAA |\n");
        sb.Append("| a class name | a handle of that class or of a class derived from it; `(or nil)` when nil is accepted; else nil is refused: the call ends with `The … argument is nil.` or the type-mismatch text for `LUA_TNIL`, or, where the function's note says so, fails with a text of its own or logs a line of its own and does nothing |\n");
        sb.Append("| `table of T` | a sequence 1..n; a table of vector2 is flat (x1, y1, x2, y2, …); nil is read as an empty table |\n");
        sb.Append("| `function(T, …) → R` | a script function, called with those arguments (as results are pushed); nil is refused unless `(or nil)` |\n\n");
        sb.Append("A script function is marked `").Append(NotKept).Append("`, or says how long the host keeps it. The host ")
            .Append("does not keep a function marked `").Append(NotKept).Append("`: it holds it weakly, so a function nothing else refers to (a `function() … end` written in the ")
            .Append("call, a local that goes out of scope) is collected at the next full collection of the script state and is ")
            .Append("not called again; when it is due, the log shows `要压栈的数据类型无效！LUA_TNIL / LUA_TFUNCTION / … / LuaRefer`. ")
            .Append("Keep such a function in a global or a field of an object that lives as long as it should run, and hand that ")
            .Append("function to the host (the same function also removes it again).\n\n");
        sb.Append("An argument shown as `name = value` is optional: an absent or nil argument gives that value.\n\n");
        sb.Append("Results: the count of values pushed, then the values. A vector, quaternion or colour is its numbers; a ")
            .Append("string, bytes or object result is nil when the host has none (an engine object also when it is destroyed); an ")
            .Append("array is its element count and a table of the elements (vectors in a flat table of numbers).\n\n");
        sb.Append("Values: `int32` and `integer` are pushed as integers, `number` as floats; `set at start-up` is a number the ")
            .Append("host computes when the script environment starts.\n\n");
        sb.Append("Fields: a class bound to a component type lists after its functions the fields a scene or prefab file may set ")
            .Append("for it, from the table the scene loader resolves a file's field names with: the name, what the file writes ")
            .Append("(the [content formats](").Append(Formats).Append("#field-values) give the details) and the value of a fresh component.\n\n");
        sb.Append("Errors: the fixed texts a script can meet in the log, the host's and the engine's, with their meanings and ")
            .Append("what to mend, and the mistakes that print nothing, are in [").Append(ErrorsPage).Append("](")
            .Append(ErrorsPage).Append(").\n\n");

        sb.Append("## Pages\n\n| page | classes | functions | values |\n|---|---|---|---|\n");
        foreach (var page in pages)
        {
            sb.Append("| [").Append(page.Key).Append("](").Append(page.Key).Append(".md) | ").Append(Count(page.Count())).Append(" | ")
                .Append(Count(page.Sum(c => c.Model.Functions.Count))).Append(" | ").Append(Count(page.Sum(c => c.Model.Values.Count))).Append(" |\n");
        }

        sb.Append("\n## Classes\n\n| script class | C# type | base | page |\n|---|---|---|---|\n");
        foreach (var c in classes)
        {
            sb.Append("| ").Append(Link(c, Index)).Append(" | ").Append(Code(c.Model.CSharpName)).Append(" | ")
                .Append(c.Base == null ? "—" : Link(c.Base, Index)).Append(" | ").Append(c.Page).Append(" |\n");
        }

        return sb.ToString();
    }

    private static string SubsystemPage(string page, List<Entry> classes, Dictionary<string, Entry> byType, Dictionary<string, SceneFieldTable> fields)
    {
        var sb = new StringBuilder();
        sb.Append("# ").Append(Title(page)).Append("\n\n");
        string folder = classes.Select(c => c.Folder).FirstOrDefault(f => f.Length > 0) ?? "";
        sb.Append("The script classes bound in `").Append(folder).Append("`, sorted by script name. Written by the binding generator; ")
            .Append("the notation is explained in the [index](").Append(Index).Append(").\n\n");
        foreach (var c in classes)
            sb.Append("- ").Append(Link(c, c.File)).Append('\n');
        foreach (var c in classes)
        {
            AppendClass(sb, c, byType);
            if (fields.TryGetValue(c.Model.FullName, out var table))
                AppendFields(sb, c.Model.FullName, c.ScriptName, table);
        }

        return sb.ToString();
    }

    private static void AppendClass(StringBuilder sb, Entry c, Dictionary<string, Entry> byType)
    {
        var m = c.Model;
        sb.Append("\n## ").Append(Code(c.ScriptName)).Append("\n\n");
        string summary = ScriptClassLead.Replace(m.Summary, "");
        if (summary.Length > 0)
            sb.Append(char.ToUpperInvariant(summary[0])).Append(summary.Substring(1)).Append("\n\n");
        sb.Append("- C# ").Append(m.TypeKind).Append(": ").Append(Code(m.CSharpName)).Append("; binding class ")
            .Append(Code((m.Namespace == null ? "" : m.Namespace + ".") + m.Name));
        if (m.Path.Length > 0)
            sb.Append(" in ").Append(Code(m.Path));
        sb.Append('\n');
        if (c.Base != null)
            sb.Append("- Base: ").Append(Link(c.Base, c.File)).Append(", whose instance functions it inherits\n");
        sb.Append('\n');

        if (m.Functions.Count == 0)
            sb.Append("No functions of its own.\n");
        else
        {
            sb.Append("| function | kind | arguments | results | notes |\n|---|---|---|---|---|\n");
            var functions = m.Functions.OrderBy(f => f.ScriptName, NameOrder).ThenBy(f => f.ScriptName, StringComparer.Ordinal)
                .ThenBy(f => f.IsStatic ? 0 : 1);
            foreach (var f in functions)
            {
                sb.Append("| ").Append(Code(f.ScriptName)).Append(" | ").Append(KindText(f)).Append(" | ").Append(Arguments(f, c.File, byType))
                    .Append(" | ").Append(Results(f, c.File, byType)).Append(" | ").Append(f.Summary).Append(" |\n");
            }
        }

        if (m.Values.Count > 0)
        {
            sb.Append("\n| value | type | number |\n|---|---|---|\n");
            foreach (var v in m.Values)
            {
                sb.Append("| ").Append(Code(v.ScriptName)).Append(" | ").Append(ValueTypeText(v.ValueType)).Append(" | ")
                    .Append(v.Number ?? "set at start-up").Append(" |\n");
            }
        }
    }

    /// <summary>
    /// The members a file may set on the bound type <paramref name="fullName"/>, led by the name a file's
    /// <c>"type"</c> takes: the full C# name, which the script name is not always.
    /// </summary>
    private static void AppendFields(StringBuilder sb, string fullName, string scriptName, SceneFieldTable table)
    {
        sb.Append('\n');
        sb.Append(table.Note switch
        {
            "abstract" => "No scene or prefab file may name this class as a component's `\"type\"`: it is abstract, and such a file fails to load "
                          + "with \"the component type is abstract\". The components derived from it take these fields in their `\"fields\"`",
            "transform" => "A scene or prefab file sets these under the object's `\"transform\"` (`position`, `rotation` and `scale` there, the rest in its `\"fields\"`)",
            _ => "A scene or prefab file adds it as `{\"type\": \"" + fullName + "\"}`"
                 + (scriptName == fullName ? "" : ", its full C# name (`\"" + scriptName + "\"` is no type a file knows)")
                 + ", and may set these in the component's `\"fields\"` in any order",
        });
        sb.Append(", as the [content formats](").Append(Formats).Append("#field-values) describe");
        if (table.Fields.Count == 0)
        {
            sb.Append(": it has none.\n");
            return;
        }

        sb.Append(table.Note == "abstract" ? ".\n\n" : "; the default is the value of a fresh one (— where it cannot be written in the file).\n\n");
        sb.Append("| field | value in the file | default |\n|---|---|---|\n");
        foreach (var (name, value, shown) in table.Fields)
        {
            sb.Append("| ").Append(Code(name)).Append(" | ").Append(value.Replace("|", "\\|")).Append(" | ")
                .Append(shown.Length == 0 ? "—" : Code(shown).Replace("|", "\\|")).Append(" |\n");
        }
    }

    private static string KindText(FuncModel f)
    {
        string kind = f.IsStatic ? "static" : "instance";
        // The object of an instance function is refused when nil unless the function declares it takes none.
        if (!f.IsStatic && f.Params.Count > 0 && f.Params[0] is { Kind: Kind.Self, Nullable: true, NilRefused: false })
            kind += " (or nil)";
        if (f.FastKind > 0)
            kind += f.Pose > 0 && f.Pose < PoseNames.Length ? ", pose getter (" + PoseNames[f.Pose] + ")" : ", native getter";
        else if (f.FastKind < 0)
            kind += ", native setter";
        if (f.Native)
            kind += ", native entry";
        else if (f.HandWritten)
            kind += ", hand-written";
        return kind;
    }

    private static string ValueTypeText(string valueType) => valueType switch
    {
        "Int32" => "int32",
        "LuaInteger" => "integer",
        _ => "number",
    };

    private static string Arguments(FuncModel f, string page, Dictionary<string, Entry> byType)
    {
        if (f.HandWritten)
            return f.Arguments != null ? Escape(f.Arguments) : "read by the function itself";
        var shown = f.Params.Where(p => p.Kind is not (Kind.Self or Kind.State)).Select(p => Argument(p, page, byType)).ToList();
        return shown.Count == 0 ? "none" : string.Join(", ", shown);
    }

    private static string Argument(ValueModel p, string page, Dictionary<string, Entry> byType)
    {
        string text = ArgumentType(p, page, byType) + " " + p.Name;
        if (p.Shown != null)
            return text + " = `" + p.Shown + "`";
        // A list reader reads nil as an empty list.
        bool nilPasses = p.Nullable && !p.NilRefused && (p.Kind is Kind.Object or Kind.Delegate or Kind.Wrap)
                         || p.Kind is Kind.StringArray or Kind.FloatArray or Kind.ObjectArray or Kind.Vector2Array;
        // A script function crosses as a value wrapper, which holds it weakly: the script must keep it.
        if (p.Kind is Kind.Delegate or Kind.Wrap)
            return text + (nilPasses ? " (or nil, " : " (") + NotKept + ")";
        return nilPasses ? text + " (or nil)" : text;
    }

    private static string ArgumentType(ValueModel p, string page, Dictionary<string, Entry> byType) => p.Kind switch
    {
        Kind.Object => TypeLink(p.Type, page, byType),
        Kind.StringArray => "table of string",
        Kind.FloatArray => "table of number",
        Kind.ObjectArray => "table of " + TypeLink(p.Element ?? "", page, byType),
        Kind.Vector2Array => "table of vector2",
        Kind.Delegate or Kind.Wrap => Callback(p.Items, page, byType),
        _ => Common(p, page, byType),
    };

    private static string Callback(EquatableArray<ValueModel> items, string page, Dictionary<string, Entry> byType)
    {
        if (items.Count == 0)
            return "function";
        string text = "function(" + string.Join(", ", items.Skip(1).Select(i => ResultType(i, page, byType))) + ")";
        return items[0].Kind == Kind.Void ? text : text + " → " + ResultType(items[0], page, byType);
    }

    private static string Results(FuncModel f, string page, Dictionary<string, Entry> byType)
    {
        if (f.HandWritten)
            return f.Results != null ? Escape(f.Results) : "as the function pushes them";
        var r = f.Result;
        if (r.Kind == Kind.Void)
            return "0";
        var items = r.Kind == Kind.Tuple ? r.Items.ToList() : new List<ValueModel> { r };
        int count = items.Sum(i => TypeKinds.Slots(i.Kind));
        return count + ": " + string.Join(", ", items.Select(i => ResultType(i, page, byType)));
    }

    private static string ResultType(ValueModel r, string page, Dictionary<string, Entry> byType) => r.Kind switch
    {
        Kind.Object or Kind.NimboObject => TypeLink(r.Type, page, byType),
        Kind.StringArray => "int32 count, table of string",
        Kind.ObjectArray or Kind.NimboObjectArray => "int32 count, table of " + TypeLink(r.Element ?? "", page, byType),
        Kind.Vector2Array => "int32 count, table of vector2",
        Kind.Vector3Array => "int32 count, table of vector3",
        _ => Common(r, page, byType),
    };

    /// <summary>The kinds that read and push alike.</summary>
    private static string Common(ValueModel v, string page, Dictionary<string, Entry> byType) => v.Kind switch
    {
        Kind.Bool => "bool",
        Kind.Int32 or Kind.Int64 when v.Type.StartsWith("global::", StringComparison.Ordinal) =>
            (v.Kind == Kind.Int32 ? "int32" : "integer") + " (" + TypeLink(v.Type, page, byType) + ")",
        Kind.Int32 => "int32",
        Kind.Int64 => "integer",
        Kind.Float or Kind.Double => "number",
        Kind.String or Kind.Chars or Kind.Text => "string",
        Kind.StringId => "string id",
        Kind.Bytes or Kind.BytesView => "bytes",
        Kind.Class => "class name id",
        Kind.Vector2 => "vector2",
        Kind.Vector3 => "vector3",
        Kind.Vector4 => "vector4",
        Kind.Quaternion => "quaternion",
        Kind.Color => "colour",
        Kind.Color32 => "colour32",
        _ => TypeLink(v.Type, page, byType),
    };

    /// <summary>The script class bound to a C# type as a link, else the C# type's name.</summary>
    private static string TypeLink(string type, string page, Dictionary<string, Entry> byType) =>
        byType.TryGetValue(type, out var e) ? Link(e, page) : Code(type.StartsWith("global::", StringComparison.Ordinal) ? type.Substring(8) : type);

    private static string Link(Entry e, string fromPage) =>
        "[" + Code(e.ScriptName) + "](" + (fromPage == e.File ? "" : e.File) + "#" + e.Anchor + ")";

    /// <summary>A code span; a text holding a backtick (a generic type's arity mark, the backtick key) is fenced by two.</summary>
    internal static string Code(string text) => text.IndexOf('`') < 0 ? "`" + text + "`" : "`` " + text + " ``";

    private static string Count(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    private static string Escape(string text) => text.Replace("|", "\\|").Replace("<", "&lt;");

    /// <summary>The anchor a Markdown renderer gives a heading: lower case, punctuation dropped, spaces as hyphens.</summary>
    private static string Slug(string heading)
    {
        var sb = new StringBuilder();
        foreach (char ch in heading.ToLowerInvariant())
        {
            if (char.IsLetterOrDigit(ch) || ch == '-' || ch == '_')
                sb.Append(ch);
            else if (ch == ' ')
                sb.Append('-');
        }

        return sb.ToString();
    }

    private static string Unique(HashSet<string> used, string slug)
    {
        string candidate = slug;
        for (int k = 1; !used.Add(candidate); k++)
            candidate = slug + "-" + k;
        return candidate;
    }
}
