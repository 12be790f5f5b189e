using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

/// <summary>
/// A paid gem's flight from the rover into what it pays for: it pops up high near the receiver with a sound, spins,
/// hangs a moment, then dives in and shrinks away while the receiver squeezes and a number floats up. Only shows the
/// payment; the payer has already counted it. A flight lives from its call until 0.2 s after the dive.
/// </summary>
public sealed class GemFlight : Behaviour
{
    /// <summary>Lowest and highest world height of the pop-up point, in units.</summary>
    public const float PopUpMinHeight = 7f, PopUpMaxHeight = 10f;

    /// <summary>Seconds of one full spin during the flight.</summary>
    public const float SpinSeconds = 1.3f;

    // The flight's own state, for as long as its tweens run.
    private Transform? receiver;
    private float legSeconds;
    private float hoverProgress;

    /// <summary>Half the flying gems glow: red is known by tag, yellow and green by object name.</summary>
    protected override void OnStart()
    {
        if (Random.Range(0, 20) % 2 == 0)
        {
            return;
        }
        var registry = GameManager.Current;
        if (registry is null)
        {
            return;
        }
        if (Object.CompareTag(Tags.Red) && registry.RedGlow is { } red)
        {
            Spawn(red, Transform);
        }
        if (Object.Name == Tags.Yellow && registry.YellowGlow is { } yellow)
        {
            Spawn(yellow, Transform);
        }
        if (Object.Name == Tags.Green && registry.GreenGlow is { } green)
        {
            Spawn(green, Transform);
        }
    }

    /// <summary>Flight into a launch pad's rocket: pops up 7 to 10 units towards −z of it. <paramref name="speed"/> changes nothing.</summary>
    public void FlyIntoPad(Transform receiver, float speed) => Fly(receiver, nearZ: false);

    /// <summary>Flight into an oil pump's price panel: pops up within 1 unit of it on x and z. <paramref name="speed"/> changes nothing.</summary>
    public void FlyIntoPump(Transform receiver, float speed) => Fly(receiver, nearZ: true);

    private void Fly(Transform receiver, bool nearZ)
    {
        this.receiver = receiver;
        var e = receiver.Position;

        var source = Object.AddComponent<AudioSource>();
        source.clip = GameManager.Current?.PopSound;
        source.volume = Random.Range(0.2f, 0.5f);
        source.pitchJitter = Collectible.PopPitchJitter;
        source.Play();

        var popUp = new Vector3(
            Random.Range(e.X - 1f, e.X + 1f),
            Random.Range(PopUpMinHeight, PopUpMaxHeight),
            nearZ ? Random.Range(e.Z - 1f, e.Z + 1f) : Random.Range(e.Z - 10f, e.Z - 7f));
        legSeconds = Random.Range(0.1f, 0.5f);

        Transform.RotateBy(new Vector3(360f, 360f, 0f), SpinSeconds).Looping().Eased(Ease.Linear);
        Transform.ScaleTo(1.1f, legSeconds);
        Transform.MoveTo(popUp, legSeconds).Eased(Ease.Linear).Then(Hover);
    }

    private void Hover() =>
        Engine.Tweens.ValueTo(0f, 1f, Random.Range(0.1f, 0.4f), v => hoverProgress = v, Object).Then(Dive);

    private void Dive()
    {
        if (!receiver.IsAlive())
        {
            Object.Destroy();
            return;
        }
        Transform.ScaleTo(0f, legSeconds);
        Transform.MoveTo(receiver!.Position, legSeconds).Then(Arrive);
    }

    private void Arrive()
    {
        BaseHub.Current?.ShowFactoryGain(Transform);
        if (receiver.IsAlive())
        {
            var receiver = this.receiver!;
            // Always back to 1, whatever the receiver's scale was: overlapping squeezes end level.
            receiver.ScaleTo(0f, 0.3f).Then(() => receiver.ScaleTo(1f, 0.2f));
        }
        Object.Destroy(0.2f);
    }
}
