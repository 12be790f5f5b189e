using System.Globalization;
using System.Text;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev.Soak;

/// <summary>
/// Tells whether a game is still getting anywhere: a gem gained, something paid, or a level. It compares a fingerprint
/// of the save's progress keys (and the base hub's wallet, which spending changes before the save) at each look, and
/// keeps the frame of the last change, the longest stretch without one, and the first stall of ten minutes.
/// </summary>
public sealed class ProgressWatch
{
    public const int FramesPerSecond = 60;

    /// <summary>Ten minutes of game time at 60 frames a second.</summary>
    public const long StallFrames = 10L * 60 * FramesPerSecond;

    /// <summary>
    /// The saved keys that move only with progress. Fuel, the tutorial stage, caught meteors and the markers are left
    /// out: they change without the player getting anywhere. The ledger keys read 0 in saves from before them.
    /// </summary>
    public static readonly IReadOnlyList<string> Keys = ProgressKeys();

    private readonly IPreferences save;
    private readonly Func<(int Red, int Yellow, int Green)?> wallet;
    // The save's values, then the hub's red, yellow and green.
    private readonly int[] seen = new int[Keys.Count + 3];
    private readonly int[] now = new int[Keys.Count + 3];
    private bool looked;

    /// <param name="save">The game's store; reads come from memory.</param>
    /// <param name="wallet">The live hub's gems, or null when there is none; by default the base hub's while it is alive.</param>
    public ProgressWatch(IPreferences save, Func<(int Red, int Yellow, int Green)?>? wallet = null)
    {
        this.save = save;
        this.wallet = wallet ?? LiveWallet;
    }

    /// <summary>The frame of the last look.</summary>
    public long Frame { get; private set; }

    /// <summary>The frame of the last look that saw progress; 0 until one did.</summary>
    public long LastProgressFrame { get; private set; }

    /// <summary>Frames since the last progress, as of the last look.</summary>
    public long StretchFrames => Frame - LastProgressFrame;

    /// <summary>The longest stretch without progress so far, the one still open included, in frames.</summary>
    public long LongestStretchFrames { get; private set; }

    /// <summary>The first stretch that reached <see cref="StallFrames"/>, as it was when it did; null while none has.</summary>
    public ProgressStall? Stall { get; private set; }

    /// <summary>The base hub's gems while a base hub is alive.</summary>
    public static (int Red, int Yellow, int Green)? LiveWallet() =>
        BaseHub.Current is { IsDestroyed: false } hub ? (hub.RedGems, hub.YellowGems, hub.GreenGems) : null;

    /// <summary>Looks at the save (and the wallet) at frame <paramref name="frame"/>; once a game second is enough.</summary>
    public void Observe(long frame)
    {
        Frame = frame;
        for (int i = 0; i < Keys.Count; i++)
        {
            now[i] = save.GetInt(Keys[i]);
        }
        // Without a hub the wallet keeps its last values: leaving the base is no progress, and the save holds them then.
        int w = Keys.Count;
        if (wallet() is var (red, yellow, green))
        {
            (now[w], now[w + 1], now[w + 2]) = (red, yellow, green);
        }
        else
        {
            (now[w], now[w + 1], now[w + 2]) = (seen[w], seen[w + 1], seen[w + 2]);
        }

        // The first look is the baseline: what a save already holds is not progress of this session.
        if (looked && !now.AsSpan().SequenceEqual(seen))
        {
            LastProgressFrame = frame;
        }
        looked = true;
        now.CopyTo(seen, 0);
        LongestStretchFrames = Math.Max(LongestStretchFrames, StretchFrames);
        if (Stall is null && StretchFrames >= StallFrames)
        {
            Stall = new ProgressStall(LastProgressFrame, frame, save.Snapshot(), wallet());
        }
    }

    private static List<string> ProgressKeys()
    {
        string[] colours = [SaveKeys.RedGems, SaveKeys.YellowGems, SaveKeys.GreenGems];
        var keys = new List<string>(colours)
        {
            SaveKeys.Level,
            SaveKeys.TruckLevel,
            SaveKeys.GainedRedGems, SaveKeys.GainedYellowGems, SaveKeys.GainedGreenGems,
            SaveKeys.SpentRedGems, SaveKeys.SpentYellowGems, SaveKeys.SpentGreenGems,
        };
        foreach (var (pad, _) in BaseScene.Pads)
        {
            keys.Add(SaveKeys.PadLevel(pad));
            keys.Add(SaveKeys.PadUnlock(pad));
            keys.AddRange(colours.Select(c => SaveKeys.PadPaid(pad, c)));
        }
        foreach (var (pump, _) in BaseScene.PumpSites)
        {
            keys.Add(SaveKeys.PumpUnlocked(pump));
            keys.Add(SaveKeys.PumpPaid(pump));
        }
        return keys;
    }
}

/// <summary>A stretch of <see cref="ProgressWatch.StallFrames"/> without progress: since when, until when, and the save then.</summary>
public sealed record ProgressStall(long LastProgressFrame, long Frame, IReadOnlyDictionary<string, int> Save, (int Red, int Yellow, int Green)? Wallet)
{
    /// <summary>"frame 12,345 (minute 3.4)".</summary>
    public static string When(long frame) =>
        string.Create(CultureInfo.InvariantCulture, $"frame {frame:N0} (minute {frame / (60.0 * ProgressWatch.FramesPerSecond):F1})");

    /// <summary>One line for a verdict: how long, since when, until when.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"no progress for {(Frame - LastProgressFrame) / (60.0 * ProgressWatch.FramesPerSecond):F1} min of game time, from the last progress at {When(LastProgressFrame)} to {When(Frame)}");

    /// <summary>Every saved key=value sorted by key, wrapped into indented lines of about <paramref name="width"/> characters, the wallet last.</summary>
    public IEnumerable<string> SaveLines(int width = 120)
    {
        const string Indent = "    ";
        var pairs = Save.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}={p.Value}"));
        if (Wallet is var (red, yellow, green))
        {
            pairs = pairs.Append(string.Create(CultureInfo.InvariantCulture, $"(base wallet red={red} yellow={yellow} green={green})"));
        }
        yield return $"  save at the stall, {When(Frame)}:";
        var line = new StringBuilder(Indent);
        foreach (var pair in pairs)
        {
            if (line.Length > Indent.Length && line.Length + 1 + pair.Length > width)
            {
                yield return line.ToString();
                line.Clear().Append(Indent);
            }
            line.Append(line.Length > Indent.Length ? " " : "").Append(pair);
        }
        if (line.Length > Indent.Length)
        {
            yield return line.ToString();
        }
    }
}
