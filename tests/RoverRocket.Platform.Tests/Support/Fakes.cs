using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Platform.Tests.Support;

/// <summary>Stands in for the physics space: counts steps and notes them in a journal.</summary>
public sealed class FakePhysics(Journal? journal = null) : IFixedStepSystem
{
    public int Steps { get; private set; }

    public void Simulate(float stepSeconds)
    {
        Steps++;
        journal?.Add("Simulate");
    }

    public void DispatchReports() => journal?.Add("DispatchReports");
}

public sealed class FakeInput(Journal? journal = null) : IInputSampler
{
    public int Samples { get; private set; }

    /// <summary>The clock's frame number when last sampled: input comes before time advances.</summary>
    public long FrameSeen { get; private set; } = -1;

    public void Sample(Engine engine)
    {
        Samples++;
        FrameSeen = engine.Clock.FrameCount;
        journal?.Add("Input");
    }
}

public sealed class FakeDrawer(Journal journal) : IFrameDrawer
{
    public void Draw(Engine engine) => journal.Add("Draw");
}

public sealed class FakeHostStep(Journal journal) : IHostStep
{
    public void Step(Engine engine) => journal.Add("Host");
}

/// <summary>A store in memory that notes writes and closing, to check what happens before the store closes.</summary>
public sealed class RecordingPreferences(Journal journal) : IPreferences
{
    private readonly MemoryPreferences inner = new();

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        journal.Add($"Set {key}={value}");
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public IReadOnlyDictionary<string, int> Snapshot() => inner.Snapshot();

    public void Close()
    {
        inner.Close();
        journal.Add("Close");
    }

    public void Dispose() => Close();
}
