using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Run;

/// <summary>The start prompt: breathes between 90% and 110% of its size forever, so it draws the eye and stays readable.</summary>
public sealed class StartPrompt : Behaviour
{
    /// <summary>The smallest and largest size of the pulse, as factors of the prompt's own.</summary>
    public const float SmallestScale = 0.9f, LargestScale = 1.1f;

    /// <summary>Seconds from one end of the pulse to the other.</summary>
    public const float HalfPulseSeconds = 0.7f;

    private Action? shrunk;
    private Action? grown;

    protected override void OnStart() => Pulse();

    /// <summary>One pulse; the next starts when it ends.</summary>
    public void Pulse()
    {
        shrunk ??= () => Transform.ScaleTo(LargestScale, HalfPulseSeconds).Eased(Ease.InOutSine).Then(grown!);
        grown ??= Pulse;
        Transform.ScaleTo(SmallestScale, HalfPulseSeconds).Eased(Ease.InOutSine).Then(shrunk);
    }
}
