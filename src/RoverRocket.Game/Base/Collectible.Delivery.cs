using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

// The last two journeys: from the truck into the factory's queues, and from the factory along a store path, where a
// gem is counted.
public sealed partial class Collectible
{
    public const float FactoryGemScale = 0.060541708f;
    public const float FactoryStoneScale = 0.013500094f;
    public const float IntakeGemScale = 0.02018057f;
    public const float IntakeStoneScale = 0.0045000315f;

    /// <summary>Seconds of each of the two legs of a store path.</summary>
    public const float StoreLegSeconds = 1.7f;

    /// <summary>Seconds of one full turn of the spin on the way into the factory.</summary>
    public const float FactorySpinSeconds = 1.3f;

    /// <summary>Seconds of the flight from the truck to the scattered spot above the intake.</summary>
    public const float FactoryFlightSeconds = 0.7f;

    /// <summary>Seconds of each scale change at the factory: growing on the way in, shrinking on the drop.</summary>
    public const float FactoryScaleSeconds = 0.35f;

    /// <summary>Half extents, in the intake's units, of the box around the target where a piece pauses before the drop.</summary>
    public static readonly Vector3 IntakeScatter = new(2f, 1f, 2f);

    /// <summary>Seconds of the drop from the scattered spot into the intake.</summary>
    public const float IntakeDropSeconds = 0.65f;

    /// <summary>Seconds the pause above the intake may last, drawn anew for every piece.</summary>
    public const float IntakePauseMinSeconds = 0.1f, IntakePauseMaxSeconds = 0.5f;

    /// <summary>Seconds in which a released piece takes its factory scale at the start of its store path.</summary>
    public const float StoreScaleSeconds = 0.01f;

    /// <summary>
    /// Flies the piece, spinning, to a scattered spot around <paramref name="target"/>'s local position, pauses, drops
    /// it into the intake (its parent) and queues it hidden in the factory. The piece is already a child of the intake.
    /// </summary>
    public void MoveToFactory(Transform target)
    {
        // A piece handed over while still landing on the truck stops landing: its end would mark it loaded again and
        // hold it in the bed box mid-flight.
        Transform.KillTweens();
        landing = false;
        // A rider leaves the truck's body; it only flies from here on, so it needs no body of its own again.
        StopRiding();
        Transform.RotateBy(new Vector3(360f, 360f, 0f), FactorySpinSeconds).Eased(Ease.Linear).Looping();
        if (GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = true;
            body.DetectCollisions = false;
        }
        if (GetComponent<SphereCollider>() is { } collider)
        {
            collider.Enabled = false;
        }
        IsOnTruck = false;

        var centre = target.LocalPosition;
        float x = Random.Range(centre.X - IntakeScatter.X, centre.X + IntakeScatter.X);
        float y = Random.Range(centre.Y - IntakeScatter.Y, centre.Y + IntakeScatter.Y);
        float z = Random.Range(centre.Z - IntakeScatter.Z, centre.Z + IntakeScatter.Z);
        Transform.LocalMoveTo(new Vector3(x, y, z), FactoryFlightSeconds);
        pauseSeconds = Random.Range(IntakePauseMinSeconds, IntakePauseMaxSeconds);

        Transform.ScaleTo(IsGem ? FactoryGemScale : FactoryStoneScale, FactoryScaleSeconds).Then(Steps.FactoryGrown);
    }

    /// <summary>
    /// Sends a released piece along its three-point store path, a gem's or a stone's; at the end a gem
    /// raises its colour's counter, every piece shows "+1", and the piece is gone a second later.
    /// </summary>
    public void MoveToStore()
    {
        Object.SetActive(true);
        var hub = BaseHub.Current;
        var factory = hub?.Factory;
        if (factory is null)
        {
            return;
        }
        bool gem = IsGem;
        var path = gem ? factory.GemStorePath : factory.StoneStorePath;
        if (path.Length < 3)
        {
            return;
        }
        storePath = path;
        Transform.LocalPosition = path[0].LocalPosition;
        Transform.ScaleTo(gem ? FactoryGemScale : FactoryStoneScale, StoreScaleSeconds).Then(Steps.StoreScaled);
    }

    // The steps of the two journeys, each started by the end of the one before. Made once per piece when it is created,
    // so a journey allocates nothing.
    private sealed class Journey(Collectible piece)
    {
        public readonly Action FactoryGrown = piece.FactoryGrown;
        public readonly Action FactoryPaused = piece.FactoryPaused;
        public readonly Action FactoryDropped = piece.FactoryDropped;
        public readonly Action StoreScaled = piece.StoreScaled;
        public readonly Action StoreHalfway = piece.StoreHalfway;
        public readonly Action Stored = piece.Stored;
    }

    private Journey? steps;
    private float pauseSeconds;
    private Transform[] storePath = [];

    private Journey Steps => steps ??= new Journey(this);

    protected override void OnCreate() => steps ??= new Journey(this);

    private void FactoryGrown()
    {
        if (IsGem)
        {
            PopSound?.Play();
        }
        Engine.Tweens.ValueTo(0f, 1f, pauseSeconds, null, Object).Then(Steps.FactoryPaused);
    }

    private void FactoryPaused()
    {
        Transform.LocalMoveTo(Vector3.Zero, IntakeDropSeconds);
        bool gem = IsGem;
        if (!gem)
        {
            PopSound?.Play();
        }
        Transform.ScaleTo(gem ? IntakeGemScale : IntakeStoneScale, FactoryScaleSeconds).Then(Steps.FactoryDropped);
    }

    private void FactoryDropped()
    {
        var hub = BaseHub.Current;
        hub?.ShowFactoryGain(Transform);
        // Ends the spin and cuts the drop into the intake short.
        Transform.KillTweens();
        Object.SetActive(false);
        if (hub?.Factory is { } factory)
        {
            (IsGem ? factory.QueuedGems : factory.QueuedStones).Add(Object);
        }
    }

    private void StoreScaled() => Transform.LocalMoveTo(storePath[1].LocalPosition, StoreLegSeconds).Then(Steps.StoreHalfway);

    private void StoreHalfway() => Transform.LocalMoveTo(storePath[2].LocalPosition, StoreLegSeconds).Then(Steps.Stored);

    private void Stored()
    {
        var hub = BaseHub.Current;
        if (hub is null)
        {
            return;
        }
        if (Colour is { } colour && hub.Factory?.GemStored(colour) != false)
        {
            switch (colour)
            {
                case GemColour.Yellow: hub.AddYellowGem(); break;
                case GemColour.Red: hub.AddRedGem(); break;
                case GemColour.Green: hub.AddGreenGem(); break;
            }
        }
        hub.ShowDeliveredGem(Transform);
        Object.Destroy(1f);
    }
}
