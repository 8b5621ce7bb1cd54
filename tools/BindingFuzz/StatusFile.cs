using System;
using System.IO;
using System.IO.MemoryMappedFiles;
using System.Text;

namespace BindingFuzz;

/// <summary>
/// A worker's state, kept in a memory-mapped file that the runner reads: written before and after every call, so it
/// still tells the seed and the calls of the frame when the worker dies or hangs. The pages belong to the file, so
/// they survive the process.
/// </summary>
internal sealed unsafe class StatusFile : IDisposable
{
    public const int Size = 1 << 16;
    private const int Header = 64;
    private const int TextRoom = Size - Header;

    public enum Phase
    {
        Starting = 0,
        InCall = 1,
        BetweenCalls = 2,
        Done = 3,
    }

    private readonly MemoryMappedFile map;
    private readonly MemoryMappedViewAccessor view;
    private readonly byte* p;

    public StatusFile(string path)
    {
        using (var f = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite))
            f.SetLength(Size);
        map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, Size, MemoryMappedFileAccess.ReadWrite);
        view = map.CreateViewAccessor(0, Size);
        byte* b = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref b);
        p = b;
    }

    private ref long Heartbeat => ref *(long*)p;
    public ref long Calls => ref *(long*)(p + 8);
    public ref long Raised => ref *(long*)(p + 16);
    public ref long FrameErrors => ref *(long*)(p + 24);
    private ref int Seed => ref *(int*)(p + 32);
    private ref int Index => ref *(int*)(p + 36);
    private ref int PhaseField => ref *(int*)(p + 40);
    private ref int TextLength => ref *(int*)(p + 44);

    public void Beat() => Heartbeat++;

    public void Set(Phase phase)
    {
        PhaseField = (int)phase;
        Heartbeat++;
    }

    /// <summary>The calls begun last, newest last: what a hang or a crash is reported with.</summary>
    public void BeginCall(int seed, int index, string description)
    {
        Seed = seed;
        Index = index;
        string line = seed + "#" + index + " " + (description.Length > 400 ? description[..400] + ".." : description);
        recent.Enqueue(line);
        if (recent.Count > RecentCalls)
            recent.Dequeue();
        int n = Encoding.UTF8.GetBytes(string.Join("\n", recent), new Span<byte>(p + Header, TextRoom));
        TextLength = n;
        Set(Phase.InCall);
    }

    private const int RecentCalls = 24;
    private readonly System.Collections.Generic.Queue<string> recent = new();

    public void Dispose()
    {
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        map.Dispose();
    }

    /// <summary>What the runner reads back; <see cref="Snapshot.Text"/> holds the recent calls, one a line.</summary>
    public readonly record struct Snapshot(long Heartbeat, long Calls, long Raised, long FrameErrors, int Seed, int Index, Phase Phase, string Text)
    {
        /// <summary>The call that was running, or the last call begun.</summary>
        public string LastCall
        {
            get
            {
                string t = Text.TrimEnd('\n');
                int nl = t.LastIndexOf('\n');
                return nl < 0 ? t : t[(nl + 1)..];
            }
        }
    }

    public static Snapshot? Read(string path)
    {
        byte[] b;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            b = new byte[Size];
            int read = 0;
            while (read < Size)
            {
                int n = f.Read(b, read, Size - read);
                if (n == 0)
                    break;
                read += n;
            }
            if (read < Header)
                return null;
        }
        catch (IOException)
        {
            return null;
        }
        int length = Math.Clamp(BitConverter.ToInt32(b, 44), 0, TextRoom);
        return new Snapshot(BitConverter.ToInt64(b, 0), BitConverter.ToInt64(b, 8), BitConverter.ToInt64(b, 16),
            BitConverter.ToInt64(b, 24), BitConverter.ToInt32(b, 32), BitConverter.ToInt32(b, 36), (Phase)BitConverter.ToInt32(b, 40),
            Encoding.UTF8.GetString(b, Header, length));
    }
}
