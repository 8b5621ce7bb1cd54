/*
 * Outcome codes for an object push; only success is zero.
 */
namespace Lua4Nimbo;

public enum PushObjectResult
{
    Successed = 0,
    Failed = 1,
    WaitingLuaGC = 2,
}
