using System;

namespace NimboEngine;

/// <summary>Thrown when code uses an engine object that has been destroyed.</summary>
public class MissingReferenceException : InvalidOperationException
{
    public MissingReferenceException()
    {
    }

    public MissingReferenceException(string message) : base(message)
    {
    }

    public MissingReferenceException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
