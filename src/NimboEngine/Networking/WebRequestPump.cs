using System.Collections.Generic;

namespace NimboEngine.Networking;

/// <summary>
/// Hands finished web requests to the main thread: once per frame, after the routines, every request whose worker
/// has finished completes there, so handlers and callers only ever see results on the main thread.
/// </summary>
internal static class WebRequestPump
{
    private static readonly List<NimboWebRequest> Running = new();

    internal static void Add(NimboWebRequest request)
    {
        Running.Add(request);
    }

    internal static void Remove(NimboWebRequest request) => Running.Remove(request);

    /// <summary>
    /// Aborts every running request: a world that is emptied keeps no transfer of the old one running, whose answer
    /// would otherwise complete inside a later frame of the new one.
    /// </summary>
    internal static void Reset()
    {
        for (int i = Running.Count - 1; i >= 0; i--)
        {
            if (i < Running.Count)
                Running[i].Abort();
        }

        Running.Clear();
    }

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
