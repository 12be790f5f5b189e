using RoverRocket.Autoplay;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Dev.Soak;

/// <summary>
/// Watches one soak session: counts of the live scene every frame for the peaks, full figures (memory after a full
/// collection included) once a minute of game time, and after every scene change the save read back from disk
/// through a second connection, which must hold exactly what the game's store answers. Once a game second it looks
/// for progress, so a game stuck for ten minutes shows.
/// </summary>
public sealed class SoakWatch(int warmUpMinutes) : SessionWatch
{
    public const int FramesPerMinute = 3600;

    // A broken save shows on every later check; the first few say enough.
    private const int MaxFaults = 5;

    private readonly List<string> faults = new();
    private Engine? engine;
    private SqlitePreferences? store;
    private Log? log;
    private SoakFigures? baseStart, baseEnd, anyStart, anyEnd;

    /// <summary>The first figures taken in the base scene after the warm-up (in any scene if the base was never sampled then).</summary>
    public SoakFigures? Start => baseStart ?? anyStart;

    /// <summary>The last figures taken in the base scene (in any scene if the base was never sampled after the warm-up).</summary>
    public SoakFigures? End => baseStart is null ? anyEnd : baseEnd;

    /// <summary>The largest of each figure: counts from every frame, memory from every sample.</summary>
    public SoakFigures Peak { get; private set; }

    public int SceneChanges { get; private set; }

    public int SaveChecks { get; private set; }

    /// <summary>Bursts of random input and reload-key releases the session had, when it ran with mischief.</summary>
    public (int Bursts, int Reloads) Mischief { get; private set; }

    /// <summary>Error lines the session logged (callback exceptions included).</summary>
    public int Errors => log?.ErrorCount ?? 0;

    /// <summary>Progress of the game, looked at once a game second; null until the session opens.</summary>
    public ProgressWatch? Progress { get; private set; }

    /// <summary>The features the game used, looked at every frame; null until the session opens.</summary>
    public FeatureTally? Features { get; private set; }

    /// <summary>Saves that did not read back as the store holds them, and other things that went wrong.</summary>
    public IReadOnlyList<string> Faults => faults;

    public override void OnOpen(Engine engine, SqlitePreferences store, Log log)
    {
        this.engine = engine;
        this.store = store;
        this.log = log;
        Progress = new ProgressWatch(store);
        Features = new FeatureTally(store);
        engine.Scenes.Loaded += OnLoaded;
    }

    public override void OnAfterFrame(Engine engine)
    {
        var counts = Counts(engine);
        Peak = Peak.Max(counts);
        Features?.Observe(engine);
        if (engine.Clock.FrameCount % ProgressWatch.FramesPerSecond == 0)
        {
            Progress?.Observe(engine.Clock.FrameCount);
        }
        if (engine.Clock.FrameCount % FramesPerMinute == 0)
        {
            Sample(engine, counts);
        }
    }

    public override void OnBeforeShutdown(Engine engine)
    {
        Sample(engine, Counts(engine));
        if (engine.Input is MischiefInput mischief)
        {
            Mischief = (mischief.Bursts, mischief.Reloads);
        }
        engine.Scenes.Loaded -= OnLoaded;
        // Unloading stores the last scene's writes; the file must hold them before the store closes.
        engine.Scenes.UnloadActive();
        CheckSave("after the last scene unloaded");
    }

    private void OnLoaded(Scene scene)
    {
        SceneChanges++;
        CheckSave($"after {scene.Name} loaded at frame {engine!.Clock.FrameCount}");
    }

    private void Sample(Engine engine, SoakFigures counts)
    {
        var figures = counts with
        {
            Pieces = engine.Scenes.Active is { } scene ? Pieces(scene) : 0,
            ManagedBytes = GC.GetTotalMemory(forceFullCollection: true),
            WorkingSetBytes = Environment.WorkingSet,
        };
        Peak = Peak.Max(figures);
        if (engine.Clock.FrameCount < (long)warmUpMinutes * FramesPerMinute)
        {
            return;
        }
        anyStart ??= figures;
        anyEnd = figures;
        // Start and end compare like with like: the base scene, where the game spends its time and pieces pile up.
        if (engine.Scenes.Active?.BuildIndex == GameScenes.Base)
        {
            baseStart ??= figures;
            baseEnd = figures;
        }
    }

    private static SoakFigures Counts(Engine engine) => new(
        engine.Scenes.Active?.CountObjects() ?? 0,
        0,
        engine.Tweens.RunningCount,
        engine.Timers.QueuedCount,
        engine.Routines.RunningCount,
        0,
        0);

    /// <summary>Objects that belong to stones and gems (each piece with everything under it): they come and go with play.</summary>
    private static int Pieces(Scene scene)
    {
        int n = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            n += Pieces(roots[i], inPiece: false);
        }
        return n;
    }

    private static int Pieces(SceneObject obj, bool inPiece)
    {
        inPiece |= obj.GetComponent<Collectible>() is not null;
        int n = inPiece ? 1 : 0;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            n += Pieces(children[i], inPiece);
        }
        return n;
    }

    private void CheckSave(string when)
    {
        SaveChecks++;
        IReadOnlyDictionary<string, int> disk;
        try
        {
            disk = SqlitePreferences.ReadFile(store!.DataFolder);
        }
        catch (StorageException e)
        {
            Fault($"the save did not read back {when}: {e.Message}");
            return;
        }
        var memory = store.Snapshot();
        var differences = memory.Keys.Union(disk.Keys)
            .Where(key => !memory.TryGetValue(key, out int m) || !disk.TryGetValue(key, out int d) || m != d)
            .Take(3)
            .Select(key => $"{key} is {Show(memory, key)} in memory, {Show(disk, key)} on disk")
            .ToList();
        if (differences.Count > 0)
        {
            Fault($"the save on disk differs from the store {when}: {string.Join("; ", differences)}");
        }
    }

    private static string Show(IReadOnlyDictionary<string, int> values, string key) => values.TryGetValue(key, out int v) ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "missing";

    private void Fault(string text)
    {
        if (faults.Count < MaxFaults)
        {
            faults.Add(text);
        }
    }
}
