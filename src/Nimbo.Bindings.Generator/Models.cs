using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace System.Runtime.CompilerServices
{
    internal static class IsExternalInit
    {
    }
}

namespace Nimbo.Bindings.Generator
{
    /// <summary>How one argument is read from the stack, or one result pushed.</summary>
    internal enum Kind
    {
        Unsupported,
        Void,
        State,
        Self,
        Bool,
        Int32,
        Int64,
        Float,
        Double,
        String,
        StringId,
        Bytes,
        BytesView,
        Class,
        Vector2,
        Vector3,
        Vector4,
        Quaternion,
        Color,
        Color32,
        Object,
        NimboObject,
        StringArray,
        FloatArray,
        ObjectArray,
        NimboObjectArray,
        Vector2Array,
        Vector3Array,
        Delegate,
        Wrap,
        Tuple,
        Chars,
        Text,
    }

    internal sealed record LocationInfo(string Path, TextSpan Span, LinePositionSpan Lines)
    {
        public Location ToLocation() => Location.Create(Path, Span, Lines);

        public static LocationInfo? From(Location? location)
        {
            if (location == null || location.SourceTree == null)
                return null;
            return new LocationInfo(location.SourceTree.FilePath, location.SourceSpan, location.GetLineSpan().Span);
        }
    }

    internal sealed record DiagnosticInfo(string Id, LocationInfo? Location, EquatableArray<StringValue> Args);

    /// <summary>A string usable in an <see cref="EquatableArray{T}"/>.</summary>
    internal readonly record struct StringValue(string Value)
    {
        public static implicit operator StringValue(string value) => new StringValue(value);

        public override string ToString() => Value;
    }

    /// <param name="Type">Fully qualified type as code, without a nullable mark.</param>
    /// <param name="Element">Element type of arrays, or the delegate of a wrap.</param>
    /// <param name="Text">Delegate name in the callback mismatch text.</param>
    /// <param name="Default">Code of the default value of an optional argument.</param>
    /// <param name="Items">The parts of a tuple result; for a function argument, the callback's result and then its
    /// arguments, as the host pushes them (empty when the callback's shape is unknown).</param>
    /// <param name="Shown">The default value of an optional argument as scripts write it.</param>
    /// <param name="NilRefused">An object the reader hands on as null when nil, but which the bound method always
    /// passes to a guard that refuses null before anything else (the reference then marks no nil).</param>
    internal sealed record ValueModel(
        string Name,
        Kind Kind,
        string Type,
        bool Nullable,
        string? Element,
        string? Text,
        string? Default,
        EquatableArray<ValueModel> Items,
        LocationInfo? Location,
        string? Shown = null,
        bool NilRefused = false);

    internal sealed record FuncModel(
        string ScriptName,
        string MethodName,
        bool IsStatic,
        bool HandWritten,
        EquatableArray<ValueModel> Params,
        ValueModel Result,
        bool Native = false,
        int FastKind = 0,
        int Pose = 0,
        string Summary = "",
        string? Arguments = null,
        string? Results = null);

    /// <param name="Number">The value as written in the reference; null when it is computed at start-up.</param>
    internal sealed record ConstModel(string ScriptName, string Expression, string ValueType, string? Number = null);

    /// <summary>One binding class; the members after the diagnostics serve the script API reference only.</summary>
    /// <param name="FullName">The bound type's full name as the runtime writes it, the script name by default.</param>
    /// <param name="Bases">The bound type's base classes nearest first, then its interfaces, then object.</param>
    /// <param name="TypeKind">"enumeration", "structure", "interface" or "class".</param>
    internal sealed record ClassModel(
        string? Namespace,
        string Name,
        string BoundType,
        string? ScriptName,
        EquatableArray<FuncModel> Functions,
        EquatableArray<ConstModel> Values,
        EquatableArray<DiagnosticInfo> Diagnostics,
        string Path = "",
        string Summary = "",
        string CSharpName = "",
        string FullName = "",
        string TypeKind = "class",
        EquatableArray<StringValue> Bases = default);

    internal sealed record WrapModel(
        string? Namespace,
        string Name,
        string FullName,
        bool Generate,
        EquatableArray<StringValue> Targets,
        EquatableArray<ValueModel> Params,
        ValueModel Result,
        EquatableArray<DiagnosticInfo> Diagnostics);
}
