/*
 * Declares an empty internal static class that holds no state or behaviour.
 */
namespace NimboEngine.Raylib;
internal static class AssemblyMarker { }
