/*
 * Runs PackCommand on the console streams and exits with its result.
 */
using System;

namespace UpdatePackager;

public static class Program
{
    public static int Main(string[] args) => PackCommand.Run(args, Console.Out, Console.Error);
}
