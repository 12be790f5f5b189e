namespace RoverRocket.Platform.Diagnostics;

/// <summary>How serious a log line is, lowest first; a sink writes the lines at or above its minimum.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers; written to the log file only by default.</summary>
    Debug,

    /// <summary>Normal progress a player may want to see on the console.</summary>
    Info,

    /// <summary>Something went wrong and was handled; the run goes on.</summary>
    Warning,

    /// <summary>Something went wrong that the player will notice; counted by <see cref="Log.ErrorCount"/>.</summary>
    Error,
}
