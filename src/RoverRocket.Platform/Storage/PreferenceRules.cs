namespace RoverRocket.Platform.Storage;

// Rules every store applies the same way, so a test against memory fails where disk would.
internal static class PreferenceRules
{
    public static void ValidateKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int index = 0; index < key.Length; index++)
        {
            char c = key[index];
            if (c == '\0')
            {
                throw new ArgumentException($"Preference key '{Printable(key)}' contains a NUL character; remove it from the name.", nameof(key));
            }
            if (char.IsHighSurrogate(c) && index + 1 < key.Length && char.IsLowSurrogate(key[index + 1]))
            {
                index++;
                continue;
            }
            // Stored as UTF-8, an unpaired surrogate would come back as U+FFFD: another key.
            if (char.IsSurrogate(c))
            {
                throw new ArgumentException($"Preference key '{Printable(key)}' contains an unpaired surrogate; use valid text.", nameof(key));
            }
        }
    }

    public static IReadOnlyDictionary<string, int> Snapshot(Dictionary<string, int> values)
    {
        return new SortedDictionary<string, int>(values, StringComparer.Ordinal);
    }

    private static string Printable(string key) => key.Replace('\0', '?');
}
