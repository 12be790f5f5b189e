namespace RoverRocket.Platform.Storage;

/// <summary>
/// The save cannot be opened or written. The message is meant for the player as is:
/// it names the file or folder and says what to do, so no stack trace is needed.
/// </summary>
public sealed class StorageException : Exception
{
    /// <summary>Creates the error with a message that names the path and the fix.</summary>
    public StorageException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with a message that names the path and the fix, keeping the cause.</summary>
    public StorageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
