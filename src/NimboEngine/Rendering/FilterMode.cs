/*
 * Numbers the three texture filtering choices; an unassigned field reads as Point, zero.
 */
namespace NimboEngine;

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}
