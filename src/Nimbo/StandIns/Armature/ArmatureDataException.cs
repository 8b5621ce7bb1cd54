using System;

namespace Armature;

/// <summary>A skeleton or atlas file that cannot be read; the message names the file and what is wrong.</summary>
public class ArmatureDataException : Exception
{
    public ArmatureDataException(string message)
        : base(message)
    {
    }

    public ArmatureDataException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
