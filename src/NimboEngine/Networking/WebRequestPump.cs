using System.Collections.Generic;

namespace NimboEngine.Networking;

/// <summary>
/// Hands finished web requests to the main thread: once per frame, after the routines, every request whose worker
/// has finished completes there, so handlers and callers only ever see results on the main thread.
/// </summary>
internal static class WebRequestPump
{
    private static readonly List<NimboWebRequest> Running = new();
    private static bool attached;

    internal static void Add(NimboWebRequest request)
    {
        Running.Add(request);
        if (attached)
            return;
        attached = true;
        Engine.BeforeLateUpdate += Advance;
    }

    internal static void Remove(NimboWebRequest request) => Running.Remove(request);

    internal static void Advance()
    {
        for (int i = 0; i < Running.Count;)
        {
            NimboWebRequest request = Running[i];
            if (request.TryCompleteOnMainThread())
                Running.RemoveAt(i);
            else
                i++;
        }
    }
}
