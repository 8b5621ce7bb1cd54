using From = global::RuVev.AsyncRequestTracer.AsyncOperationFrom;

namespace Lua4Nimbo.NimboClass.RuVev.AsyncRequestTracer;

/// <summary>Script class "RuVev.AsyncRequestTracer.AsyncOperationFrom": where a tracked operation came from.</summary>
[ScriptClass(typeof(From))]
public static partial class AsyncOperationFromProxy;
