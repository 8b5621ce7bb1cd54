using System;
using System.Collections.Generic;

namespace Lua4Nimbo;

/// <summary>What one binding class exports: the bound class, its script name and its functions and values.</summary>
public class ClassInfo
{
    public Type? Type;
    public List<MethodInfo> StaticMethods = new List<MethodInfo>(16);
    public List<MethodInfo> InstanceMethods = new List<MethodInfo>(32);
    public string? CustomName;
    public List<ValueInfo> StaticValues = new List<ValueInfo>();

    /// <summary>Nearest exported base class or interface; only the class import sets it.</summary>
    public Type? Parent;

    /// <summary>The name scripts see: the custom name, else the full name with nested classes joined by '.'.</summary>
    public string ScriptName => CustomName ?? FullName.Replace('+', '.');

    public string FullName => Type?.FullName ?? string.Empty;

    public void Clear()
    {
        StaticMethods?.Clear();
        InstanceMethods?.Clear();
        StaticValues?.Clear();
        StaticMethods = null!;
        InstanceMethods = null!;
        StaticValues = null!;
    }
}
