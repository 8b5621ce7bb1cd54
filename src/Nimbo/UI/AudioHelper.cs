using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.RegularExpressions;
using NimboEngine;

/// <summary>
/// Lays chat messages out for display: splits a message into lines that fit the chat's width and records where
/// each inline object (#[width,name,type]#: a name, sprite or voice bubble) sits. It plays no audio.
/// </summary>
public partial class AudioHelper
{
    public static float OneSpaceSize;

    private static readonly Regex Markup = new(@"\#\[(.+?)\]\#", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    public static void SetTesselTextFinalSize(int fontSize) =>
        TesselText.finalSize = (int)MathF.Round(fontSize / TesselText.pixelDensity);

    public static string StripSymbols(string text) => TesselText.StripSymbols(text);

    public static Vector2 CalculatePrintedSize(string text) => TesselText.CalculatePrintedSize(text);

    public static Vector3 VxCalculatePrintedPosition(string text)
    {
        Vector2 v = TesselText.VxCalculatePrintedPosition(text, out bool wrapped);
        return new Vector3(v.x, v.y, wrapped ? 1f : -1f);
    }

    /// <summary>
    /// The lines of a message as the measuring label (one line of the chat's width) cuts it. Every line after
    /// the first starts with the speaker's name printed invisibly, so continuation lines indent under the text.
    /// </summary>
    public static VxImageText[] ComputeLine(UILabel label, string text, string name)
    {
        if (OneSpaceSize < 0.01f)
        {
            label.UpdateTesselText();
            TesselText.finalSize = label.defaultFontSize;
            OneSpaceSize = MathF.Ceiling(TesselText.CalculatePrintedSize(" ").x);
        }
        else
        {
            TesselText.finalSize = label.finalFontSize;
            label.UpdateTesselText();
        }
        string prefix = "[00000000]" + name + "：[-]";
        var result = new List<VxImageText>();
        var cur = new VxImageText();
        bool search = true;
        while (!string.IsNullOrEmpty(text))
        {
            bool matched = false;
            if (search)
            {
                Match m = Markup.Match(text);
                if (m.Success)
                {
                    matched = true;
                    string[] parts = m.Groups[1].Value.Split(',');
                    if (parts.Length == 3
                        && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
                        && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int type))
                    {
                        string head = text.Substring(0, m.Index);
                        Vector2 end = TesselText.VxCalculatePrintedPosition(head, out bool headWrapped);
                        if (!headWrapped)
                        {
                            string filler;
                            if (type == 0)
                            {
                                filler = parts[1];
                                w = (int)MathF.Ceiling(TesselText.CalculatePrintedSize(parts[1]).x);
                            }
                            else
                                filler = new string(' ', (int)MathF.Ceiling(w / OneSpaceSize));
                            string body = head + filler;
                            TesselText.VxCalculatePrintedPosition(body, out bool bodyWrapped);
                            if (!bodyWrapped)
                            {
                                cur.AddSpan(new VxSpan { pos = end, sp_name = parts[1], type = type, width = w, height = label.defaultFontSize });
                                text = body + text.Substring(m.Index + m.Length);
                                continue;
                            }
                            // A markup at the very start of a line that is wider than the line would move down
                            // for ever: let the label cut it like text instead.
                            if (head.Length > 0 && head != prefix)
                            {
                                cur.line = head;
                                result.Add(cur);
                                cur = new VxImageText();
                                text = prefix + text.Substring(m.Index);
                                continue;
                            }
                        }
                    }
                }
            }
            search = matched;
            label.text = text;
            string p = label.processedText;
            int cut = Math.Min(p.Length, text.Length);
            // A label too narrow for one more character would never finish: the rest goes on this line.
            if (cut == 0 || (text.StartsWith(prefix, StringComparison.Ordinal) && cut <= prefix.Length))
            {
                cur.line = text;
                result.Add(cur);
                break;
            }
            cur.line = p;
            result.Add(cur);
            cur = new VxImageText();
            string rest = text.Substring(cut);
            if (rest.Length == 0)
                break;
            text = prefix + rest;
        }
        return result.ToArray();
    }

    /// <summary>A new empty object for a span, named for its kind.</summary>
    public static GameObject NewSpanObject(UISprite? template, VxSpan span) => new(span.type switch
    {
        0 => "name_span",
        2 => "voice_span",
        _ => "span",
    });
}
