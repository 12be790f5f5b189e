namespace RoverRocket.Platform.Tests.Support;

/// <summary>Callbacks in the order they ran, as "Name:Hook" lines, shared by every probe of a test.</summary>
public sealed class Journal
{
    private readonly List<string> entries = new();

    public IReadOnlyList<string> Entries => entries;

    public void Add(string entry) => entries.Add(entry);

    /// <summary>The entries so far, then starts afresh.</summary>
    public List<string> Take()
    {
        var taken = new List<string>(entries);
        entries.Clear();
        return taken;
    }

    /// <summary>The entries so far without per-frame noise, then starts afresh.</summary>
    public List<string> TakeLifecycle() => Take().Where(e => !e.EndsWith(":Frame", StringComparison.Ordinal)).ToList();
}
