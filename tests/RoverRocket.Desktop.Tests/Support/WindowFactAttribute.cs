namespace RoverRocket.Desktop.Tests.Support;

/// <summary>Why window tests cannot run here, or null when a display is set.</summary>
internal static class Display
{
    public static string? Missing =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No DISPLAY is set: window tests need an X server (run ./test.sh under xvfb-run, as .ci/run does)."
            : null;
}

/// <summary>A fact that opens a real window; skipped with the reason when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Missing is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A theory that opens a real window; skipped with the reason when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.Missing is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>Raylib keeps one window per process: every test that opens one runs in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
