using System;
using System.Threading;

namespace RuVev;

/// <summary>Adds and removes event handlers with compare-and-swap, so any thread may subscribe while the main thread raises.</summary>
internal static class AtomicDelegate
{
    public static void Add<T>(ref T? field, T? value) where T : Delegate
    {
        T? seen = Volatile.Read(ref field), was;
        do
        {
            was = seen;
            seen = Interlocked.CompareExchange(ref field, (T?)Delegate.Combine(was, value), was);
        }
        while (!ReferenceEquals(seen, was));
    }

    public static void Remove<T>(ref T? field, T? value) where T : Delegate
    {
        T? seen = Volatile.Read(ref field), was;
        do
        {
            was = seen;
            seen = Interlocked.CompareExchange(ref field, (T?)Delegate.Remove(was, value), was);
        }
        while (!ReferenceEquals(seen, was));
    }
}
