using System.IO;

namespace BundlePacker;

/// <summary>An install folder the packer will not write into.</summary>
public sealed class InstallRefusedException(string message) : IOException(message);
