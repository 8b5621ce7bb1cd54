/*
 * Turns two command-line arguments into one PackageManager.Pack call and reports the outcome as
 * text and an exit code. Help and the success line go to output, while usage errors, refusals and
 * caught exceptions go to error. Run checks the arguments first, so a wrong call returns 2 before
 * Pack is reached.
 */
using System;
using System.Globalization;
using System.IO;
using Valtoro.Update;

namespace UpdatePackager;

/// <summary>The command line of the update-package maker, apart from the process so that it can be run in tests.</summary>
public static class PackCommand
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int UsageError = 2;

    public const string Usage =
        "Usage: UpdatePackager <folder> <package>\n" +
        "Packs every file under <folder>, at any depth, into the update package <package>, replacing it.\n" +
        "Exit codes: 0 packed, 1 refused or failed, 2 wrong arguments.";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // The "or" joins the two patterns, not two conditions, so the length test guards both
        // spellings.
        if (args.Length == 1 && args[0] is "-h" or "--help")
        {
            output.WriteLine(Usage);
            return Success;
        }

        if (args.Length != 2 || args[0].Length == 0 || args[1].Length == 0)
        {
            error.WriteLine(Usage);
            return UsageError;
        }

        try
        {
            // A refusal comes back as text, other failures as exceptions; both the refusal and the
            // exception types listed below give exit code 1.
            string? refusal = PackageManager.Pack(args[0], args[1], out int files, out long length);
            if (refusal != null)
            {
                error.WriteLine("UpdatePackager: " + refusal);
                return Failure;
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Packed {files} files into {args[1]} ({length} bytes)"));
            return Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine("UpdatePackager: " + e.Message);
            return Failure;
        }
    }
}
