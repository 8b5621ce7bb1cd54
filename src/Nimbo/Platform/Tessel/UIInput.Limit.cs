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

    /// <summary>Cuts whole characters off the end until the text is no longer too long.</summary>
    private string CutToLimit(string text)
    {
        while (text.Length > 0 && IsTooLong(text))
        {
            int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text = text.Substring(0, text.Length - cut);
        }
        return text;
    }
}
