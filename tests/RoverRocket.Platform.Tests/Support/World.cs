using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Platform.Tests.Support;

/// <summary>An engine over scenes a test registers, with a shared journal; the test drives every frame.</summary>
public sealed class World
{
    public const double Frame = 1.0 / 60;

    public World(ulong seed = 1, IPreferences? preferences = null)
    {
        Engine = new Engine(Registry, new EngineOptions { ThrowOnError = true, Seed = seed, Preferences = preferences });
    }

    public Journal Journal { get; } = new();

    public SceneRegistry Registry { get; } = new();

    public Engine Engine { get; }

    public RoverRocket.Platform.SceneGraph.Scene Scene => Engine.Scenes.Active ?? throw new InvalidOperationException("No scene loaded.");

    public World Add(int index, SceneBuild build)
    {
        Registry.Register(index, $"Scene{index}", build);
        return this;
    }

    public World Load(int index = 0)
    {
        Engine.Scenes.Load(index);
        return this;
    }

    /// <summary>Runs frames of equal length.</summary>
    public void Run(int frames, double seconds = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(seconds);
        }
    }

    /// <summary>A scene with one object per name, each with a probe, built and loaded.</summary>
    public static World WithProbes(params string[] names)
    {
        var world = new World();
        world.Add(0, scene =>
        {
            foreach (var name in names)
            {
                scene.CreateObject(name).AddProbe(world.Journal);
            }
        });
        return world.Load();
    }
}
