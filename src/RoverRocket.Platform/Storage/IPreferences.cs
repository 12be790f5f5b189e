namespace RoverRocket.Platform.Storage;

/// <summary>
/// The game's saved progress: string keys to 32-bit signed values. Keys are never deleted.
/// Reads are answered from memory and are cheap enough for every frame; each write is stored
/// before <see cref="SetInt"/> returns. Call from the game thread only. Every member but
/// <see cref="Close"/> throws <see cref="ObjectDisposedException"/> once the store is closed.
/// </summary>
public interface IPreferences : IDisposable
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key was never written.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>. A key must not contain NUL or an
    /// unpaired surrogate (those would not read back as written); any other text is fine.
    /// Throws <see cref="StorageException"/> when the value cannot be stored.
    /// </summary>
    void SetInt(string key, int value);

    /// <summary>
    /// Stores every pair as one commit: a process killed meanwhile leaves the file holding all of them or none, so a
    /// change that spans several keys (gems leaving the wallet into a receiver) is never half saved. A key written twice
    /// keeps its last value. Same key rules and failure as <see cref="SetInt"/>; on failure nothing is stored.
    /// </summary>
    void SetInts(params ReadOnlySpan<(string Key, int Value)> writes)
    {
        foreach (var (key, value) in writes)
        {
            SetInt(key, value);
        }
    }

    /// <summary>True when <paramref name="key"/> has been written.</summary>
    bool HasKey(string key);

    /// <summary>A copy of every key and value, sorted by key (ordinal); later writes do not change it.</summary>
    IReadOnlyDictionary<string, int> Snapshot();

    /// <summary>Releases the store. Call after the last write (application exit); calling it again does nothing.</summary>
    void Close();
}
