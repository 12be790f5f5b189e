using RoverRocket.Game.Shell;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Base;

/// <summary>
/// The factory: takes the truck's load piece by piece, queues gems and stones inside, and releases them newest first
/// along their store paths, a stone every 0.3 seconds and a gem every 0.7 seconds. Gems travel
/// along <see cref="GemStorePath"/>, stones along <see cref="StoneStorePath"/>.
/// </summary>
public sealed class FactoryController : Behaviour, ITriggerReceiver
{
    /// <summary>Seconds between two released stones (plus up to a frame).</summary>
    public const float StoneReleaseSeconds = 0.3f;

    /// <summary>Seconds between two released gems (plus up to a frame).</summary>
    public const float GemReleaseSeconds = 0.7f;

    /// <summary>The working effect; on from the first arriving load until the rover leaves or the truck is empty.</summary>
    public SceneObject? WorkingEffect;

    /// <summary>The intake: parent of every arriving load during its flight in.</summary>
    public Transform? Intake;

    /// <summary>The arrival point; its local position is the centre of the arrival scatter, in the intake's frame.</summary>
    public Transform? ArrivalPoint;

    /// <summary>Store path of gems: start, middle, final stop; local positions in the factory's frame.</summary>
    public Transform[] GemStorePath = [];

    /// <summary>Store path of stones: start, middle, final stop; local positions in the factory's frame.</summary>
    public Transform[] StoneStorePath = [];

    public List<SceneObject> QueuedStones = new();
    public List<SceneObject> QueuedGems = new();

    // Gems handed over by the truck and not yet counted at their store, per colour. They are credited to the wallet
    // if the scene unloads first (a launch, a reload), once: after that no store counts them again.
    private readonly int[] uncounted = new int[3];
    private bool credited;

    /// <summary>Gems that left the truck and are not counted yet: flying in, queued, or flying out to their store.</summary>
    public int UncountedGems => uncounted[0] + uncounted[1] + uncounted[2];

    protected override void OnStart() => WorkingEffect?.SetActive(false);

    /// <summary>Credits the gems still inside, so an unload between the truck and the store loses none.</summary>
    protected override void OnDisabled()
    {
        if (credited || UncountedGems == 0 || BaseHub.Current is not { } hub || !hub.IsAlive())
        {
            return;
        }
        credited = true;
        hub.CreditGems(uncounted[0], uncounted[1], uncounted[2]);
        Array.Clear(uncounted);
    }

    /// <summary>A gem reached its store; false when it was already credited at unload and must not count again.</summary>
    public bool GemStored(GemColour colour)
    {
        ref int left = ref uncounted[(int)colour];
        if (left > 0)
        {
            left--;
        }
        return !credited;
    }

    protected override void OnFrame()
    {
        // Re-armed every frame while a queue waits; each release cancels the pile-up, so one piece leaves per firing.
        if (QueuedStones.Count > 0)
        {
            Schedule(nameof(ReleaseStone), StoneReleaseSeconds);
        }
        if (QueuedGems.Count > 0)
        {
            Schedule(nameof(ReleaseGem), GemReleaseSeconds);
        }
    }

    /// <summary>Releases the most recently queued stone.</summary>
    public void ReleaseStone()
    {
        CancelScheduled(nameof(ReleaseStone));
        Release(QueuedStones);
    }

    /// <summary>Releases the most recently queued gem.</summary>
    public void ReleaseGem()
    {
        CancelScheduled(nameof(ReleaseGem));
        Release(QueuedGems);
    }

    private void Release(List<SceneObject> queue)
    {
        if (queue.Count == 0)
        {
            return;
        }
        var piece = queue[^1];
        piece.SetActive(true);
        piece.SetParent(Object, keepWorldPosition: true);
        piece.GetComponent<Collectible>()?.MoveToStore();
        queue.RemoveAt(queue.Count - 1);
    }

    /// <summary>Takes one piece from the truck and starts its flight in.</summary>
    public void TakeFromTruck(SceneObject piece)
    {
        if (WorkingEffect is { ActiveSelf: false })
        {
            WorkingEffect.SetActive(true);
        }
        if (piece.GetComponent<Collectible>() is { Colour: { } colour })
        {
            uncounted[(int)colour]++;
        }
        if (Intake is not null)
        {
            piece.SetParent(Intake, keepWorldPosition: true);
        }
        if (ArrivalPoint is not null)
        {
            piece.GetComponent<Collectible>()?.MoveToFactory(ArrivalPoint);
        }
    }

    void ITriggerReceiver.OnOverlapEnd(Collider other)
    {
        if (other.Object.Tag == Tags.Player && WorkingEffect is { ActiveSelf: true })
        {
            WorkingEffect.SetActive(false);
        }
    }
}
