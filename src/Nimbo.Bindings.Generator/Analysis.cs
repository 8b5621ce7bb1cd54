/*
 * Turns symbols marked with binding attributes into plain models and lists each problem found on
 * the way as a diagnostic inside the model. There are two ways in: Class for a binding class and
 * Wrap for a callback wrap. Class sends each marked method through Function to Shape, which sorts
 * parameters with Argument and return values with Result. A refused method comes back as null,
 * with its reason already in the diagnostics list that is handed down the calls. The Guarded group
 * reads syntax only, to learn whether a method refuses a null argument by itself.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Nimbo.Bindings.Generator;

/// <summary>Turns the declarations into models; every problem becomes a diagnostic on the declaration.</summary>
internal static class Analysis
{
    private const string StaticAttr = "Lua4Nimbo.ScriptStaticAttribute";
    private const string InstanceAttr = "Lua4Nimbo.ScriptInstanceAttribute";
    private const string HandWrittenAttr = "Lua4Nimbo.HandWrittenAttribute";
    private const string NativeFrontAttr = "Lua4Nimbo.NativeFrontAttribute";
    private const string StringIdAttr = "Lua4Nimbo.StringIdAttribute";
    private const string ValueAttr = "Lua4Nimbo.ScriptValueAttribute";
    private const string SignatureAttr = "Lua4Nimbo.ScriptSignatureAttribute";
    /// <summary>
    /// Serves as a display string in Argument and as a metadata name in ReferencedWrap. The two
    /// spellings agree only for a top-level, non-generic type, so nesting the attribute in a class
    /// would break the lookup.
    /// </summary>
    public const string WrapAttr = "Lua4Nimbo.LuaReferWrapAttribute";
    private const string NilLoggedAttr = "Lua4Nimbo.NilLoggedAttribute";

    /// <summary>
    /// Compares the full display name of the attribute's own class, so an attribute derived from it
    /// does not match. The first match wins.
    /// </summary>
    private static AttributeData? Find(System.Collections.Immutable.ImmutableArray<AttributeData> attributes, string name) =>
        attributes.FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == name);

    /// <summary>
    /// A named Name argument wins over the positional one, even when it is set to null; callers
    /// then fall back to their own default. The position differs by attribute: 1 on a class, whose
    /// first argument is the bound type, and 0 on methods and fields.
    /// </summary>
    private static string? NameArg(AttributeData attr, int position)
    {
        foreach (var named in attr.NamedArguments)
        {
            if (named.Key == "Name")
                return named.Value.Value as string;
        }

        return attr.ConstructorArguments.Length > position ? attr.ConstructorArguments[position].Value as string : null;
    }

    /// <summary>
    /// Points at the symbol's first location, so a class split over several declarations is
    /// reported at one of them only.
    /// </summary>
    private static DiagnosticInfo Diag(string id, ISymbol at, params string[] args) =>
        new DiagnosticInfo(id, LocationInfo.From(at.Locations.FirstOrDefault()), new EquatableArray<StringValue>(args.Select(a => new StringValue(a))));

    /// <summary>
    /// Reads only the first matching attribute, and takes the path from the declaration that
    /// carries it.
    /// </summary>
    public static ClassModel Class(GeneratorAttributeSyntaxContext ctx, CancellationToken token) =>
        Class((INamedTypeSymbol)ctx.TargetSymbol, ctx.Attributes[0], ctx.TargetNode.SyntaxTree.FilePath, ctx.SemanticModel.Compilation, token);

    /// <summary>The model of the binding class <paramref name="symbol"/>, marked by <paramref name="attr"/> in the file <paramref name="path"/>.</summary>
    public static ClassModel Class(INamedTypeSymbol symbol, AttributeData attr, string path, Compilation compilation, CancellationToken token)
    {
        var diagnostics = new List<DiagnosticInfo>();
        // Every declaration of the symbol must be a class marked partial; one that is not makes
        // the whole test false.
        bool partial = symbol.DeclaringSyntaxReferences.All(r =>
            r.GetSyntax(token) is Microsoft.CodeAnalysis.CSharp.Syntax.ClassDeclarationSyntax c && c.Modifiers.Any(SyntaxKind.PartialKeyword));
        // A bad class shape does not stop the analysis: the members are still read, so their
        // problems are reported in the same run.
        if (!symbol.IsStatic || !partial || symbol.ContainingType != null)
            diagnostics.Add(Diag("NB004", symbol, symbol.Name));

        // The first constructor argument is the bound type. Without it the class counts as bound
        // to object, and the type-dependent texts of the model stay empty.
        var bound = attr.ConstructorArguments.Length > 0 ? attr.ConstructorArguments[0].Value as ITypeSymbol : null;
        string boundName = bound == null ? "object" : TypeKinds.Name(bound);
        string? scriptName = NameArg(attr, 1);

        // Members of a partial class may come from several files, so they are sorted by path and
        // then by position, to keep the order the same from build to build. The source filter
        // comes first because the sort reads Locations[0], which must exist. The order also
        // decides which of two methods of one name is kept.
        var members = symbol.GetMembers()
            .Where(m => m.Locations.Any(l => l.IsInSource))
            .OrderBy(m => m.Locations[0].SourceTree?.FilePath, System.StringComparer.Ordinal)
            .ThenBy(m => m.Locations[0].SourceSpan.Start)
            .ToList();

        var functions = new List<FuncModel>();
        var values = new List<ConstModel>();
        foreach (var member in members)
        {
            token.ThrowIfCancellationRequested();
            if (member is IMethodSymbol method)
            {
                var st = Find(method.GetAttributes(), StaticAttr);
                var inst = Find(method.GetAttributes(), InstanceAttr);
                // Unmarked methods are skipped silently. A method with both attributes is treated
                // as static, because the static one is preferred in the next call.
                if (st == null && inst == null)
                    continue;
                var func = Function(method, st ?? inst!, st != null, diagnostics, compilation);
                // The clash is judged by the C# method name, not the script name, so overloads
                // cannot both be bound. An overload that Function refused was not added, so it
                // does not block the next one.
                if (func != null && functions.Any(f => f.MethodName == func.MethodName))
                    diagnostics.Add(Diag("NB006", method, method.Name, "a second method of the same name"));
                else if (func != null)
                    functions.Add(func);
            }
            else if (member is IFieldSymbol field && Find(field.GetAttributes(), ValueAttr) is { } valueAttr)
            {
                string? kind = ValueKind(field.Type);
                // Constants count as static here, so const and static fields both pass; an
                // instance field has no value to read without an object.
                if (kind == null || !field.IsStatic)
                {
                    diagnostics.Add(Diag("NB008", field, field.Name, field.Type.ToDisplayString()));
                    continue;
                }

                // The expression uses the field's bare name, so it needs the binding class's own
                // scope to compile. The last argument is the value as text, or null where it is
                // not a constant.
                values.Add(new ConstModel(NameArg(valueAttr, 0) ?? field.Name, "(double)" + field.Name, kind, Number(field)));
            }
        }

        // An enumeration with no values of its own lists every member in declaration order.
        if (values.Count == 0 && bound is INamedTypeSymbol { TypeKind: TypeKind.Enum } e)
        {
            // Runs only when no field was accepted above, so a single marked field turns the
            // automatic list off. For an enumeration with members A and B it adds A with the text
            // 0 and B with the text 1, each written through the bound type's name.
            foreach (var f in e.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue))
                values.Add(new ConstModel(f.Name, "(double)" + boundName + "." + f.Name, "Int32", Number(f)));
        }

        // The model is built even when there are diagnostics, since it is what carries them out.
        // Backslashes in the path become slashes, so the separators do not depend on the build
        // machine.
        return new ClassModel(
            symbol.ContainingNamespace.IsGlobalNamespace ? null : symbol.ContainingNamespace.ToDisplayString(),
            symbol.Name, boundName, scriptName,
            new EquatableArray<FuncModel>(functions), new EquatableArray<ConstModel>(values),
            new EquatableArray<DiagnosticInfo>(diagnostics),
            path.Replace('\\', '/'), DocText.Summary(symbol, token),
            bound == null ? "" : TypeKinds.TextName(bound), bound == null ? "" : TypeKinds.RuntimeName(bound),
            bound?.TypeKind switch
            {
                TypeKind.Enum => "enumeration",
                TypeKind.Struct => "structure",
                TypeKind.Interface => "interface",
                _ => "class",
            },
            new EquatableArray<StringValue>(Bases(bound)));
    }

    /// <summary>What the class import may take as the parent: base classes nearest first, interfaces, object.</summary>
    private static IEnumerable<StringValue> Bases(ITypeSymbol? bound)
    {
        // Neither an unbound class nor object itself has a parent to offer.
        if (bound == null || bound.SpecialType == SpecialType.System_Object)
            yield break;
        for (var b = bound.BaseType; b != null && b.SpecialType != SpecialType.System_Object; b = b.BaseType)
            yield return TypeKinds.Name(b);
        foreach (var i in bound.AllInterfaces)
            yield return TypeKinds.Name(i);
        yield return "object";
    }

    /// <summary>A constant as the reference writes it; null for a value computed at start-up.</summary>
    private static string? Number(IFieldSymbol field)
    {
        if (!field.HasConstantValue)
            return null;
        // The invariant culture keeps the decimal point a point, and R keeps enough digits to read
        // the same value back. An enumeration member's constant is its underlying integer, so it
        // is written as a number.
        return field.ConstantValue switch
        {
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            var v => System.Convert.ToString(v, CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// Picks the numeric kind that can hold the field's whole range: types that fit 32 signed bits
    /// become Int32, while uint goes to LuaInteger because 4294967295 does not fit. Types not
    /// listed, such as ulong, bool or string, give null and end as NB008.
    /// </summary>
    private static string? ValueKind(ITypeSymbol type)
    {
        if (type.TypeKind == TypeKind.Enum)
            return "Int32";
        return type.SpecialType switch
        {
            SpecialType.System_Int32 or SpecialType.System_Int16 or SpecialType.System_UInt16 or SpecialType.System_Byte
                or SpecialType.System_SByte => "Int32",
            SpecialType.System_Int64 or SpecialType.System_UInt32 => "LuaInteger",
            SpecialType.System_Single => "Float",
            SpecialType.System_Double => "LuaNumber",
            _ => null,
        };
    }

    /// <summary>
    /// Adds the documentation summary and any declared signature to what Shape worked out. Null
    /// means refused, with the diagnostic already added.
    /// </summary>
    private static FuncModel? Function(IMethodSymbol method, AttributeData attr, bool isStatic, List<DiagnosticInfo> diagnostics, Compilation compilation)
    {
        var func = Shape(method, attr, isStatic, diagnostics, compilation);
        if (func == null)
            return null;
        string summary = DocText.Summary(method, default);
        if (Find(method.GetAttributes(), SignatureAttr) is not { } signature)
            return func with { Summary = summary };
        // Only the functions that read their own stack say what they take; the generator reads every other one.
        if (!func.HandWritten)
        {
            // A declared signature on a function whose parameters are read here could contradict
            // them, so the method is refused instead of choosing between the two.
            diagnostics.Add(Diag("NB011", method, method.Name));
            return null;
        }

        // The first attribute argument describes what the function takes and the second what it
        // returns; an omitted one stays null.
        return func with
        {
            Summary = summary,
            Arguments = signature.ConstructorArguments.Length > 0 ? signature.ConstructorArguments[0].Value as string : null,
            Results = signature.ConstructorArguments.Length > 1 ? signature.ConstructorArguments[1].Value as string : null,
        };
    }

    /// <summary>
    /// Tests run from the special forms to the ordinary one: hand-written, native function pointer,
    /// then a plain static method. Problems that leave nothing sensible to analyse return at once;
    /// bad types only set a flag, so one run reports them all.
    /// </summary>
    private static FuncModel? Shape(IMethodSymbol method, AttributeData attr, bool isStatic, List<DiagnosticInfo> diagnostics, Compilation compilation)
    {
        string scriptName = NameArg(attr, 0) ?? method.Name;
        if (Find(method.GetAttributes(), HandWrittenAttr) != null)
        {
            // The one accepted form is static int M(IntPtr state), by value and not generic.
            bool ok = method.IsStatic && method.ReturnType.SpecialType == SpecialType.System_Int32 && method.Parameters.Length == 1
                      && method.Parameters[0].Type.SpecialType == SpecialType.System_IntPtr && method.Parameters[0].RefKind == RefKind.None
                      && !method.IsGenericMethod;
            if (!ok)
            {
                diagnostics.Add(Diag("NB003", method, method.Name));
                return null;
            }

            // The parameter list is left empty and the result void, because such a function reads
            // and fills the script stack itself.
            return new FuncModel(scriptName, method.Name, isStatic, true, default, Void());
        }

        // A native entry defined elsewhere, handed over as its function pointer: registered as it is.
        if (method.IsStatic && method.Parameters.Length == 0 && method.ReturnType is IFunctionPointerTypeSymbol)
            return new FuncModel(scriptName, method.Name, isStatic, true, default, Void(), true);

        // Names the first obstacle only, in this order, so a method with several gets one
        // diagnostic at a time.
        string? shape = !method.IsStatic ? "an instance (non-static) method"
            : method.IsGenericMethod ? "a generic method"
            : method.ReturnsByRef || method.ReturnsByRefReadonly ? "a by-reference result"
            : method.Parameters.FirstOrDefault(p => p.RefKind != RefKind.None) is { } byRef ? "the by-reference parameter '" + byRef.Name + "'"
            : method.Parameters.FirstOrDefault(p => p.IsParams) is { } rest ? "the params parameter '" + rest.Name + "'"
            : null;
        if (shape != null)
        {
            diagnostics.Add(Diag("NB006", method, method.Name, shape));
            return null;
        }

        // Set when a parameter, the result or the native front is unusable; the method is dropped
        // only at the end.
        bool failed = false;
        var parameters = new List<ValueModel>();
        for (int k = 0; k < method.Parameters.Length; k++)
        {
            var p = method.Parameters[k];
            ValueModel model;
            // For a binding marked as instance, the C# method is still static and its first
            // parameter is the object the script calls it on.
            if (k == 0 && !isStatic)
            {
                // The object must be a reference type; a struct in first place is refused.
                if (!p.Type.IsReferenceType)
                {
                    diagnostics.Add(Diag("NB005", method, method.Name));
                    return null;
                }

                // The object may be nil only where the method declares it may: a plain parameter refuses nil in the
                // reader, before the method runs into the missing object.
                bool notNil = Find(p.GetAttributes(), "Lua4Nimbo.NotNilAttribute") != null
                              || p.Type.NullableAnnotation != NullableAnnotation.Annotated;
                // Only a parameter annotated with a question mark accepts nil: code compiled
                // without nullable annotations counts as not accepting it. The not-nil attribute
                // overrides the annotation. NilRefused is set only where the type admits nil but
                // the method's own body rejects it.
                model = new ValueModel(p.Name, Kind.Self, TypeKinds.Name(p.Type), !notNil, null, null, null, default, null,
                    NilRefused: !notNil && Guarded(p));
            }
            else
            {
                model = Argument(p, compilation);
                if (model.Kind == Kind.Unsupported)
                {
                    diagnostics.Add(Diag("NB001", method, method.Name, p.Name, p.Type.ToDisplayString()));
                    failed = true;
                }
            }

            // Unsupported parameters are added as well, so that an index here matches the same
            // index in method.Parameters, which the native front check below relies on.
            parameters.Add(model);
        }

        // The loop above never ran for an empty list, so the missing object is caught here. After
        // this, an instance binding has at least one parameter.
        if (!isStatic && method.Parameters.Length == 0)
        {
            diagnostics.Add(Diag("NB005", method, method.Name));
            return null;
        }

        // The string id attribute is looked for on the return value, not on the method.
        var result = Result(method.ReturnType, Find(method.GetReturnTypeAttributes(), StringIdAttr) != null);
        if (result.Kind == Kind.Unsupported)
        {
            diagnostics.Add(Diag("NB002", method, method.Name, method.ReturnType.ToDisplayString()));
            failed = true;
        }

        int fastKind = 0;
        int pose = 0;
        if (Find(method.GetAttributes(), NativeFrontAttr) is { } front)
        {
            // The sign tells the direction and the size tells how many floats move. A getter
            // taking only the object and returning a Vector3 gives 3; a void setter taking the
            // object and a Vector3 gives -3. Static methods, other parameter counts and kinds
            // without floats give 0, which is refused below.
            fastKind = isStatic ? 0
                : parameters.Count == 1 ? FloatCount(result.Kind)
                : parameters.Count == 2 && result.Kind == Kind.Void ? -FloatCount(parameters[1].Kind)
                : 0;
            // An enumeration argument arrives as its underlying integer, so the int pattern
            // matches it. No argument means 0, no pose copy.
            pose = front.ConstructorArguments.Length > 0 && front.ConstructorArguments[0].Value is int copy ? copy : 0;
            // A pose copy is kept for transforms only (the engine watches them) and holds its quantity's own floats.
            bool poseOk = pose == 0 || fastKind > 0 && fastKind == PoseFloats(pose) && IsTransform(method.Parameters[0].Type);
            // The order of the tests matters: a static method may have no parameters, but its
            // fastKind is 0, so parameters[0] is not read. With pose 2, which needs 4 floats, a
            // Quaternion getter passes and a Vector3 getter is refused; a setter never passes with
            // a pose, since its count is negative.
            if (fastKind == 0 || parameters[0].Type == "object" || !poseOk)
            {
                diagnostics.Add(Diag("NB010", method, method.Name));
                failed = true;
            }
        }

        // By now each bad type has its own diagnostic, so null loses no information.
        return failed ? null : new FuncModel(scriptName, method.Name, isStatic, false, new EquatableArray<ValueModel>(parameters), result,
            false, fastKind, pose);
    }

    // Floats of each quantity of the pose copy (PoseCopy: Position, Rotation, LocalPosition, LocalRotation,
    // EulerAngles, Forward); 0 for values that name none.
    private static int PoseFloats(int pose) => pose switch
    {
        1 or 3 or 5 or 6 => 3,
        2 or 4 => 4,
        _ => 0,
    };

    /// <summary>
    /// Climbs the base classes, so a type derived from Transform counts too. The match is by name
    /// and namespace, without needing the engine's symbol; an array or type parameter gives false.
    /// </summary>
    private static bool IsTransform(ITypeSymbol type)
    {
        for (var t = type as INamedTypeSymbol; t != null; t = t.BaseType)
        {
            if (t.Name == "Transform" && t.ContainingNamespace?.ToDisplayString() == "NimboEngine")
                return true;
        }

        return false;
    }

    // Floats a native front end moves for a value of this kind; 0 for kinds it does not handle.
    private static int FloatCount(Kind kind) => kind switch
    {
        Kind.Float => 1,
        Kind.Vector2 => 2,
        Kind.Vector3 => 3,
        Kind.Vector4 or Kind.Quaternion => 4,
        _ => 0,
    };

    /// <summary>
    /// Also stands in as the result of functions that handle their own stack.
    /// </summary>
    private static ValueModel Void() => new ValueModel("", Kind.Void, "void", false, null, null, null, default, null);

    /// <summary>A callback's result, then its arguments, as the host pushes them; empty for a shape it cannot tell.</summary>
    private static EquatableArray<ValueModel> Callback(ITypeSymbol? type)
    {
        // A null type or one that is not a delegate gives the default array.
        if (type is not INamedTypeSymbol { DelegateInvokeMethod: { } invoke })
            return default;
        // Index 0 is the result and the arguments start at 1. Arguments go through Result, not
        // Argument, because the host hands them to the script as it does a return value. An
        // unsupported kind is kept in the list and not reported here.
        var items = new List<ValueModel> { Result(invoke.ReturnType, false) };
        items.AddRange(invoke.Parameters.Select(p => Result(p.Type, false) with { Name = p.Name }));
        return new EquatableArray<ValueModel>(items);
    }

    /// <summary>An argument's default value as a script writes it.</summary>
    private static string Shown(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        string s => SymbolDisplay.FormatLiteral(s, true),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => System.Convert.ToString(value, CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Finds the kind by a ladder whose order matters: exact types and attributes first, then the
    /// common kinds, then arrays, delegates and wraps, and last any other reference type. Moving
    /// the last step up would swallow the delegates and wraps, which are reference types too.
    /// </summary>
    private static ValueModel Argument(IParameterSymbol p, Compilation compilation)
    {
        var type = p.Type;
        // Only an explicit annotation counts; a type from code without nullable annotations is
        // taken as not nullable.
        bool nullable = type.NullableAnnotation == NullableAnnotation.Annotated;
        string name = TypeKinds.Name(type);
        string? element = null;
        string? text = null;
        var callback = default(EquatableArray<ValueModel>);
        Kind kind;
        if (type.SpecialType == SpecialType.System_IntPtr)
            kind = Kind.State;
        else if (type.SpecialType == SpecialType.System_String && Find(p.GetAttributes(), StringIdAttr) != null)
            kind = Kind.StringId;
        else if (IsCharSpan(type))
            kind = Kind.Chars;
        else if (type.ToDisplayString() == "RuVev.Lua.ScriptText")
            kind = Kind.Text;
        else if ((kind = TypeKinds.Common(type)) != Kind.Unsupported)
        {
        }
        else if (type.ToDisplayString() == "SystemExt.BytesPtr")
            kind = Kind.BytesView;
        else if (type.ToDisplayString().TrimEnd('?') == "System.Type")
            kind = Kind.Class;
        else if (type is IArrayTypeSymbol array)
        {
            element = TypeKinds.Name(array.ElementType);
            // Strings and floats have their own array kinds, as does Vector2; other reference
            // types share ObjectArray. Value types outside these, such as a struct of the user's
            // own, are unsupported and lead to NB001.
            kind = array.ElementType.SpecialType switch
            {
                SpecialType.System_String => Kind.StringArray,
                SpecialType.System_Single => Kind.FloatArray,
                _ => array.ElementType.ToDisplayString() == "NimboEngine.Vector2" ? Kind.Vector2Array
                    : array.ElementType.IsReferenceType ? Kind.ObjectArray : Kind.Unsupported,
            };
        }
        else if (type.TypeKind == TypeKind.Delegate)
        {
            kind = Kind.Delegate;
            // The annotation is dropped so that a delegate and its nullable form give the same
            // text; nullability travels in its own flag. The element slot holds the referenced
            // wrap's name, or null where none was found.
            text = TypeKinds.TextName(type.WithNullableAnnotation(NullableAnnotation.NotAnnotated));
            element = ReferencedWrap(compilation, name);
            callback = Callback(type);
        }
        else if (TypeKinds.IsWrap(type))
        {
            kind = Kind.Wrap;
            // The attribute's argument names the delegate that the wrap stands for. Without one,
            // the wrap's own name is used and the callback shape stays empty.
            var target = type.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == WrapAttr);
            var d = target?.ConstructorArguments.FirstOrDefault().Value as ITypeSymbol;
            text = d != null ? TypeKinds.TextName(d) : TypeKinds.TextName(type);
            callback = Callback(d);
        }
        else if (type.IsReferenceType && type.TypeKind != TypeKind.TypeParameter)
            kind = Kind.Object;
        else
            kind = Kind.Unsupported;

        // The default value is stored twice, as C# code and as a script would write it. The last
        // flag concerns nullable objects only, and its test order means the method's syntax is
        // walked only for those not already marked by the attribute.
        return new ValueModel(p.Name, kind, name, nullable, element, text, p.HasExplicitDefaultValue ? DefaultCode(p) : null, callback,
            LocationInfo.From(p.Locations.FirstOrDefault()), p.HasExplicitDefaultValue ? Shown(p.ExplicitDefaultValue) : null,
            kind == Kind.Object && nullable && (Find(p.GetAttributes(), NilLoggedAttr) != null || Guarded(p)));
    }

    /// <summary>A read-only span of characters: a string argument read without a string of its own.</summary>
    private static bool IsCharSpan(ITypeSymbol type) =>
        type is INamedTypeSymbol { Name: "ReadOnlySpan", TypeArguments.Length: 1 } span
        && span.ContainingNamespace?.ToDisplayString() == "System" && span.TypeArguments[0].SpecialType == SpecialType.System_Char;

    /// <summary>The guards that refuse a null object (<c>ObjectGuard</c>'s and <c>SceneGuard</c>'s).</summary>
    private static readonly string[] RefusingGuards = { "Live", "Given", "Woken" };

    /// <summary>
    /// Whether the method hands the parameter, as it is, to a guard that refuses null, on a path every call takes:
    /// not inside a branch, a lambda or the right side of a conditional operator; or throws on null itself there
    /// (<c>x ?? throw …</c>, <c>x as T ?? throw …</c>); or hands it so (as it is, or through <c>LiveOrNull</c>) to a
    /// method of its own class that does. Read from the syntax alone, so the analysis stays quick.
    /// </summary>
    private static bool Guarded(IParameterSymbol p) =>
        p.ContainingSymbol.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax() is MethodDeclarationSyntax method
        && Guarded(method, p.Name, 0);

    /// <summary>
    /// Depth counts the helpers followed so far. Calls are followed from depths 0 and 1, while at
    /// depth 2 only a direct refusal counts; this also ends the search when helpers call each
    /// other.
    /// </summary>
    private static bool Guarded(MethodDeclarationSyntax method, string name, int depth)
    {
        // A method with no body, such as an extern or abstract one, shows no guard and gives
        // false.
        SyntaxNode? body = (SyntaxNode?)method.ExpressionBody ?? method.Body;
        if (body == null)
            return false;
        // A refusal in the method's own words: `x ?? throw …` or `x as T ?? throw …`.
        foreach (var coalesce in body.DescendantNodes().OfType<BinaryExpressionSyntax>())
        {
            // The left side must be the bare parameter or the bare parameter under as. Parentheses
            // around it make a different syntax node and do not match.
            if (coalesce.IsKind(SyntaxKind.CoalesceExpression) && coalesce.Right is ThrowExpressionSyntax
                && (IsName(coalesce.Left, name) || coalesce.Left is BinaryExpressionSyntax cast && cast.IsKind(SyntaxKind.AsExpression)
                    && IsName(cast.Left, name))
                && Unconditional(coalesce, body))
                return true;
        }

        foreach (var call in body.DescendantNodes().OfType<InvocationExpressionSyntax>())
        {
            var args = call.ArgumentList.Arguments;
            string? callee = Callee(call);
            // A call that may be skipped proves nothing about null, so it is ignored whatever it
            // calls.
            if (callee == null || !Unconditional(call, body))
                continue;
            // Guards are recognised by method name alone, whichever class they are called on.
            if (System.Array.IndexOf(RefusingGuards, callee) >= 0)
            {
                // Exactly one argument, the parameter itself: Live(x) counts, Live(x.Owner) does
                // not. A guard call that fails this is not searched further as a helper.
                if (args.Count == 1 && IsName(args[0].Expression, name))
                    return true;
                continue;
            }

            // Follows Helper(x) and Name.Helper(x), where the receiver is a single identifier.
            // Longer receivers such as a.b.Helper(x), and this.Helper(x), are left out.
            if (depth > 1 || call.Expression is MemberAccessExpressionSyntax { Expression: not IdentifierNameSyntax })
                continue;
            for (int k = 0; k < args.Count; k++)
            {
                var e = args[k].Expression;
                bool handed = IsName(e, name)
                              || e is InvocationExpressionSyntax inner && Callee(inner) == "LiveOrNull"
                              && inner.ArgumentList.Arguments.Count == 1 && IsName(inner.ArgumentList.Arguments[0].Expression, name);
                // Named arguments are skipped because their position need not be the parameter's
                // position, and k is used to find that parameter below.
                if (!handed || args[k].NameColon != null || method.Parent is not TypeDeclarationSyntax type)
                    continue;
                foreach (var other in type.Members.OfType<MethodDeclarationSyntax>())
                {
                    // With Foo(x) calling Bar(1, x), k is 1, so the search goes on in Bar for its
                    // second parameter under that parameter's own name. Overloads are told apart
                    // by argument count only, and only methods in the same type declaration are
                    // seen.
                    if (other.Identifier.ValueText == callee && other.ParameterList.Parameters.Count == args.Count
                        && Guarded(other, other.ParameterList.Parameters[k].Identifier.ValueText, depth + 1))
                        return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Accepts the bare identifier only; x! or a cast of x is a different node and does not match.
    /// </summary>
    private static bool IsName(ExpressionSyntax e, string name) => e is IdentifierNameSyntax id && id.Identifier.ValueText == name;

    /// <summary>
    /// Takes the last name of the call, without receiver or type arguments, so
    /// ObjectGuard.Live&lt;T&gt;(x) gives Live. Forms without a plain name, such as a call after
    /// ?., give null.
    /// </summary>
    private static string? Callee(InvocationExpressionSyntax call) => call.Expression switch
    {
        IdentifierNameSyntax id => id.Identifier.ValueText,
        GenericNameSyntax g => g.Identifier.ValueText,
        MemberAccessExpressionSyntax m => m.Name.Identifier.ValueText,
        _ => null,
    };

    /// <summary>
    /// Climbs from the node to the body and asks at each parent whether the child sits in a part
    /// that may not run. In flag &amp;&amp; Live(x) the call is the right operand, so the answer is
    /// false; in Live(x) != null &amp;&amp; flag it is on the left and the climb goes on.
    /// </summary>
    private static bool Unconditional(SyntaxNode node, SyntaxNode body)
    {
        for (SyntaxNode? child = node, parent = node.Parent; parent != null && child != body; child = parent, parent = parent.Parent)
        {
            // The condition of an if or ?: and the receiver of ?. do run, so they are let through.
            // Loops and switches count as branches in whole, heads included, which leans the
            // answer towards false.
            bool branch = parent switch
            {
                ConditionalExpressionSyntax c => child != c.Condition,
                ConditionalAccessExpressionSyntax a => child != a.Expression,
                BinaryExpressionSyntax b => child == b.Right && (b.IsKind(SyntaxKind.LogicalAndExpression) || b.IsKind(SyntaxKind.LogicalOrExpression)
                                                                || b.IsKind(SyntaxKind.CoalesceExpression)),
                IfStatementSyntax i => child != i.Condition,
                SwitchStatementSyntax or SwitchExpressionSyntax or LambdaExpressionSyntax or LocalFunctionStatementSyntax
                    or AnonymousMethodExpressionSyntax or CatchClauseSyntax or ForStatementSyntax or ForEachStatementSyntax
                    or WhileStatementSyntax or DoStatementSyntax => true,
                _ => false,
            };
            if (branch)
                return false;
        }

        return true;
    }

    /// <summary>
    /// The wrap class of a delegate type among the bridge's own wraps, when this compilation is not the bridge
    /// (the bridge's wraps are found among the declarations of the compilation itself).
    /// </summary>
    private static string? ReferencedWrap(Compilation compilation, string delegateName)
    {
        // Null where the compilation cannot resolve the attribute to one type; there is then no
        // bridge to search.
        var attribute = compilation.GetTypeByMetadataName(WrapAttr);
        if (attribute == null || SymbolEqualityComparer.Default.Equals(attribute.ContainingAssembly, compilation.Assembly))
            return null;
        // Searches only the attribute's own assembly, below its top-level Lua4Nimbo namespace.
        var root = attribute.ContainingAssembly.GlobalNamespace.GetNamespaceMembers().FirstOrDefault(n => n.Name == "Lua4Nimbo");
        var stack = new Stack<INamespaceOrTypeSymbol>();
        if (root != null)
            stack.Push(root);
        // The stack holds namespaces only, so the walk reaches nested namespaces but not types
        // nested in types.
        while (stack.Count > 0)
        {
            foreach (var member in stack.Pop().GetMembers())
            {
                if (member is INamespaceSymbol ns)
                {
                    stack.Push(ns);
                    continue;
                }

                // The wrap's name is meant for code in another assembly, so it must be public.
                if (member is not INamedTypeSymbol type || type.DeclaredAccessibility != Accessibility.Public)
                    continue;
                foreach (var a in type.GetAttributes())
                {
                    // The delegate is matched by its written name, the same form Argument passes
                    // in; the first wrap found is returned.
                    if (SymbolEqualityComparer.Default.Equals(a.AttributeClass, attribute)
                        && a.ConstructorArguments.FirstOrDefault().Value is ITypeSymbol target && TypeKinds.Name(target) == delegateName)
                        return TypeKinds.Name(type);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Callers must check HasExplicitDefaultValue first, since reading the default of a parameter
    /// without one throws. Other numbers and enumeration values are written as a cast of a
    /// parenthesised number: without the parentheses, a cast of -1 to an enumeration type would be
    /// parsed as a subtraction. Null covers a struct's default as well, so it is written as default
    /// of the type.
    /// </summary>
    private static string DefaultCode(IParameterSymbol p)
    {
        object? value = p.ExplicitDefaultValue;
        string type = TypeKinds.Name(p.Type);
        return value switch
        {
            null => "default(" + type + ")",
            bool b => b ? "true" : "false",
            string s => SymbolDisplay.FormatLiteral(s, true),
            float f => "(" + type + ")" + f.ToString("R", CultureInfo.InvariantCulture) + "f",
            double d => "(" + type + ")" + d.ToString("R", CultureInfo.InvariantCulture) + "d",
            _ => "(" + type + ")(" + System.Convert.ToString(value, CultureInfo.InvariantCulture) + ")",
        };
    }

    /// <summary>
    /// Leaves the name empty; callers that describe a callback's argument fill it in on a copy.
    /// </summary>
    public static ValueModel Result(ITypeSymbol type, bool stringId)
    {
        string name = TypeKinds.Name(type);
        if (type.SpecialType == SpecialType.System_Void)
            return Void();
        if (type.IsTupleType && type is INamedTypeSymbol tuple)
        {
            var items = tuple.TupleElements.Select(e => Result(e.Type, false)).ToList();
            // Tuples stay flat: (int, string) can be a Tuple, but (int, (int, int)) is unsupported
            // because one of its items is itself a tuple.
            var kind = items.Any(i => i.Kind == Kind.Unsupported || i.Kind == Kind.Tuple) ? Kind.Unsupported : Kind.Tuple;
            return new ValueModel("", kind, name, false, null, null, null, new EquatableArray<ValueModel>(items), null);
        }

        Kind k;
        string? element = null;
        if (stringId && type.SpecialType == SpecialType.System_String)
            k = Kind.StringId;
        else if ((k = TypeKinds.Common(type)) != Kind.Unsupported)
        {
        }
        else if (type is IArrayTypeSymbol array)
        {
            element = TypeKinds.Name(array.ElementType);
            var e = array.ElementType;
            // The specific element types come before the general reference type test, which would
            // otherwise take strings and engine objects. The list differs from Argument's: Vector3
            // arrays can be returned but not passed in, and float arrays have a kind only as
            // arguments.
            k = e.SpecialType == SpecialType.System_String ? Kind.StringArray
                : e.ToDisplayString() == "NimboEngine.Vector2" ? Kind.Vector2Array
                : e.ToDisplayString() == "NimboEngine.Vector3" ? Kind.Vector3Array
                : TypeKinds.IsNimboObject(e) ? Kind.NimboObjectArray
                : e.IsReferenceType ? Kind.ObjectArray
                : Kind.Unsupported;
        }
        else if (TypeKinds.IsNimboObject(type))
            k = Kind.NimboObject;
        else if (type.IsReferenceType && type.TypeKind != TypeKind.TypeParameter && type.TypeKind != TypeKind.Delegate)
            k = Kind.Object;
        else
            k = Kind.Unsupported;
        // Nullability is not recorded for results: the flag is false even where the return type is
        // annotated.
        return new ValueModel("", k, name, false, element, null, null, default, null);
    }

    public static WrapModel Wrap(GeneratorAttributeSyntaxContext ctx, CancellationToken token)
    {
        var symbol = (INamedTypeSymbol)ctx.TargetSymbol;
        var diagnostics = new List<DiagnosticInfo>();
        // One class may carry the attribute several times, once per delegate type. Arguments that
        // are not named types are dropped here; a named type that is not a delegate is caught
        // below.
        var targets = ctx.Attributes
            .Select(a => a.ConstructorArguments.FirstOrDefault().Value as INamedTypeSymbol)
            .Where(t => t != null).Select(t => t!).ToList();
        // Unlike in Class, a missing partial is no error: it only turns generation off, and the
        // model still names the targets.
        bool partial = symbol.DeclaringSyntaxReferences.All(r =>
            r.GetSyntax(token) is Microsoft.CodeAnalysis.CSharp.Syntax.ClassDeclarationSyntax c && c.Modifiers.Any(SyntaxKind.PartialKeyword));
        // A class that writes its own Value is a hand-written wrap: it is only looked up, not generated.
        bool generate = partial && symbol.ContainingType == null && symbol.GetMembers("Value").IsEmpty && targets.Count > 0;
        var parameters = new List<ValueModel>();
        ValueModel result = Void();
        if (generate)
        {
            // The signature comes from the first target; any others enter the model by name only.
            var invoke = targets[0].DelegateInvokeMethod;
            if (invoke == null)
            {
                diagnostics.Add(Diag("NB009", symbol, symbol.Name, "'" + targets[0].ToDisplayString() + "' is not a delegate type"));
                generate = false;
            }
            else
            {
                foreach (var p in invoke.Parameters)
                {
                    var r = Result(p.Type, false);
                    // An argument must take one stack slot or be one of the listed vector,
                    // quaternion and colour kinds. By-reference parameters are refused whatever
                    // their type.
                    if (r.Kind is Kind.Unsupported or Kind.Tuple || p.RefKind != RefKind.None || TypeKinds.Slots(r.Kind) != 1 && r.Kind is not (Kind.Vector2 or Kind.Vector3 or Kind.Vector4 or Kind.Quaternion or Kind.Color))
                    {
                        diagnostics.Add(Diag("NB009", symbol, symbol.Name, "argument '" + p.Name + "' of type '" + p.Type.ToDisplayString() + "' cannot be pushed"));
                        // The loop goes on after a bad argument, so each one gets its own
                        // diagnostic.
                        generate = false;
                    }

                    // Replaces the type text from Result with the delegate's own parameter type;
                    // reference types get a question mark so that the generated parameter can hold
                    // null.
                    parameters.Add(r with { Name = p.Name, Type = p.Type.ToDisplayString(TypeKinds.Code) + (p.Type.IsReferenceType ? "?" : "") });
                }

                result = Result(invoke.ReturnType, false);
                // Results are limited to simple values read back from the script; a callback
                // returning an array or an object is refused.
                if (result.Kind is not (Kind.Void or Kind.Bool or Kind.Int32 or Kind.Int64 or Kind.Float or Kind.Double or Kind.String))
                {
                    diagnostics.Add(Diag("NB009", symbol, symbol.Name, "result type '" + invoke.ReturnType.ToDisplayString() + "' cannot be read"));
                    generate = false;
                }
            }
        }

        // Returned even when nothing is to be generated: the model still carries the diagnostics,
        // and the target names let a hand-written wrap be found.
        return new WrapModel(
            symbol.ContainingNamespace.IsGlobalNamespace ? null : symbol.ContainingNamespace.ToDisplayString(),
            symbol.Name, TypeKinds.Name(symbol), generate,
            new EquatableArray<StringValue>(targets.Select(t => new StringValue(TypeKinds.Name(t)))),
            new EquatableArray<ValueModel>(parameters), result, new EquatableArray<DiagnosticInfo>(diagnostics));
    }
}
