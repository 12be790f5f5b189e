using RoverRocket.Platform.Loop;

namespace RoverRocket.Desktop;

/// <summary>Runs an action in the draw phase, after the layers before it (keeps sound streams fed once per frame).</summary>
public sealed class FrameHook(Action action) : IDrawLayer
{
    public void Draw(Engine engine) => action();
}
