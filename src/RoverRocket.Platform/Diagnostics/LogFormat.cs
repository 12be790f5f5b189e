using System.Globalization;
using System.Text;

namespace RoverRocket.Platform.Diagnostics;

/// <summary>The one line layout every sink writes: <c>2025-01-02T03:04:05.678+01:00 INFO  message</c>.</summary>
public static class LogFormat
{
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffzzz";

    // Fixed width keeps messages aligned when reading the file by eye.
    private static readonly string[] LevelNames = ["DEBUG", "INFO ", "WARN ", "ERROR"];

    // "2025-01-02T03:04:05.678+01:00" plus the space after it.
    private const int TimeChars = 30;

    /// <summary>Formats one line without its line break.</summary>
    public static string Format(in LogEntry entry)
    {
        var builder = new StringBuilder(TimeChars + 6 + entry.Message.Length);
        using var writer = new StringWriter(builder, CultureInfo.InvariantCulture);
        WritePrefix(writer, entry);
        writer.Write(entry.Message);
        return builder.ToString();
    }

    /// <summary>The level's fixed-width name as it appears in a line.</summary>
    public static string LevelName(LogLevel level)
    {
        int index = (int)level;
        return (uint)index < (uint)LevelNames.Length ? LevelNames[index] : "?????";
    }

    // Writes through spans so an accepted line costs no string concatenation.
    internal static void WriteLine(TextWriter writer, in LogEntry entry)
    {
        WritePrefix(writer, entry);
        writer.WriteLine(entry.Message);
    }

    // Size in UTF-8 of what WriteLine produces; the file sink rotates on it before writing.
    internal static int ByteCount(in LogEntry entry, int newLineChars)
    {
        return TimeChars + 6 + Encoding.UTF8.GetByteCount(entry.Message) + newLineChars;
    }

    private static void WritePrefix(TextWriter writer, in LogEntry entry)
    {
        Span<char> time = stackalloc char[40];
        if (entry.Time.TryFormat(time, out int written, TimeFormat, CultureInfo.InvariantCulture))
        {
            writer.Write(time[..written]);
        }
        writer.Write(' ');
        writer.Write(LevelName(entry.Level));
        writer.Write(' ');
    }
}
