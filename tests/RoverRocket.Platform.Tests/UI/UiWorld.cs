using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Tests.Support;

namespace RoverRocket.Platform.Tests.UI;

/// <summary>An engine with one scene, a window size and an input script; the test runs its frames.</summary>
public sealed class UiWorld
{
    private readonly World world = new();

    public UiWorld(Action<RoverRocket.Platform.SceneGraph.Scene> build, string script = "", int width = 576, int height = 1024)
    {
        Engine.Screen.Resize(width, height);
        Engine.Input = new ScriptedInput(InputScript.Parse(script));
        world.Add(0, scene => build(scene)).Load();
    }

    public Engine Engine => world.Engine;

    public RoverRocket.Platform.SceneGraph.Scene Scene => world.Scene;

    public InputState Input => InputState.Of(Engine);

    /// <summary>Runs frames of <paramref name="seconds"/> each (a 60th by default).</summary>
    public void Run(int frames = 1, double seconds = World.Frame) => world.Run(frames, seconds);

    /// <summary>Runs frames, noting each frame whether the world saw a press.</summary>
    public bool RunNotingWorldPresses(int frames)
    {
        bool seen = false;
        for (int i = 0; i < frames; i++)
        {
            world.Run(1);
            seen |= Input.WorldPointerPressed;
        }
        return seen;
    }
}
