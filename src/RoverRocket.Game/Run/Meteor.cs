using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Run;

/// <summary>
/// One breakable meteor: a spinning cluster whose direct children are its pieces. The rocket opens it by flying in;
/// while opened it watches whether the rocket was steered off it, and reports the catch once its last piece is gone.
/// </summary>
public sealed class Meteor : Behaviour
{
    /// <summary>A meteor's class, named after the gem colour it brings to the base.</summary>
    public enum MeteorClass
    {
        Red = 0,
        Yellow = 1,
        Green = 2,
    }

    /// <summary>Lowest and highest height of the rocket below an opened meteor (both open) at which steering sideways ends the drilling.</summary>
    public const float SteerOffBandLow = 6f;
    public const float SteerOffBandHigh = 8.5f;

    /// <summary>Side distances from an opened meteor beyond which the rocket counts as steered off, in units.</summary>
    public const float SteerOffX = 1.2f;
    public const float SteerOffZ = 1.6f;

    public float RocketDistanceX;
    public float RocketDistanceZ;
    public float RocketDistanceY;
    public MeteorClass Class;

    /// <summary>The pieces present at start, in child order.</summary>
    public List<SceneObject> Pieces = new();

    /// <summary>Pieces left.</summary>
    public int PiecesLeft;

    /// <summary>Opened by the rocket and not yet emptied.</summary>
    public bool IsOpened;

    /// <summary>Emptied and counted; it goes 0.3 seconds later and cannot be opened again meanwhile.</summary>
    public bool IsSpent { get; private set; }

    /// <summary>The class counted by the run: 1, 2 or 3.</summary>
    public int CountedClass => (int)Class + 1;

    protected override void OnStart()
    {
        float spinSeconds = RunController.Current?.MeteorSpinSeconds ?? 2f;
        Transform.RotateBy(new Vector3(360f, 360f, 0f), spinSeconds).Eased(Ease.Linear).Looping(-1);
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Pieces.Add(children[i]);
        }
    }

    /// <summary>Opens the meteor: every piece gets a trigger sphere, so the drill tip's sensor meets them.</summary>
    public void Open()
    {
        IsOpened = true;
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].AddComponent<SphereCollider>(c => c.IsTrigger = true);
        }
    }

    protected override void OnFrame()
    {
        PiecesLeft = Object.Children.Count;
        if (!IsOpened)
        {
            return;
        }
        var controller = RunController.Current;
        if (controller is null)
        {
            return;
        }
        if (PiecesLeft == 0)
        {
            IsOpened = false;
            IsSpent = true;
            controller.CatchMeteor(CountedClass);
            GameSounds.Play(Engine, SoundCue.MeteorBurst, MeteorPiece.ClassPitch(Class));
            Object.Destroy(0.3f);
            if (controller.ComicWords.Count > 0)
            {
                controller.ShowBanner(controller.ComicWords[Random.Range(0, controller.ComicWords.Count)], 2f);
            }
            return;
        }

        var at = Transform.Position;
        var rocket = controller.Transform.Position;
        RocketDistanceZ = MathF.Abs(at.Z - rocket.Z);
        RocketDistanceX = MathF.Abs(at.X - rocket.X);
        RocketDistanceY = MathF.Abs(at.Y - rocket.Y);
        if (RocketDistanceY > SteerOffBandLow && RocketDistanceY < SteerOffBandHigh)
        {
            if (RocketDistanceX > SteerOffX)
            {
                controller.StopDrill();
            }
            if (RocketDistanceZ > SteerOffZ)
            {
                controller.StopDrill();
            }
        }
    }
}
