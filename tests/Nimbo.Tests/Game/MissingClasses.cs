using System;
using Lua4Nimbo;

namespace Nimbo.Tests.Game;

/// <summary>
/// Registrations that the tests need of classes whose binding classes are not built yet: each is left out once
/// the real binding registers the class, which would otherwise make the import refuse a second definition.
/// </summary>
internal static class MissingClasses
{
    public static Action<ClassInfo>[] Unless(Type type, Action<ClassInfo> registration)
    {
        ClassCollection.ExtraRegistrations.Clear();
        return Bindings.TypeOnlyClasses.Missing(type).Length == 0 ? Array.Empty<Action<ClassInfo>>() : new[] { registration };
    }
}
