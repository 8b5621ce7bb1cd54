/*
 * Runs ReferenceCommand on the console's streams and returns its result as exit code.
 */
using System;

namespace ScriptApiDocs;

public static class Program
{
    public static int Main(string[] args) => ReferenceCommand.Run(args, Console.Out, Console.Error);
}
