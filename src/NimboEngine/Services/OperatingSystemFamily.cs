/*
 * Sorts operating systems into families; a default, unassigned value reads as Other.
 */
namespace NimboEngine;

public enum OperatingSystemFamily
{
    Other = 0,
    MacOSX = 1,
    Windows = 2,
    Linux = 3,
}
