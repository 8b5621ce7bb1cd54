using NimboEngine;

/// <summary>The log service: log files, once-a-frame writes and crash upload.</summary>
public partial class LogInterface : OstraBehaviour
{
}
