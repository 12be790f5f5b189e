using System.Globalization;
using System.Numerics;
using RoverRocket.Game.Scenes;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Support;

/// <summary>The game's own scenes on a headless engine over an in-memory save; the test drives every frame.</summary>
public sealed class GameWorld
{
    public const double Frame = 1.0 / 60;

    // The hubs are static, as in the game: one live world at a time, so a new world ends the one before.
    private static GameWorld? current;

    /// <param name="log">Keeps the engine's log lines for the test to read; none kept when null.</param>
    public GameWorld(IEnumerable<KeyValuePair<string, int>>? saved = null, ulong seed = 1, MemoryLogSink? log = null)
    {
        if (current is { Engine.IsShutDown: false })
        {
            current.Engine.Shutdown();
        }
        current = this;
        Save = saved is null ? new MemoryPreferences() : new MemoryPreferences(saved);
        LogLines = log ?? new MemoryLogSink();
        Engine = new Engine(GameScenes.CreateRegistry(), new EngineOptions { ThrowOnError = true, Seed = seed, Preferences = Save, Log = new Log(LogLines) });
    }

    /// <summary>Ends the live world, so a game run outside this fixture (the command line) finds the static hubs free.</summary>
    public static void EndCurrent()
    {
        if (current is { Engine.IsShutDown: false })
        {
            current.Engine.Shutdown();
        }
        current = null;
    }

    public MemoryPreferences Save { get; }

    /// <summary>Every line the game logged.</summary>
    public MemoryLogSink LogLines { get; }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scenes.Active ?? throw new InvalidOperationException("No scene loaded.");

    public static GameWorld AtBase(params (string Key, int Value)[] saved)
    {
        var world = new GameWorld(saved.Select(s => new KeyValuePair<string, int>(s.Key, s.Value)));
        world.Engine.Scenes.Load(GameScenes.Base);
        return world;
    }

    /// <summary>A world in the rocket run over a save, its first frame run.</summary>
    public static GameWorld AtRun(params (string Key, int Value)[] saved)
    {
        var world = new GameWorld(saved.Select(s => new KeyValuePair<string, int>(s.Key, s.Value)));
        world.Engine.Scenes.Load(GameScenes.RocketRun);
        world.Run(1);
        return world;
    }

    /// <summary>Takes the tutorial guide out of the base, for tests of other parts' own writes of the stage key.</summary>
    public GameWorld WithoutGuide()
    {
        Scene.FindFirst<RoverRocket.Game.Base.TutorialGuide>()?.Object.Destroy();
        return this;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(Frame);
        }
    }

    public void RunSeconds(double seconds) => Run((int)Math.Round(seconds * 60));

    /// <summary>Replays an input script; its frame numbers are the engine's frame counts.</summary>
    public void Script(string script) => Engine.Input = new ScriptedInput(InputScript.Parse(script));

    /// <summary>Replays an input script whose frame numbers count from the next frame (0 is the next frame run).</summary>
    public void ScriptFromNow(string script)
    {
        long now = Engine.Clock.FrameCount;
        var lines = script.Split('\n').Select(line =>
        {
            var trimmed = line.TrimStart();
            int space = trimmed.IndexOf(' ');
            if (space <= 0 || !long.TryParse(trimmed[..space], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            {
                return line;
            }
            return (frame + now).ToString(CultureInfo.InvariantCulture) + trimmed[space..];
        });
        Script(string.Join('\n', lines));
    }

    /// <summary>Where a widget's centre is, in viewport units (0..1 from the top left), as input scripts write it.</summary>
    public Vector2 ViewportOf(UiRect rect)
    {
        var r = rect.ScreenRect;
        return new Vector2((r.X + r.Width * 0.5f) / Engine.Screen.Width, (r.Y + r.Height * 0.5f) / Engine.Screen.Height);
    }

    /// <summary>A script line's "X Y" for a viewport point.</summary>
    public static string At(Vector2 viewport) => string.Create(CultureInfo.InvariantCulture, $"{viewport.X:0.#####} {viewport.Y:0.#####}");

    public SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    public int CountRoots(string name) => Scene.Roots.Count(r => r.Name == name && !r.IsDestroyed);
}
