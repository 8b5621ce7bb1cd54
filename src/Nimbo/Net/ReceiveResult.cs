namespace Lua4Nimbo;

/// <summary>Answer of a TCP receive poll.</summary>
public enum ReceiveResult
{
    Disconnected = -3,
    Exception = -2,
    NotReady = -1,
    Received = 0,
    NotEnough = 1,
}
