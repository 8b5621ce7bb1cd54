/*
 * Values for Touch.type; a default Touch reports Direct, the zero value.
 */
namespace NimboEngine;

public enum TouchType
{
    Direct = 0,
    Indirect = 1,
    Stylus = 2,
}
