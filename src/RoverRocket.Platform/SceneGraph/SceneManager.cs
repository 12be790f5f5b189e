using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.SceneGraph;

/// <summary>Builds a scene's objects. Runs with callbacks held back; they follow in hierarchy order once it returns.</summary>
public delegate void SceneBuild(Scene scene);

/// <summary>The scenes of the game by build index, each with a name and a builder.</summary>
public sealed class SceneRegistry
{
    private readonly SortedDictionary<int, (string Name, SceneBuild Build)> scenes = new();

    public void Register(int buildIndex, string name, SceneBuild build)
    {
        if (buildIndex < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "Build indices start at 0.");
        }
        scenes[buildIndex] = (name, build);
    }

    public int Count => scenes.Count;

    public bool Contains(int buildIndex) => scenes.ContainsKey(buildIndex);

    public IEnumerable<int> Indices => scenes.Keys;

    public (string Name, SceneBuild Build) Get(int buildIndex) =>
        scenes.TryGetValue(buildIndex, out var s) ? s : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex,
            $"No scene has build index {buildIndex}; known: {string.Join(", ", scenes.Keys)}.");

    public int IndexOf(string name)
    {
        foreach (var (index, entry) in scenes)
        {
            if (entry.Name == name)
            {
                return index;
            }
        }
        throw new ArgumentException($"No scene is named '{name}'; known: {string.Join(", ", scenes.Values.Select(v => v.Name))}.", nameof(name));
    }
}

/// <summary>A scene load in progress. It completes at the end of a later frame, never the frame it was asked for.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, long requestedFrame)
    {
        BuildIndex = buildIndex;
        RequestedFrame = requestedFrame;
    }

    public int BuildIndex { get; }

    /// <summary>Set once the new scene replaced the old one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>0 while loading, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    internal long RequestedFrame { get; }
}

/// <summary>Holds the active scene and swaps it: the old scene unloads completely before the new one's objects exist.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Queue<SceneLoadOperation> pending = new();

    internal SceneManager(Engine engine, SceneRegistry registry)
    {
        this.engine = engine;
        Registry = registry;
    }

    public SceneRegistry Registry { get; }

    /// <summary>The scene being played; null before the first load and after shutdown.</summary>
    public Scene? Active { get; private set; }

    /// <summary>Raised after a scene was built (its creation callbacks done).</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Raised just before a scene unloads, while its objects still exist (scene dumps, overlays).</summary>
    public event Action<Scene>? Unloading;

    /// <summary>Starts loading a scene; it replaces the active one at the end of the next frame.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        Registry.Get(buildIndex);
        var op = new SceneLoadOperation(buildIndex, engine.Clock.FrameCount);
        pending.Enqueue(op);
        return op;
    }

    /// <summary>Replaces the active scene at once.</summary>
    public Scene Load(int buildIndex) => Swap(buildIndex);

    /// <summary>
    /// Replaces the active scene at once, running <paramref name="afterUnload"/> once the old scene has unloaded (every
    /// write stored) and before the new one is built: starting over swaps the save there.
    /// </summary>
    public Scene Load(int buildIndex, Action afterUnload) => Swap(buildIndex, afterUnload);

    /// <summary>Replaces the active scene at once with the scene of that name (reloads it when it is the active one).</summary>
    public Scene Load(string name) => Swap(Registry.IndexOf(name));

    public Scene ReloadActive() => Swap(Active?.BuildIndex ?? throw new InvalidOperationException("No scene is active to reload."));

    /// <summary>Unloads the active scene, running every disabled callback (application exit).</summary>
    public void UnloadActive()
    {
        if (Active is null)
        {
            return;
        }
        var old = Active;
        Unloading?.Invoke(old);
        engine.Lifecycle.UnloadScene(old);
        Active = null;
    }

    internal void CompleteDue()
    {
        // One swap per frame keeps each scene alive for at least one frame.
        if (pending.Count == 0 || pending.Peek().RequestedFrame >= engine.Clock.FrameCount)
        {
            return;
        }
        var op = pending.Dequeue();
        Swap(op.BuildIndex);
        op.IsDone = true;
    }

    private Scene Swap(int buildIndex, Action? afterUnload = null)
    {
        var (name, build) = Registry.Get(buildIndex);
        UnloadActive();
        afterUnload?.Invoke();
        var scene = new Scene(engine, name, buildIndex);
        Active = scene;
        engine.Lifecycle.BeginBatch();
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            engine.ReportError(e, null, $"building scene {name}");
        }
        finally
        {
            engine.Lifecycle.EndBatch(scene.RootList);
        }
        engine.Log.Debug($"Scene {name} ({buildIndex}) loaded: {scene.CountObjects()} objects.");
        Loaded?.Invoke(scene);
        return scene;
    }
}
