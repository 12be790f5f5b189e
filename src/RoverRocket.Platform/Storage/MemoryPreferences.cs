namespace RoverRocket.Platform.Storage;

/// <summary>Preferences held in memory only, for tests and tools; same key rules as the save file.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private bool closed;

    /// <summary>Creates an empty store.</summary>
    public MemoryPreferences()
    {
    }

    /// <summary>Creates a store holding <paramref name="values"/>, as if each had been written.</summary>
    public MemoryPreferences(IEnumerable<KeyValuePair<string, int>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach ((string key, int value) in values)
        {
            SetInt(key, value);
        }
    }

    /// <summary>
    /// Raised after each stored write or batch, at the moments a killed process could leave a file: for checks that
    /// the saved values agree with each other at every one of them. Not raised for a write of the value already held.
    /// </summary>
    public event Action? Committed;

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        return values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        PreferenceRules.ValidateKey(key);
        if (values.TryGetValue(key, out int stored) && stored == value)
        {
            return;
        }
        values[key] = value;
        Committed?.Invoke();
    }

    /// <inheritdoc />
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> writes)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        // All keys are checked first: a bad one stores none of the batch, as on disk.
        foreach (var (key, _) in writes)
        {
            PreferenceRules.ValidateKey(key);
        }
        bool changed = false;
        foreach (var (key, value) in writes)
        {
            changed |= !values.TryGetValue(key, out int stored) || stored != value;
            values[key] = value;
        }
        if (changed)
        {
            Committed?.Invoke();
        }
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        return values.ContainsKey(key);
    }

    /// <inheritdoc />
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        ObjectDisposedException.ThrowIf(closed, this);
        return PreferenceRules.Snapshot(values);
    }

    /// <summary>Forgets every key, as a save reset would.</summary>
    public void Reset()
    {
        ObjectDisposedException.ThrowIf(closed, this);
        values.Clear();
    }

    /// <inheritdoc />
    public void Close() => closed = true;

    /// <inheritdoc />
    public void Dispose() => Close();
}
