using NimboEngine;

/// <summary>Base of the components that lay out or hold widgets (grids, tables, scroll views).</summary>
public partial class UIWidgetContainer : OstraBehaviour
{
}
