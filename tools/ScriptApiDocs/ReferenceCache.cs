using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text;

namespace ScriptApiDocs;

/// <summary>
/// What each part of the reference's analysis found when it last ran, kept in a folder beside the build's outputs
/// with a digest of everything the part read: the contents of its source files and the writer's own assemblies
/// (the generator and the host the bindings are compiled against among them). A part whose digest is that of its
/// kept result is not analysed again; a kept file that cannot be read is taken for none.
/// </summary>
public sealed class ReferenceCache
{
    /// <summary>Where the command keeps it, relative to the repository.</summary>
    public const string Folder = "artifacts/script-api";

    private const string Magic = "script API reference part 1";

    private readonly string folder;

    public ReferenceCache(string folder) => this.folder = folder;

    /// <summary>The pages a part wrote (the host's binding pages; null for a part that writes none) and the texts it found.</summary>
    public sealed record Result(SortedDictionary<string, string>? Pages, SortedDictionary<string, FixedTexts.Text> Texts);

    /// <summary>
    /// A digest of the assemblies the writer runs with: a change of the writer, the generator or the host they load.
    /// They are told apart by name, size and time, as a build leaves them: reading them whole would cost more than
    /// the rest of a run that finds every part kept.
    /// </summary>
    public static string ToolDigest()
    {
        var sb = new StringBuilder();
        foreach (string file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll").OrderBy(f => f, StringComparer.Ordinal))
        {
            var info = new FileInfo(file);
            sb.Append(info.Name).Append(' ').Append(info.Length).Append(' ').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
        }

        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    /// <summary>A digest of <paramref name="tools"/> and of the names (relative to <paramref name="root"/>) and contents of <paramref name="files"/>.</summary>
    public static string Digest(string tools, string root, IEnumerable<string> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(tools + "\n"));
        foreach (string file in files)
        {
            byte[] content = File.ReadAllBytes(file);
            hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(root, file).Replace('\\', '/') + "\n" + content.Length + "\n"));
            hash.AppendData(content);
        }

        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>The result kept for <paramref name="part"/> when it was made from inputs of <paramref name="digest"/>, else null.</summary>
    public Result? TryRead(string part, string digest)
    {
        string path = Path.Combine(folder, part + ".tsv");
        try
        {
            if (!File.Exists(path))
                return null;
            return Read(File.ReadAllLines(path, Encoding.UTF8), digest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Keeps <paramref name="result"/> for <paramref name="part"/>, written whole beside it and renamed over the old
    /// one; false when the folder cannot take it (the run goes on without, and the next one analyses the part again).
    /// </summary>
    public bool Keep(string part, string digest, Result result)
    {
        string path = Path.Combine(folder, part + ".tsv");
        string temporary = path + "." + Environment.ProcessId + ".part";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temporary, Write(digest, result), new UTF8Encoding(false));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception left) when (left is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }

    /// <summary>The kept form: the magic line, the digest, then a line per page and per text, each field escaped.</summary>
    public static string Write(string digest, Result result)
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append('\n').Append(digest).Append('\n');
        foreach (var (name, text) in result.Pages ?? new SortedDictionary<string, string>())
            sb.Append("page\t").Append(Escape(name)).Append('\t').Append(Escape(text)).Append('\n');
        foreach (var text in result.Texts.Values)
        {
            sb.Append("text\t").Append(Escape(text.Message)).Append('\t').Append(Escape(string.Join(",", text.Levels))).Append('\t')
                .Append(Escape(string.Join(",", text.From))).Append('\n');
        }

        sb.Append("end\n");
        return sb.ToString();
    }

    /// <summary>The result of the kept form <paramref name="lines"/> when it was made from inputs of <paramref name="digest"/>, else null.</summary>
    /// <exception cref="FormatException">A line is not of the kept form.</exception>
    public static Result? Read(string[] lines, string digest)
    {
        // A file cut short lacks its last line and is no result.
        if (lines.Length < 3 || lines[0] != Magic || lines[1] != digest || lines[^1] != "end")
            return null;
        SortedDictionary<string, string>? pages = null;
        var texts = new SortedDictionary<string, FixedTexts.Text>(StringComparer.Ordinal);
        foreach (string line in lines.Skip(2).SkipLast(1))
        {
            string[] cells = line.Split('\t');
            if (cells is ["page", var name, var text])
                (pages ??= new SortedDictionary<string, string>(StringComparer.Ordinal))[Unescape(name)] = Unescape(text);
            else if (cells is ["text", var message, var levels, var from])
                texts[Unescape(message)] = new FixedTexts.Text(Unescape(message), Set(Unescape(levels)), Set(Unescape(from)));
            else
                throw new FormatException("not a line of a kept reference part: " + line);
        }

        return new Result(pages, texts);
    }

    private static SortedSet<string> Set(string words) =>
        new(words.Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);

    private static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            sb.Append(c switch
            {
                '\\' => "\\\\",
                '\t' => "\\t",
                '\n' => "\\n",
                '\r' => "\\r",
                _ => c.ToString(),
            });
        }

        return sb.ToString();
    }

    private static string Unescape(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '\\')
            {
                sb.Append(text[i]);
                continue;
            }
            if (++i == text.Length)
                throw new FormatException("a kept text ends in an escape");
            sb.Append(text[i] switch
            {
                '\\' => '\\',
                't' => '\t',
                'n' => '\n',
                'r' => '\r',
                _ => throw new FormatException("unknown escape \\" + text[i] + " in a kept text"),
            });
        }

        return sb.ToString();
    }
}
