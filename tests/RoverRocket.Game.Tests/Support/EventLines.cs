/*
 * Picks numbers out of logged messages by searching each one for an event name and reading the
 * first digits after it; messages lacking either are skipped.
 */
using System.Text.RegularExpressions;
using RoverRocket.Platform.Diagnostics;

namespace RoverRocket.Game.Tests.Support;

/// <summary>Reads the progress events the game logged, by event name, with their one whole-number value.</summary>
public static partial class EventLines
{
    public static List<int> Values(MemoryLogSink log, string eventName)
    {
        var values = new List<int>();
        foreach (var entry in log.Entries)
        {
            int at = entry.Message.IndexOf(eventName, StringComparison.Ordinal);
            if (at >= 0 && FirstNumber().Match(entry.Message, at + eventName.Length) is { Success: true } m)
            {
                values.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return values;
    }

    /// <summary>
    /// \G pins the match to the given start, and a minus sign is skipped as a non-digit, so "-5"
    /// reads as 5.
    /// </summary>
    [GeneratedRegex(@"\G\D*?(\d+)")]
    private static partial Regex FirstNumber();
}
