/// <summary>
/// The character limit weighs characters: up to U+0100 one each, above it two. A pair of UTF-16 halves is one
/// character here, so a limit never splits one (half a pair would reach the scripts as broken UTF-8).
/// </summary>
public partial class UIInput
{
    /// <summary>True when the limit is 1 or more and the text's weight exceeds it.</summary>
    public bool IsTooLong(string text) => characterLimit >= 1 && Weight(text) > characterLimit;

    private static int Weight(string text)
    {
        int weight = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                weight += 2;
                i++;
            }
            else
                weight += text[i] > '\u0100' ? 2 : 1;
        }
        return weight;
    }

    /// <summary>
    /// Cuts whole characters off the end until the text is no longer too long: the longest start of it, in whole
    /// characters (a surrogate pair is one), within the limit, found in one pass (a pasted megabyte must not be
    /// weighed again for every character cut).
    /// </summary>
    private string CutToLimit(string text)
    {
        if (!IsTooLong(text))
            return text;
        int weight = 0, end = 0;
        for (int i = 0; i < text.Length; i++)
        {
            bool pair = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            weight += pair || text[i] > '\u0100' ? 2 : 1;
            if (weight > characterLimit)
                break;
            if (pair)
                i++;
            end = i + 1;
        }
        return text.Substring(0, end);
    }
}
