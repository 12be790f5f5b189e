namespace RoverRocket.Platform.Diagnostics;

/// <summary>
/// Thrown by a sink that cannot write for now (its disk is full) but keeps trying by itself: the log keeps the sink and
/// tells the other sinks once, and the sink takes lines again as soon as it can write.
/// </summary>
public sealed class LogSinkPausedException : IOException
{
    /// <summary>Creates the exception with a message saying what failed, keeping the cause.</summary>
    public LogSinkPausedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
