/*
 * Gives each edge its own bit so that edges combine: Left | Top is 5.
 */
using System;

namespace TesselExt;

[Flags]
public enum EdgeFlags
{
    Left = 1,
    Right = 2,
    Top = 4,
    Bottom = 8,
}
