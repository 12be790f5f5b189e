namespace RoverRocket.Desktop.Tests.Support;

/// <summary>A test that opens a real window; skipped where no display is available (Linux without DISPLAY).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: DISPLAY is unset. Run under xvfb-run -a -s \"-screen 0 1600x1200x24\" to include window tests.";
        }
    }
}

/// <summary>Window tests share one native library state, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>A data-driven test that opens a real window; skipped where no display is available.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: DISPLAY is unset. Run under xvfb-run -a -s \"-screen 0 1600x1200x24\" to include window tests.";
        }
    }
}
