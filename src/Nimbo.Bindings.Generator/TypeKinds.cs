/*
 * Maps Roslyn type symbols to the strings and marshalling kinds that describe a binding. One group
 * of methods turns a symbol into a name, each in a different spelling for a different reader:
 * message texts, the runtime, or generated code. The other group classifies a type, by walking its
 * base types or by matching its special type and display name, and gives the slot count of a kind.
 * The methods keep no state, so they can be called in any order and from parallel analyses.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Nimbo.Bindings.Generator;

/// <summary>Chooses the reader or pusher of a C# type.</summary>
internal static class TypeKinds
{
    /// <summary>
    /// Writes `global::` before namespaces and keywords such as `int` for built-in types, so the
    /// result resolves whatever usings surround it. Nullable reference marks are left out.
    /// </summary>
    public static readonly SymbolDisplayFormat Code = SymbolDisplayFormat.FullyQualifiedFormat.WithMiscellaneousOptions(
        SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers | SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    /// <summary>Names as the bridge writes them in texts: namespace-qualified, metadata names of the built-in types.</summary>
    public static string TextName(ITypeSymbol type)
    {
        if (type is IArrayTypeSymbol array)
            return TextName(array.ElementType) + "[]";
        if (type is not INamedTypeSymbol named)
            return type.ToDisplayString();
        var parts = new List<string>();
        // Walks outwards from the type and inserts each name in front, so Inner nested in Outer
        // gives "Outer.Inner".
        for (ISymbol? s = named; s is INamedTypeSymbol t; s = s.ContainingType)
            parts.Insert(0, t.Name);
        string ns = named.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : "";
        string text = ns + string.Join(".", parts);
        // The arguments go through this method too, so a List of int ends in "List<System.Int32>",
        // not "List<int>".
        if (named.TypeArguments.Length > 0)
            text += "<" + string.Join(", ", named.TypeArguments.Select(TextName)) + ">";
        return text;
    }

    /// <summary>
    /// The full name the runtime gives the type: nested types after '+', a generic type with its arity mark and
    /// assembly-qualified arguments (the script name of a class bound without a name of its own, with '+' as '.').
    /// </summary>
    public static string RuntimeName(ITypeSymbol type)
    {
        if (type is IArrayTypeSymbol array)
            return RuntimeName(array.ElementType) + "[]";
        if (type is not INamedTypeSymbol named)
            return type.ToDisplayString();
        // The metadata name already carries the arity mark, as in "List`1". Only the outermost
        // type adds the namespace; nested ones get it through the recursion.
        string name = named.ContainingType != null ? RuntimeName(named.ContainingType) + "+" + named.MetadataName
            : named.ContainingNamespace is { IsGlobalNamespace: false } ns ? ns.ToDisplayString() + "." + named.MetadataName
            : named.MetadataName;
        // An unbound generic type has no real arguments to write, so its name stops at the arity
        // mark.
        if (named.TypeArguments.Length > 0 && !named.IsUnboundGenericType)
        {
            name += "[" + string.Join(",", named.TypeArguments.Select(a =>
                "[" + RuntimeName(a) + ", " + (a.ContainingAssembly?.Identity.GetDisplayName() ?? "") + "]")) + "]";
        }

        return name;
    }

    public static string Name(ITypeSymbol type) => type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Code);

    public static bool DerivesFrom(ITypeSymbol type, string fullName)
    {
        // Starts at the type itself, so a type counts as deriving from itself. Interfaces are not
        // looked at, and an array or type parameter gives false.
        for (var t = type as INamedTypeSymbol; t != null; t = t.BaseType)
        {
            if (t.ToDisplayString() == fullName)
                return true;
        }

        return false;
    }

    public static bool IsNimboObject(ITypeSymbol type) => DerivesFrom(type, "NimboEngine.Object");

    public static bool IsWrap(ITypeSymbol type) => DerivesFrom(type, "Lua4Nimbo.LuaReferWrap");

    /// <summary>
    /// Kinds not listed take one slot, so a new kind that needs another number must be added here.
    /// </summary>
    public static int Slots(Kind kind) => kind switch
    {
        Kind.State or Kind.Void => 0,
        Kind.Vector2 => 2,
        Kind.Vector3 => 3,
        Kind.Vector4 or Kind.Quaternion or Kind.Color => 4,
        Kind.StringArray or Kind.ObjectArray or Kind.NimboObjectArray or Kind.Vector2Array or Kind.Vector3Array => 2,
        _ => 1,
    };

    /// <summary>Kinds shared by arguments and results; arrays and objects are told apart by the caller.</summary>
    public static Kind Common(ITypeSymbol type)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return Kind.Bool;
            case SpecialType.System_Int32:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
                return Kind.Int32;
            // A uint can reach 4294967295, beyond the int range, so it takes the wider kind while
            // ushort stays with Int32.
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
                return Kind.Int64;
            case SpecialType.System_Single: return Kind.Float;
            case SpecialType.System_Double: return Kind.Double;
            case SpecialType.System_String: return Kind.String;
        }

        // An enum has no special type of its own, so it passes the switch above and is caught
        // here.
        if (type.TypeKind == TypeKind.Enum)
            return Kind.Int32;
        // The trailing '?' is cut so that an annotated "byte[]?" matches like "byte[]".
        switch (type.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat).TrimEnd('?'))
        {
            case "byte[]": return Kind.Bytes;
            case "NimboEngine.Vector2": return Kind.Vector2;
            case "NimboEngine.Vector3": return Kind.Vector3;
            case "NimboEngine.Vector4": return Kind.Vector4;
            case "NimboEngine.Quaternion": return Kind.Quaternion;
            case "NimboEngine.Color": return Kind.Color;
            case "NimboEngine.Color32": return Kind.Color32;
        }

        return Kind.Unsupported;
    }
}
