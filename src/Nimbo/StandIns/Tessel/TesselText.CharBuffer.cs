using System;

public static partial class TesselText
{
    /// <summary>
    /// Text being built, in storage that grows and is kept: a label wraps its text into one of these every time
    /// the text changes, and turns it into a string only when someone asks for one.
    /// </summary>
    internal sealed class CharBuffer
    {
        private char[] chars = Array.Empty<char>();

        public int Length { get; private set; }

        public char this[int index]
        {
            get => chars.AsSpan(0, Length)[index];
            set => chars.AsSpan(0, Length)[index] = value;
        }

        public ReadOnlySpan<char> Span => new(chars, 0, Length);

        public void Clear() => Length = 0;

        /// <summary>Holds <paramref name="text"/> alone.</summary>
        public void Set(ReadOnlySpan<char> text)
        {
            Length = 0;
            Append(text);
        }

        public void Append(char c)
        {
            Reserve(1);
            chars[Length++] = c;
        }

        public void Append(ReadOnlySpan<char> text)
        {
            Reserve(text.Length);
            text.CopyTo(chars.AsSpan(Length));
            Length += text.Length;
        }

        public void Insert(int index, char c)
        {
            if ((uint)index > (uint)Length)
                throw new ArgumentOutOfRangeException(nameof(index));
            Reserve(1);
            chars.AsSpan(index, Length - index).CopyTo(chars.AsSpan(index + 1));
            chars[index] = c;
            Length++;
        }

        public void Remove(int index, int count)
        {
            if (index < 0 || count < 0 || index + count > Length)
                throw new ArgumentOutOfRangeException(nameof(index));
            chars.AsSpan(index + count, Length - index - count).CopyTo(chars.AsSpan(index));
            Length -= count;
        }

        /// <summary>Keeps the first <paramref name="length"/> characters.</summary>
        public void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

        public void TrimEnd(char c)
        {
            while (Length > 0 && chars[Length - 1] == c)
                Length--;
        }

        public override string ToString() => Span.ToString();

        private void Reserve(int more)
        {
            if (Length + more <= chars.Length)
                return;
            var grown = new char[Math.Max(Length + more, Math.Max(16, chars.Length * 2))];
            chars.AsSpan(0, Length).CopyTo(grown);
            chars = grown;
        }
    }
}
