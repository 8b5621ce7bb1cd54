/*
 * Declares one empty static type and carries no behaviour.
 */
namespace RuVev;
internal static class AssemblyMarker { }
