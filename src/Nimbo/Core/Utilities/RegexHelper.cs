/*
 * Presents a regex capture collection as a sequence of strings. ToEnumerable wraps the collection
 * without copying its captures, and each GetEnumerator call builds a new Enumerator over it. That
 * enumerator forwards its moves to the collection's own and reads out just the capture's text.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Text.RegularExpressions;

namespace SystemExt;

public static class RegexHelper
{
    /// <summary>The texts of the captures, in order; each enumeration walks the collection afresh.</summary>
    public static CaptureEnumerable ToEnumerable(CaptureCollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        return new CaptureEnumerable(collection);
    }

    public sealed class CaptureEnumerable : IEnumerable<string>
    {
        public CaptureEnumerable(CaptureCollection collection) => Collection = collection;

        public CaptureCollection Collection { get; }

        public Enumerator GetEnumerator() => new(Collection);

        IEnumerator<string> IEnumerable<string>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public sealed class Enumerator : IEnumerator<string>
        {
            /// <summary>
            /// The cast picks the generic enumerator; the collection's public GetEnumerator returns
            /// the untyped one, whose Current is a plain object.
            /// </summary>
            public Enumerator(CaptureCollection collection) => Enum = ((IEnumerable<Capture>)collection).GetEnumerator();

            public IEnumerator<Capture> Enum { get; }

            /// <summary>
            /// Readable only after MoveNext has returned true.
            /// </summary>
            public string Current => Enum.Current.Value;

            object IEnumerator.Current => Current;

            public bool MoveNext() => Enum.MoveNext();

            public void Reset() => Enum.Reset();

            /// <summary>A capture collection holds nothing to release.</summary>
            public void Dispose()
            {
            }
        }
    }
}
