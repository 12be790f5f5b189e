using RoverRocket.Platform.Storage;

namespace RoverRocket;

/// <summary>
/// The save as the game uses it, announcing every write on a text stream, flushed: "saving: KEY=VALUE" before the
/// write goes to the store and "save: KEY=VALUE" once the store has committed it. A test that kills the process reads
/// these lines to know what must be on disk (every "save:" line), and what may be (a "saving:" line left without its
/// "save:"). Turned on by ROVERROCKET_TRACE_SAVES=1.
/// </summary>
public sealed class SaveTrace(IPreferences store, TextWriter output) : IPreferences
{
    public const string Variable = "ROVERROCKET_TRACE_SAVES";
    public const string Committed = "save: ";
    public const string Pending = "saving: ";

    public static bool Enabled => Environment.GetEnvironmentVariable(Variable) == "1";

    public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        // The store skips a write of the value it holds; so does the trace.
        if (store.HasKey(key) && store.GetInt(key) == value)
        {
            return;
        }
        Announce(Pending, key, value);
        store.SetInt(key, value);
        Announce(Committed, key, value);
    }

    /// <summary>Announces the batch's changes as begun, stores them as one commit, then announces them as done.</summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> writes)
    {
        var changed = new List<(string Key, int Value)>(writes.Length);
        foreach (var (key, value) in writes)
        {
            if (!store.HasKey(key) || store.GetInt(key) != value)
            {
                changed.Add((key, value));
            }
        }
        if (changed.Count == 0)
        {
            return;
        }
        foreach (var (key, value) in changed)
        {
            Announce(Pending, key, value);
        }
        store.SetInts(writes);
        foreach (var (key, value) in changed)
        {
            Announce(Committed, key, value);
        }
    }

    public bool HasKey(string key) => store.HasKey(key);

    public IReadOnlyDictionary<string, int> Snapshot() => store.Snapshot();

    public void Close() => store.Close();

    public void Dispose() => store.Dispose();

    private void Announce(string kind, string key, int value)
    {
        output.WriteLine($"{kind}{key}={value}");
        output.Flush();
    }
}
