namespace RoverRocket.Platform.Diagnostics;

// Temporary minimal log until the rotating file log lands.
public enum LogLevel { Debug, Info, Warning, Error }

public sealed class Log
{
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public int ErrorCount { get; private set; }
    public void Debug(string m) => Write(LogLevel.Debug, m);
    public void Info(string m) => Write(LogLevel.Info, m);
    public void Warn(string m) => Write(LogLevel.Warning, m);
    public void Error(string m) { ErrorCount++; Write(LogLevel.Error, m); }
    private void Write(LogLevel l, string m)
    {
        if (l >= ConsoleLevel)
        {
            Console.Error.WriteLine($"{l}: {m}");
        }
    }
}
