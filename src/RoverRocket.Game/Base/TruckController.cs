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

    public NavAgent? _truckAgent;
    public SceneObject? fullIcone;
    public SceneObject? truckFx;

    /// <summary>What the truck follows; the rover when the designer leaves it empty.</summary>
    public Transform? target;

    /// <summary>The anchor in the bed that loaded collectibles are parented to.</summary>
    public Transform? s_targetPoint;

    /// <summary>Squared distance to the target, in units squared, at or below which the truck stops.</summary>
    public float minDistanceSqr;

    /// <summary>The current speed, in units per second.</summary>
    public float t_speed = BaseSpeed;

    public bool isStop;

    /// <summary>The load, in loading order; its length is the count on the HUD.</summary>
    public List<SceneObject> stoneList = new();

    private readonly List<Collider> hull = new();
    private Vector3 hullScale;

    protected override void OnStart()
    {
        _truckAgent = GetComponent<NavAgent>();
        if (_truckAgent is not null)
        {
            _truckAgent.Speed = t_speed;
        }
        if (target is null && PlayerController.Init is { } hub)
        {
            target = hub.Transform;
        }
        fullIcone?.SetActive(false);
        truckFx?.SetActive(false);
        Object.GetComponentsInChildren(hull);
        hullScale = Transform.LossyScale;
    }

    protected override void OnAfterFrame()
    {
        if (target.IsAlive())
        {
            var goal = target!.Position;
            float distanceSqr = Vector3.DistanceSquared(Transform.Position, goal);
            bool stopped = distanceSqr <= minDistanceSqr;
            if (_truckAgent is not null)
            {
                _truckAgent.Destination = goal;
                _truckAgent.IsStopped = stopped;
            }
            if (stopped)
            {
                t_speed = BaseSpeed;
                isStop = true;
            }
            else
            {
                t_speed += SpeedGainPerSecond * Time.DeltaSeconds;
                isStop = false;
            }
            if (_truckAgent is not null)
            {
                _truckAgent.Speed = t_speed;
            }
        }
        else if (_truckAgent is not null)
        {
            _truckAgent.IsStopped = true;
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
        if (fullIcone is null || PlayerController.Init is not { } hub)
        {
            return;
        }
        bool full = stoneList.Count >= hub.truckLimite;
        if (full && !fullIcone.ActiveSelf)
        {
            fullIcone.SetActive(true);
            fullIcone.Transform.LocalScale = Vector3.Zero;
            fullIcone.Transform.ScaleTo(1f, 0.7f);
            GameSounds.Play(Engine, SoundCue.TruckFull);
            var prefs = Engine.Preferences;
            int stage = prefs.GetInt(SaveKeys.TutorialState);
            if (stage == 4 || stage == 2)
            {
                prefs.SetInt(SaveKeys.TutorialState, 3);
            }
        }
        else if (!full && fullIcone.ActiveSelf)
        {
            fullIcone.SetActive(false);
        }
    }

    /// <summary>Adds a landed collectible to the load.</summary>
    public void addStoneToTruck(SceneObject stone) => stoneList.Add(stone);

    /// <summary>Hands the newest load to the factory. The caller checks that the truck is not empty.</summary>
    public void removeStoneFromTruck()
    {
        var stone = stoneList[^1];
        PlayerController.Init?.factoryController?.AddStoneTofatory(stone);
        stoneList.RemoveAt(stoneList.Count - 1);
    }
}
