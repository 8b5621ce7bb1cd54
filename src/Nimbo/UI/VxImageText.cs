using System.Collections.Generic;

/// <summary>One laid-out chat line: its text, ready for a label, and its inline objects left to right.</summary>
public class VxImageText
{
    public string line = string.Empty;
    public List<VxSpan>? spans;

    public void AddSpan(VxSpan span) => (spans ??= new List<VxSpan>()).Add(span);

    public int SpanCount() => spans?.Count ?? 0;

    public VxSpan GetSpan(int index)
    {
        if (spans == null || index < 0 || index >= spans.Count)
            throw new System.ArgumentOutOfRangeException(nameof(index), "no span at the index " + index);
        return spans[index];
    }
}
