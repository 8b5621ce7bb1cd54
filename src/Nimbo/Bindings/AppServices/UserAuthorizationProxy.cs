/*
 * Publishes two kinds of user permission as script constants, under a class name without the
 * engine's namespace in front.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "UserAuthorization".</summary>
[ScriptClass(typeof(UserAuthorization), "UserAuthorization")]
public static partial class UserAuthorizationProxy
{
    [ScriptValue] private const UserAuthorization WebCam = UserAuthorization.WebCam;
    [ScriptValue] private const UserAuthorization Microphone = UserAuthorization.Microphone;
}
