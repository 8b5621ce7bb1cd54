using System;

namespace Valtoro.Update;

/// <summary>A download ended without a failure of its own but short of what the server announced.</summary>
public class UpdateNotCompleteException : Exception
{
    public UpdateNotCompleteException(string message) : base(message)
    {
    }
}
