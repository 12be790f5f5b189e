namespace RoverRocket.Platform.Storage;

/// <summary>Preferences held in memory only, for tests and tools; same key rules as the save file.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _closed;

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

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        PreferenceRules.ValidateKey(key);
        _values[key] = value;
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        return _values.ContainsKey(key);
    }

    /// <inheritdoc />
    public IReadOnlyDictionary<string, int> Snapshot()
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        return PreferenceRules.Snapshot(_values);
    }

    /// <summary>Forgets every key, as a save reset would.</summary>
    public void Reset()
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        _values.Clear();
    }

    /// <inheritdoc />
    public void Close() => _closed = true;

    /// <inheritdoc />
    public void Dispose() => Close();
}
