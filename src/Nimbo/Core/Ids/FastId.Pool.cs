using System.Collections.Generic;

namespace Misc;

public readonly partial struct FastId
{
    /// <summary>
    /// Issues at most 4,096 live ids at a time from fixed tables. Freed slots are reused first in, first out, and
    /// every issue takes a fresh count from one counter shared by all slots, so a stale id stays invalid until its
    /// count comes round again, 1,048,575 issues later. Never raises: misuse answers false.
    /// </summary>
    public sealed class Pool : IFastIdPoolInt
    {
        private const uint CountLimit = 1u << CountBits;

        private readonly Queue<int> _freeSerials = new(Max);
        private readonly uint[] _allocated = new uint[Max];

        public Pool(string name)
        {
            Name = name;
            for (int serial = 0; serial < Max; serial++)
            {
                _freeSerials.Enqueue(serial);
            }
        }

        /// <summary>A label for the owner's diagnostics; the pool itself never reads it.</summary>
        public string Name { get; }

        /// <summary>Count of the most recently issued id.</summary>
        public uint LastCount { get; internal set; }

        /// <summary>Number of slots free for issuing.</summary>
        public int FreeCount => _freeSerials.Count;

        public bool IsValid(FastId id)
        {
            uint value = id.Value;
            return value != 0 && _allocated[value & SerialMask] == value;
        }

        public bool TryAlloc(out FastId id)
        {
            if (!_freeSerials.TryDequeue(out int serial))
            {
                id = default;
                return false;
            }

            uint count = LastCount + 1;
            if (count >= CountLimit)
            {
                count = 1;
            }

            LastCount = count;
            id = new FastId((uint)serial, count);
            _allocated[serial] = id.Value;
            return true;
        }

        public bool Free(ref FastId id)
        {
            if (!IsValid(id))
            {
                return false;
            }

            int serial = id.Serial;
            id = default;
            _allocated[serial] = 0;
            _freeSerials.Enqueue(serial);
            return true;
        }

        public bool Free(FastId id) => Free(ref id);

        /// <summary>Releases every live id in ascending slot order, so the slots rejoin the queue in that order.</summary>
        public void Clear()
        {
            for (int serial = 0; serial < Max; serial++)
            {
                uint value = _allocated[serial];
                if (value != 0)
                {
                    Free(new FastId(value));
                }
            }
        }

        bool IFastIdPoolInt.Free(ref uint id, out int serial)
        {
            serial = (int)(id & SerialMask);
            FastId fastId = new(id);
            if (Free(ref fastId))
            {
                id = 0;
                return true;
            }

            serial = -1;
            return false;
        }

        bool IFastIdPoolInt.Free(uint id, out int serial) => ((IFastIdPoolInt)this).Free(ref id, out serial);

        bool IFastIdPoolInt.TryGetValue(uint id, out FastId fastId)
        {
            fastId = new FastId(id);
            if (IsValid(fastId))
            {
                return true;
            }

            fastId = default;
            return false;
        }
    }
}
