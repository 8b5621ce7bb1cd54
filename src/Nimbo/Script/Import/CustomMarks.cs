using System;

namespace Lua4Nimbo;

// Marks for readers of the binding classes: nothing reads them at run time, and the binding generator ignores them.

/// <summary>A binding class that holds functions of its own beside the bound type's, written for the scripts.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CustomProxyClassAttribute : Attribute
{
}

/// <summary>A script function of a binding class that the bound type does not have.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class CustomProxyMethodAttribute : Attribute
{
}

/// <summary>A typed operation that holds the behaviour of the script function of the same name.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class CustomMethodWrapAttribute : Attribute
{
}
