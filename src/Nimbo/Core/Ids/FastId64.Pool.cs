using System.Collections.Generic;

namespace Misc;

public readonly partial struct FastId64
{
    /// <summary>
    /// Issues ids without limit: a released slot is reused first in, first out, otherwise the table grows by one.
    /// Every issue takes a fresh count from one counter shared by all slots. Never raises: misuse answers false.
    /// </summary>
    public sealed class Pool : IFastId64PoolInt
    {
        public const int DefaultSize = 1024;

        private readonly Queue<int> _freeSerials = new(DefaultSize);
        private readonly List<uint> _allocated = new(DefaultSize);

        public Pool(string name, int warningCount)
        {
            Name = name;
            WarningCount = warningCount;
        }

        /// <summary>A label for the owner's diagnostics; the pool itself never reads it.</summary>
        public string Name { get; }

        /// <summary>A size the owner considers worth a warning; the pool itself never reads it.</summary>
        public int WarningCount { get; }

        /// <summary>Count of the most recently issued id.</summary>
        public uint LastCount { get; internal set; }

        /// <summary>Number of live ids.</summary>
        public int Count => _allocated.Count - _freeSerials.Count;

        public bool IsValid(FastId64 id) => IsValid(id.Serial, id.Count);

        public bool IsValid(int serial, uint count) =>
            count != 0 && (uint)serial < (uint)_allocated.Count && _allocated[serial] == count;

        public FastId64 Alloc()
        {
            uint count = unchecked(LastCount + 1);
            if (count == 0)
            {
                count = 1;
            }

            LastCount = count;
            if (_freeSerials.TryDequeue(out int serial))
            {
                _allocated[serial] = count;
            }
            else
            {
                serial = _allocated.Count;
                _allocated.Add(count);
            }

            return new FastId64(serial, count);
        }

        public bool Free(ref FastId64 id)
        {
            if (!IsValid(id.Serial, id.Count))
            {
                return false;
            }

            int serial = id.Serial;
            id = default;
            _allocated[serial] = 0;
            _freeSerials.Enqueue(serial);
            return true;
        }

        public bool Free(FastId64 id) => Free(ref id);

        public bool Free(ref int serial, ref uint count)
        {
            FastId64 id = new(serial, count);
            if (!Free(ref id))
            {
                return false;
            }

            serial = 0;
            count = 0;
            return true;
        }

        public bool Free(int serial, uint count) => Free(new FastId64(serial, count));

        /// <summary>
        /// Forgets every slot; serials start again at 0, and since the counter goes on, an id issued before stays
        /// invalid when its serial is issued again.
        /// </summary>
        public void Clear()
        {
            _freeSerials.Clear();
            _allocated.Clear();
        }
    }
}
