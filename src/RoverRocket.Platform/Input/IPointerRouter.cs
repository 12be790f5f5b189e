using RoverRocket.Platform.Loop;

namespace RoverRocket.Platform.Input;

/// <summary>
/// Takes the pointer before the world sees it: the user interface registers one as an engine service. Called in the
/// input phase right after <see cref="InputState"/> took the frame, so every behaviour this frame sees the outcome.
/// </summary>
public interface IPointerRouter
{
    void Route(Engine engine, InputState input);
}
