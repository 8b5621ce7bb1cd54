namespace BundlePacker;

/// <summary>One record of a bundle's index: where the entry's enciphered bytes lie in the file.</summary>
public sealed record BundleEntry(string Name, int Offset, int Size);
