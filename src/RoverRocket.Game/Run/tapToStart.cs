using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Run;

/// <summary>The start prompt: pulses between full size and 0.3 forever.</summary>
public sealed class tapToStart : Behaviour
{
    private Action? shrunk;
    private Action? grown;

    protected override void OnStart() => TapTOStart();

    /// <summary>One pulse; the next starts when it ends.</summary>
    public void TapTOStart()
    {
        shrunk ??= () => Transform.ScaleTo(1f, 0.7f).Eased(Ease.Linear).Then(grown!);
        grown ??= TapTOStart;
        Transform.ScaleTo(0.3f, 0.7f).Eased(Ease.Linear).Then(shrunk);
    }
}
