using RoverRocket.Game.Scenes;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Scene;
using RoverRocket.Platform.Storage;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace RoverRocket.Game.Tests.Support;

/// <summary>The game's own scenes on a headless engine over an in-memory save; the test drives every frame.</summary>
public sealed class GameWorld
{
    public const double Frame = 1.0 / 60;

    // The hubs are static, as in the game: one live world at a time, so a new world ends the one before.
    private static GameWorld? current;

    public GameWorld(IEnumerable<KeyValuePair<string, int>>? saved = null, ulong seed = 1)
    {
        if (current is { Engine.IsShutDown: false })
        {
            current.Engine.Shutdown();
        }
        current = this;
        Save = saved is null ? new MemoryPreferences() : new MemoryPreferences(saved);
        Engine = new Engine(GameScenes.CreateRegistry(), new EngineOptions { ThrowOnError = true, Seed = seed, Preferences = Save, Log = new Log(LogLines) });
    }

    public MemoryPreferences Save { get; }

    /// <summary>Every line the game logged.</summary>
    public MemoryLogSink LogLines { get; } = new();

    public Engine Engine { get; }

    public Scene Scene => Engine.Scenes.Active ?? throw new InvalidOperationException("No scene loaded.");

    public static GameWorld AtBase(params (string Key, int Value)[] saved)
    {
        var world = new GameWorld(saved.Select(s => new KeyValuePair<string, int>(s.Key, s.Value)));
        world.Engine.Scenes.Load(GameScenes.Base);
        return world;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(Frame);
        }
    }

    public void RunSeconds(double seconds) => Run((int)Math.Round(seconds * 60));

    /// <summary>Replays an input script (frame numbers count from the engine's current frame).</summary>
    public void Script(string script) => Engine.Input = new ScriptedInput(InputScript.Parse(script));

    public SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    public int CountRoots(string name) => Scene.Roots.Count(r => r.Name == name && !r.IsDestroyed);
}
