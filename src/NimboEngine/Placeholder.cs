/*
 * Declares only an empty internal static class, which holds no state and cannot be instantiated.
 */
namespace NimboEngine;
internal static class AssemblyMarker { }
