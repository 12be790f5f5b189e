using RoverRocket.Game.Shell;
using System.Numerics;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

// The last two journeys: from the truck into the factory's queues, and from the factory along a store path, where a
// gem is counted.
public sealed partial class CollectiveObj
{
    public const float FactoryGemScale = 0.060541708f;
    public const float FactoryStoneScale = 0.013500094f;
    public const float IntakeGemScale = 0.02018057f;
    public const float IntakeStoneScale = 0.0045000315f;

    /// <summary>Seconds of each of the two legs of a store path.</summary>
    public const float StoreLegSeconds = 1.7f;

    /// <summary>
    /// Flies the piece, spinning, to a scattered spot around <paramref name="targetPose"/>'s local position, pauses, drops
    /// it into the intake (its parent) and queues it hidden in the factory. The piece is already a child of the intake.
    /// </summary>
    public void MoveToFactory(Transform targetPose)
    {
        // A piece handed over while still landing on the truck stops landing: its end would mark it loaded again and
        // hold it in the bed box mid-flight.
        Transform.KillTweens();
        landing = false;
        Transform.RotateBy(new Vector3(360f, 360f, 0f), 1.3f).Eased(Ease.Linear).Looping();
        if (GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = true;
            body.DetectCollisions = false;
        }
        if (GetComponent<SphereCollider>() is { } collider)
        {
            collider.Enabled = false;
        }
        isOnTruck = false;

        var centre = targetPose.LocalPosition;
        float x = Random.Range(centre.X - 2f, centre.X + 2f);
        float y = Random.Range(centre.Y - 1f, centre.Y + 1f);
        float z = Random.Range(centre.Z - 2f, centre.Z + 2f);
        Transform.LocalMoveTo(new Vector3(x, y, z), 0.7f);
        float smoothTime = Random.Range(0.1f, 0.5f);

        bool gem = IsGem;
        Transform.ScaleTo(gem ? FactoryGemScale : FactoryStoneScale, 0.35f).Then(() =>
        {
            if (gem)
            {
                audioSource?.Play();
            }
            Engine.Tweens.ValueTo(0f, 1f, smoothTime, null, Object).Then(() =>
            {
                Transform.LocalMoveTo(Vector3.Zero, 0.65f);
                if (!gem)
                {
                    audioSource?.Play();
                }
                Transform.ScaleTo(gem ? IntakeGemScale : IntakeStoneScale, 0.35f).Then(() =>
                {
                    var hub = PlayerController.Init;
                    hub?.AdFactoryText(Transform);
                    // Ends the spin and cuts the drop into the intake short.
                    Transform.KillTweens();
                    Object.SetActive(false);
                    if (hub?.factoryController is { } factory)
                    {
                        (gem ? factory.GemsLsit : factory.stoneList).Add(Object);
                    }
                });
            });
        });
    }

    /// <summary>
    /// Sends a released piece along its three-point store path (gems and stones have crossed paths); at the end a gem
    /// raises its colour's counter, every piece shows "+1", and the piece is gone a second later.
    /// </summary>
    public void MoveToStore()
    {
        Object.SetActive(true);
        var hub = PlayerController.Init;
        var factory = hub?.factoryController;
        if (factory is null)
        {
            return;
        }
        bool gem = IsGem;
        var path = gem ? factory.stoneTranform : factory.GemsTranform;
        if (path.Length < 3)
        {
            return;
        }
        Transform.LocalPosition = path[0].LocalPosition;
        Transform.ScaleTo(gem ? FactoryGemScale : FactoryStoneScale, 0.01f).Then(() =>
            Transform.LocalMoveTo(path[1].LocalPosition, StoreLegSeconds).Then(() =>
                Transform.LocalMoveTo(path[2].LocalPosition, StoreLegSeconds).Then(Stored)));
    }

    private void Stored()
    {
        var hub = PlayerController.Init;
        if (hub is null)
        {
            return;
        }
        if (Colour is { } colour && hub.factoryController?.GemStored(colour) != false)
        {
            switch (colour)
            {
                case GemColour.Yellow: hub.AddYellowDaimond(); break;
                case GemColour.Red: hub.AddRedDaimond(); break;
                case GemColour.Green: hub.AddGreenDaimond(); break;
            }
        }
        hub.AdGemsText(Transform);
        Object.Destroy(1f);
    }
}
