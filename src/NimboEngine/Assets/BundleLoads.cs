using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Asynchronous bundle work: a load asked for in one frame is done in the next, after the routines, like the
/// asynchronous resource loads.
/// </summary>
internal static class BundleLoads
{
    internal interface IPending
    {
        int RequestFrame { get; }

        bool IsFinished { get; }

        void Finish();
    }

    private static readonly List<IPending> Pending = new();
    private static readonly List<IPending> Due = new();

    internal static void Add(IPending load)
    {
        Pending.Add(load);
    }

    internal static void Advance()
    {
        if (Pending.Count == 0)
            return;
        int frame = Time.frameCount;
        // A load may start another one (a routine reacting to a completion); those wait for the next frame.
        for (int i = 0; i < Pending.Count;)
        {
            IPending load = Pending[i];
            if (load.IsFinished || load.RequestFrame < frame || load.RequestFrame > frame)
            {
                Pending.RemoveAt(i);
                if (load.RequestFrame <= frame)
                    Due.Add(load);
            }
            else
            {
                i++;
            }
        }

        try
        {
            foreach (IPending load in Due)
                load.Finish();
        }
        finally
        {
            Due.Clear();
        }
    }
}
