using System;

namespace Valtoro.Update;

/// <summary>A downloaded file's digest differs from the one it was announced with.</summary>
public class MD5ChecksumFailedException : Exception
{
    public MD5ChecksumFailedException(string message) : base(message)
    {
    }
}
