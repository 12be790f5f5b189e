using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Navigation;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Game.Base;

/// <summary>
/// The truck: follows the rover on the navigation mesh, speeding up the longer it chases and dropping back to its base
/// speed once it has caught up; carries the load (newest last) and shows a marker while the load is at the limit.
/// </summary>
public sealed class TruckController : Behaviour
{
    /// <summary>Units per second the truck starts from, and drops back to whenever it has caught up.</summary>
    public const float BaseSpeed = 1.5f;

    /// <summary>Units per second gained per second of chasing; there is no upper bound.</summary>
    public const float SpeedGainPerSecond = 2f;

    public NavAgent? Agent;
    public SceneObject? FullMarker;
    public SceneObject? HaloEffect;

    /// <summary>What the truck follows; the rover when the designer leaves it empty.</summary>
    public Transform? Target;

    /// <summary>The anchor in the bed that loaded collectibles are parented to.</summary>
    public Transform? BedAnchor;

    /// <summary>Squared distance to the target, in units squared, at or below which the truck stops.</summary>
    public float StopDistanceSqr;

    /// <summary>The current speed, in units per second.</summary>
    public float Speed = BaseSpeed;

    public bool IsStopped;

    /// <summary>The load, in loading order; its length is the count on the HUD.</summary>
    public List<SceneObject> Load = new();

    private readonly List<Collider> hull = new();
    private Vector3 hullScale;

    protected override void OnStart()
    {
        Agent = GetComponent<NavAgent>();
        if (Agent is not null)
        {
            Agent.Speed = Speed;
        }
        if (Target is null && BaseHub.Current is { } hub)
        {
            Target = hub.Transform;
        }
        FullMarker?.SetActive(false);
        HaloEffect?.SetActive(false);
        Object.GetComponentsInChildren(hull);
        hullScale = Transform.LossyScale;
    }

    protected override void OnAfterFrame()
    {
        if (Target.IsAlive())
        {
            var goal = Target!.Position;
            float distanceSqr = Vector3.DistanceSquared(Transform.Position, goal);
            bool stopped = distanceSqr <= StopDistanceSqr;
            if (Agent is not null)
            {
                Agent.Destination = goal;
                Agent.IsStopped = stopped;
            }
            if (stopped)
            {
                Speed = BaseSpeed;
                IsStopped = true;
            }
            else
            {
                Speed += SpeedGainPerSecond * Time.DeltaSeconds;
                IsStopped = false;
            }
            if (Agent is not null)
            {
                Agent.Speed = Speed;
            }
        }
        else if (Agent is not null)
        {
            Agent.IsStopped = true;
        }

        UpdateFullMarker();
        FitHull();
    }

    // Our colliders take their size when they join the simulation; a truck grown by an upgrade rejoins its hull.
    private void FitHull()
    {
        var scale = Transform.LossyScale;
        if (scale == hullScale)
        {
            return;
        }
        hullScale = scale;
        for (int i = 0; i < hull.Count; i++)
        {
            if (hull[i].Enabled)
            {
                hull[i].Enabled = false;
                hull[i].Enabled = true;
            }
        }
    }

    private void UpdateFullMarker()
    {
        if (FullMarker is null || BaseHub.Current is not { } hub)
        {
            return;
        }
        bool full = Load.Count >= hub.TruckLimit;
        if (full && !FullMarker.ActiveSelf)
        {
            FullMarker.SetActive(true);
            FullMarker.Transform.LocalScale = Vector3.Zero;
            FullMarker.Transform.ScaleTo(1f, 0.7f);
            GameSounds.Play(Engine, SoundCue.TruckFull);
            var prefs = Engine.Preferences;
            var stage = prefs.GetTutorialStage();
            if (stage is TutorialStage.CollectMore or TutorialStage.CollectGems)
            {
                prefs.SetTutorialStage(TutorialStage.UnloadAtFactory);
            }
        }
        else if (!full && FullMarker.ActiveSelf)
        {
            FullMarker.SetActive(false);
        }
    }

    /// <summary>Adds a landed collectible to the load.</summary>
    public void AddToLoad(SceneObject piece) => Load.Add(piece);

    /// <summary>Hands the newest load to the factory. The caller checks that the truck is not empty.</summary>
    public void UnloadNewest()
    {
        var piece = Load[^1];
        BaseHub.Current?.Factory?.TakeFromTruck(piece);
        Load.RemoveAt(Load.Count - 1);
    }
}
