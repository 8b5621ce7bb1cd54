/*
 * Checks the arguments of one packer command, runs it and turns the outcome into an exit code. Run
 * settles help and wrong arguments first, then refuses a content folder without a first script,
 * and only then calls ContentLayout, VersionFile or ScriptBundle. Results go to the output writer,
 * usage errors and failures to the error writer. Nothing is kept between calls.
 */
using System;
using System.Globalization;
using System.IO;
using Lua4Nimbo;
using Newtonsoft.Json;

namespace BundlePacker;

/// <summary>The packer's command line, apart from the process so that tests can run it.</summary>
public static class PackCommand
{
    /// <summary>
    /// Usage repeats these numbers in its last line, so the two change together.
    /// </summary>
    public const int Success = 0;
    public const int Failure = 1;
    public const int UsageError = 2;

    public const string Usage =
        "Usage:\n" +
        "  BundlePacker pack <content> <folder>      write localize.packbundle and operator.packbundle of <content> into <folder>\n" +
        "  BundlePacker install <content> <install>  lay <content> out as an install folder (bundles in assets/Data),\n" +
        "                                            replacing an earlier install there; a folder that is neither empty\n" +
        "                                            nor an install is refused\n" +
        "  BundlePacker version <folder>             write the update's version file for the bundles of <folder>\n" +
        "  BundlePacker list <bundle>                print the entries of a bundle\n" +
        "<content> must hold the first script lua/the_first_cause.bytes.\n" +
        "Exit codes: 0 done, 1 failed, 2 wrong arguments.";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Help counts only as the sole argument: "pack --help" has two arguments instead of three
        // and ends as a usage error.
        if (args.Length == 1 && args[0] is "-h" or "--help")
        {
            output.WriteLine(Usage);
            return Success;
        }

        // The count includes the command's own name: pack and install take two paths, version and
        // list one. With no arguments, 0 differs from 2 and the length test ends the condition
        // before args[0] is read.
        int want = args.Length > 0 && args[0] is "pack" or "install" ? 3 : 2;
        if (args.Length != want || Array.Exists(args, a => a.Length == 0) ||
            args[0] is not ("pack" or "install" or "version" or "list"))
        {
            error.WriteLine(Usage);
            return UsageError;
        }

        // Bundles without a first script would start nothing; refused before anything is written.
        if (args[0] is "pack" or "install" && Directory.Exists(args[1]) && !ContentLayout.HasFirstScript(args[1]))
        {
            error.WriteLine("BundlePacker: the content folder has no first script " + TheFirstCauseLua.FirstLuaPath +
                            " (" + LineText.Quote(ContentLayout.FirstScript(args[1])) + "): the program starts the game from it; nothing was packed");
            return Failure;
        }

        // A content folder that does not exist passes the test above and is left to the calls
        // here. The packer's refusals derive from IOException, so the catch below reports them on
        // one line with code 1; exception types it does not list reach the caller.
        try
        {
            switch (args[0])
            {
                case "pack":
                    Report(output, ContentLayout.PackBundles(args[1], args[2]), args[2]);
                    break;
                case "install":
                    Report(output, ContentLayout.Install(args[1], args[2], () => output.WriteLine(
                        "BundlePacker: waiting for the programs reading " + LineText.Quote(args[2]) + " to let the new install in (at most " +
                        InstallFolder.SwapWait.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s)")), args[2]);
                    break;
                case "version":
                    output.WriteLine("BundlePacker: listed " + VersionFile.Write(args[1]) + " bundles in " +
                                     LineText.Quote(Path.Combine(args[1], VersionFile.FileName)));
                    break;
                default:
                    // Only list gets here, since the check above lets four names through. A size
                    // is at most int.MaxValue, ten digits, so padding to ten keeps the names in
                    // one column: 1234 gets six spaces before it.
                    foreach (BundleEntry e in ScriptBundle.ReadIndex(args[1]))
                        output.WriteLine(e.Size.ToString(CultureInfo.InvariantCulture).PadLeft(10) + "  " + LineText.Escape(e.Name));
                    break;
            }

            return Success;
        }
        // FormatException: a malformed NIMBO_BUNDLE_KEY_SEEDS, whose message never repeats the value.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or
                                      ArgumentException or JsonException or FormatException)
        {
            // The system's messages name files as they are, line breaks and all; the packer's own quote them already.
            error.WriteLine("BundlePacker: " + LineText.Escape(e.Message));
            return Failure;
        }
    }

    private static void Report(TextWriter output, (int Localize, int Operator) counts, string where) =>
        output.WriteLine("BundlePacker: " + counts.Localize + " entries in " + ScriptBundle.LocalizeBundle + ", " +
                         counts.Operator + " in " + ScriptBundle.OperatorBundle + " (" + LineText.Quote(where) + ")");
}
