using NimboEngine;

/// <summary>A marker that scene data may put on an object; nothing looks it up.</summary>
public class UIWidgetRangeOfMovement : OstraBehaviour
{
}
