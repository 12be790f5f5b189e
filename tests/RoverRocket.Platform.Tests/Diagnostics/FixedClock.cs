namespace RoverRocket.Platform.Tests.Diagnostics;

// A clock that only moves when told, in UTC so dated names and log lines are predictable.
internal sealed class FixedClock : TimeProvider
{
    public static readonly DateTimeOffset Start = new(2025, 1, 2, 3, 4, 5, 678, TimeSpan.Zero);

    private DateTimeOffset now = Start;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
