namespace RoverRocket.Platform.Storage;

/// <summary>The cause of a failed file operation in a few words, for the end of a message that names the file itself.</summary>
public static class IoCause
{
    /// <summary>
    /// "permission denied", or the system's own words ("No space left on device") without the path the runtime appends
    /// (which may be a ".tmp" the player never asked for) and without a closing full stop.
    /// </summary>
    public static string Of(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e is UnauthorizedAccessException)
        {
            return "permission denied";
        }
        string message = e.Message;
        int path = message.IndexOf(" : '", StringComparison.Ordinal);
        if (path > 0)
        {
            message = message[..path];
        }
        return message.TrimEnd('.', ' ');
    }
}
