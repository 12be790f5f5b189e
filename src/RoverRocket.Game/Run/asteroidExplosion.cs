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
public sealed class asteroidExplosion : Behaviour
{
    /// <summary>A meteor's class, named after the gem colour it brings to the base.</summary>
    public enum astroidLvl
    {
        redGmes = 0,
        yellowGmes = 1,
        greenGmes = 2,
    }

    /// <summary>Lowest and highest height of the rocket below an opened meteor (both open) at which steering sideways ends the drilling.</summary>
    public const float SteerOffBandLow = 6f;
    public const float SteerOffBandHigh = 8.5f;

    /// <summary>Side distances from an opened meteor beyond which the rocket counts as steered off, in units.</summary>
    public const float SteerOffX = 1.2f;
    public const float SteerOffZ = 1.6f;

    public float xDistance;
    public float zDistance;
    public float yDistance;
    public astroidLvl astroidtMode;

    /// <summary>Declared for the level designer; nothing reads it.</summary>
    public float radius = 5f;

    /// <summary>Declared for the level designer; nothing reads it.</summary>
    public float force = 70f;

    /// <summary>The pieces present at start, in child order.</summary>
    public List<SceneObject> childAsteriod = new();

    /// <summary>Pieces left.</summary>
    public int childLength1;

    /// <summary>Opened by the rocket and not yet emptied.</summary>
    public bool isHit;

    /// <summary>Emptied and counted; it goes 0.3 seconds later and cannot be opened again meanwhile.</summary>
    public bool IsSpent { get; private set; }

    /// <summary>The class counted by the run: 1, 2 or 3.</summary>
    public int CountedClass => (int)astroidtMode + 1;

    protected override void OnStart()
    {
        float spinSeconds = GRocketController.gController?.astroidSpeed ?? 2f;
        Transform.RotateBy(new Vector3(360f, 360f, 0f), spinSeconds).Eased(Ease.Linear).Looping(-1);
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            childAsteriod.Add(children[i]);
        }
    }

    /// <summary>Opens the meteor: every piece gets a trigger sphere, so the drill tip's sensor meets them.</summary>
    public void StartExplosion()
    {
        isHit = true;
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].AddComponent<SphereCollider>(c => c.isTrigger = true);
        }
    }

    protected override void OnFrame()
    {
        childLength1 = Object.Children.Count;
        if (!isHit)
        {
            return;
        }
        var controller = GRocketController.gController;
        if (controller is null)
        {
            return;
        }
        if (childLength1 == 0)
        {
            isHit = false;
            IsSpent = true;
            controller.chnageMode(CountedClass);
            GameSounds.Play(Engine, SoundCue.MeteorBurst, Stone.ClassPitch(astroidtMode));
            Object.Destroy(0.3f);
            if (controller.comicWords.Count > 0)
            {
                controller.TapTOStart(controller.comicWords[Random.Range(0, controller.comicWords.Count)], 2f);
            }
            return;
        }

        var at = Transform.Position;
        var rocket = controller.Transform.Position;
        zDistance = MathF.Abs(at.Z - rocket.Z);
        xDistance = MathF.Abs(at.X - rocket.X);
        yDistance = MathF.Abs(at.Y - rocket.Y);
        if (yDistance > SteerOffBandLow && yDistance < SteerOffBandHigh)
        {
            if (xDistance > SteerOffX)
            {
                controller.StopDrill();
            }
            if (zDistance > SteerOffZ)
            {
                controller.StopDrill();
            }
        }
    }
}
