using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace NimboEngine;

/// <summary>
/// Fields of a form to post. Text-only forms go as "application/x-www-form-urlencoded"; a form with a file in it
/// goes as "multipart/form-data".
/// </summary>
public class WWWForm
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly List<Field> fields = new();
    private readonly string boundary = "nimbo-form-" + Guid.NewGuid().ToString("N");
    private bool hasFiles;

    /// <summary>Adds a text field; its value is sent as UTF-8.</summary>
    public void AddField(string fieldName, string value)
    {
        CheckName(fieldName);
        fields.Add(new Field(fieldName, Utf8.GetBytes(value ?? string.Empty), null, null));
    }

    public void AddField(string fieldName, int i) => AddField(fieldName, i.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Adds a file field; the form becomes a multipart form.</summary>
    public void AddBinaryData(string fieldName, byte[] contents, string? fileName = null, string? mimeType = null)
    {
        CheckName(fieldName);
        ArgumentNullException.ThrowIfNull(contents);
        fields.Add(new Field(fieldName, (byte[])contents.Clone(), fileName ?? fieldName + ".dat", mimeType ?? "application/octet-stream"));
        hasFiles = true;
    }

    /// <summary>The headers the body needs: its content type.</summary>
    public Dictionary<string, string> headers => new(StringComparer.OrdinalIgnoreCase)
    {
        ["Content-Type"] = hasFiles ? "multipart/form-data; boundary=\"" + boundary + "\"" : "application/x-www-form-urlencoded",
    };

    /// <summary>The encoded body.</summary>
    public byte[] data => hasFiles ? Multipart() : UrlEncoded();

    private byte[] UrlEncoded()
    {
        StringBuilder body = new();
        foreach (Field field in fields)
        {
            if (body.Length > 0)
                body.Append('&');
            body.Append(Uri.EscapeDataString(field.Name)).Append('=').Append(Uri.EscapeDataString(Utf8.GetString(field.Value)));
        }

        return Utf8.GetBytes(body.ToString());
    }

    private byte[] Multipart()
    {
        using MemoryStream body = new();
        foreach (Field field in fields)
        {
            StringBuilder head = new();
            head.Append("--").Append(boundary).Append("\r\n");
            head.Append("Content-Disposition: form-data; name=\"").Append(Quoted(field.Name)).Append('"');
            if (field.FileName != null)
                head.Append("; filename=\"").Append(Quoted(field.FileName)).Append('"');
            head.Append("\r\n");
            head.Append("Content-Type: ").Append(field.MimeType ?? "text/plain; charset=utf-8").Append("\r\n\r\n");
            body.Write(Utf8.GetBytes(head.ToString()));
            body.Write(field.Value);
            body.Write("\r\n"u8);
        }

        body.Write(Utf8.GetBytes("--" + boundary + "--\r\n"));
        return body.ToArray();
    }

    // A quote or line break in a name would end the header early; percent-encode them as browsers do.
    private static void CheckName(string fieldName)
    {
        if (string.IsNullOrEmpty(fieldName))
            throw new ArgumentException("A form field needs a name.", nameof(fieldName));
    }

    private static string Quoted(string text) =>
        text.Replace("\"", "%22", StringComparison.Ordinal).Replace("\r", "%0D", StringComparison.Ordinal).Replace("\n", "%0A", StringComparison.Ordinal);

    private sealed record Field(string Name, byte[] Value, string? FileName, string? MimeType);
}
