/*
 * Names the kinds of Light, which starts as Directional although the enum's zero value is Spot.
 */
namespace NimboEngine;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
    Area = 3,
}
