namespace Lua4Nimbo;

/// <summary>Why a TCP client was torn down; written into the log by name.</summary>
public enum ClearStatus
{
    None = 0,
    ConnectFailed = 1,
    ReceiveError = 2,
    Destruct = 3,
}
