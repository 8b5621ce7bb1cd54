using System.IO;

namespace BundlePacker;

/// <summary>A content folder the packer will not pack, such as one with a link that leads outside it.</summary>
public sealed class ContentRefusedException(string message) : IOException(message);
