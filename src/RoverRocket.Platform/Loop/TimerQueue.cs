/*
 * Runs named parameterless methods of behaviours once a delay in game time has passed. Schedule
 * finds or creates the owner's channel for the name and pushes an entry onto a binary heap, and
 * RunDue pops entries whose time has come and invokes the channel's delegate. Cancelling leaves
 * the heap alone: it changes the channel's generation, so older entries no longer match and are
 * dropped when they reach the top.
 */
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Loop;

/// <summary>Pending runs of one operation of one behaviour. Cancelling bumps the generation, which voids every queued run at once.</summary>
internal sealed class TimerChannel
{
    public TimerChannel(Behaviour owner, string name, Action action)
    {
        Owner = owner;
        Name = name;
        Action = action;
    }

    public Behaviour Owner { get; }
    public string Name { get; }
    public Action Action { get; }
    /// <summary>
    /// An entry runs only while the generation it copied at scheduling still equals this one.
    /// </summary>
    public int Generation;
    /// <summary>
    /// Counts the queued runs of the current generation only, so it must be zeroed whenever the
    /// generation changes.
    /// </summary>
    public int Pending;
}

/// <summary>
/// Timers by operation name, run from the frame loop in due order (ties in scheduling order). A min-heap of small
/// structs keeps scheduling and cancelling O(log n) and O(1) without allocation once a channel exists.
/// </summary>
public sealed class TimerQueue
{
    private struct Entry
    {
        public double Due;
        public long Seq;
        public TimerChannel Channel;
        public int Generation;
    }


    private readonly Engine engine;
    /// <summary>
    /// Slots 0 to count - 1 form the heap, with the children of slot i at 2i + 1 and 2i + 2.
    /// </summary>
    private Entry[] heap = new Entry[256];
    private int count;
    private long nextSeq;

    internal TimerQueue(Engine engine) => this.engine = engine;

    /// <summary>Queued entries, cancelled ones included until their due time passes (for soak checks).</summary>
    public int QueuedCount => count;

    public void Schedule(Behaviour owner, string operation, float delaySeconds)
    {
        if (owner.IsDestroyed)
        {
            return;
        }
        var channel = GetChannel(owner, operation);
        // The negated test also catches NaN, which would compare false with every due time and
        // break the heap order.
        if (!(delaySeconds >= 0f))
        {
            delaySeconds = 0f;
        }
        channel.Pending++;
        Push(new Entry { Due = engine.Clock.GameSeconds + delaySeconds, Seq = nextSeq++, Channel = channel, Generation = channel.Generation });
    }

    public void Cancel(Behaviour owner, string operation)
    {
        if (owner.TimerChannels is { } map && map.TryGetValue(operation, out var channel))
        {
            // An entry queued at generation 3 is void once this becomes 4, while a run scheduled
            // afterwards carries 4 and still fires.
            channel.Generation++;
            channel.Pending = 0;
        }
    }

    public void CancelAll(Behaviour owner)
    {
        if (owner.TimerChannels is not { } map)
        {
            return;
        }
        foreach (var channel in map.Values)
        {
            channel.Generation++;
            channel.Pending = 0;
        }
    }

    public bool IsScheduled(Behaviour owner, string operation) =>
        owner.TimerChannels is { } map && map.TryGetValue(operation, out var channel) && channel.Pending > 0;

    /// <summary>Runs every run due by now that was queued before this call began.</summary>
    internal void RunDue()
    {
        // Frozen time runs nothing, not even runs scheduled with no delay.
        if (engine.Clock.TimeScale == 0f)
        {
            return;
        }
        double now = engine.Clock.GameSeconds;
        // Runs scheduled by the actions below get this number or higher and wait for a later call,
        // so an action that reschedules itself with no delay cannot keep the loop going forever.
        long cutoff = nextSeq;
        while (count > 0 && heap[0].Due <= now && heap[0].Seq < cutoff)
        {
            var e = Pop();
            var ch = e.Channel;
            // A cancelled entry leaves Pending alone, because cancelling already took it out of
            // the count.
            if (e.Generation != ch.Generation || ch.Owner.IsDestroyed)
            {
                continue;
            }
            // Counted down before the call, so the action sees only further runs in IsScheduled,
            // and a Cancel inside it leaves zero rather than -1.
            ch.Pending--;
            try
            {
                ch.Action();
            }
            catch (Exception ex)
            {
                engine.ReportError(ex, ch.Owner, ch.Name);
            }
        }
    }

    /// <summary>Forgets everything queued (engine shutdown).</summary>
    internal void Clear()
    {
        Array.Clear(heap, 0, count);
        count = 0;
    }

    private static TimerChannel GetChannel(Behaviour owner, string operation)
    {
        var map = owner.TimerChannels ??= new Dictionary<string, TimerChannel>(StringComparer.Ordinal);
        if (map.TryGetValue(operation, out var channel))
        {
            return channel;
        }
        var method = OperationMethods.Find(owner, operation);
        // Throws before the channel is stored or anything is queued.
        if (method is null || method.ReturnType != typeof(void))
        {
            throw new MissingMethodException($"{owner.GetType().Name} has no parameterless void operation '{operation}' to schedule; check the name.");
        }
        // The delegate is bound once and kept in the map, so later schedules skip the method
        // lookup.
        channel = new TimerChannel(owner, operation, (Action)method.CreateDelegate(typeof(Action), owner));
        map[operation] = channel;
        return channel;
    }

    private static bool Before(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    private void Push(Entry e)
    {
        if (count == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }
        int i = count++;
        // Later parents move down until the entry fits: pushing due time 1 onto [2, 5, 3] gives
        // [1, 2, 3, 5].
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(e, heap[parent]))
            {
                break;
            }
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = e;
    }

    private Entry Pop()
    {
        var top = heap[0];
        var last = heap[--count];
        // Drops the vacated slot's channel reference so the array does not keep it alive.
        heap[count] = default;
        if (count > 0)
        {
            int i = 0;
            // Refills the root by moving the earlier child up until the last entry fits: popping
            // [1, 2, 3, 5] leaves [2, 5, 3].
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= count)
                {
                    break;
                }
                if (child + 1 < count && Before(heap[child + 1], heap[child]))
                {
                    child++;
                }
                if (!Before(heap[child], last))
                {
                    break;
                }
                heap[i] = heap[child];
                i = child;
            }
            heap[i] = last;
        }
        return top;
    }
}
